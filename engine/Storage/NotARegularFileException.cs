namespace Tovenrik.Runtime.Storage;

/// <summary>
/// A path the program was to read or write names something other than a regular file (a named pipe, a device, a
/// socket, a folder, or a symbolic link where links are not followed), so it was not opened.
/// </summary>
public sealed class NotARegularFileException : IOException
{
    public NotARegularFileException()
        : this(string.Empty, FileKind.Other)
    {
    }

    public NotARegularFileException(string message)
        : base(message)
    {
        FilePath = string.Empty;
    }

    public NotARegularFileException(string message, Exception inner)
        : base(message, inner)
    {
        FilePath = string.Empty;
    }

    public NotARegularFileException(string path, FileKind kind)
        : base(Describe(kind))
    {
        FilePath = path;
        Kind = kind;
    }

    /// <summary>The path that was refused.</summary>
    public string FilePath { get; }

    /// <summary>What it names.</summary>
    public FileKind Kind { get; }

    /// <summary>The refusal in a few words, such as "not a regular file (a named pipe)".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.SymbolicLink => "a symbolic link, which is not followed here",
        FileKind.NamedPipe => "not a regular file (a named pipe)",
        FileKind.Socket => "not a regular file (a socket)",
        FileKind.CharacterDevice => "not a regular file (a character device)",
        FileKind.BlockDevice => "not a regular file (a block device)",
        FileKind.Directory => "not a regular file (a folder)",
        _ => "not a regular file",
    };
}
