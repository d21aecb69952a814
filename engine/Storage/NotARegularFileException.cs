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

    /// <summary>The refusal in a few words, such as "a named pipe, not a regular file".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.SymbolicLink => "a symbolic link, which is not followed here",
        FileKind.NamedPipe => "a named pipe, not a regular file",
        FileKind.Socket => "a socket, not a regular file",
        FileKind.CharacterDevice => "a character device, not a regular file",
        FileKind.BlockDevice => "a block device, not a regular file",
        FileKind.Directory => "a folder, not a regular file",
        _ => "not a regular file",
    };
}
