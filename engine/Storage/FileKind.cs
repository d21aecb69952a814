namespace Tovenrik.Runtime.Storage;

/// <summary>What a path names, as <see cref="SafeFile.KindOf"/> finds it.</summary>
public enum FileKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file, the only kind the program reads or writes.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Directory,

    /// <summary>A symbolic link (seen only where links are not followed).</summary>
    SymbolicLink,

    /// <summary>A named pipe (FIFO): opening it waits for a writer, reading it waits for data.</summary>
    NamedPipe,

    /// <summary>A socket.</summary>
    Socket,

    /// <summary>A character device such as a terminal or /dev/zero.</summary>
    CharacterDevice,

    /// <summary>A block device such as a disk.</summary>
    BlockDevice,

    /// <summary>Something else the system reports.</summary>
    Other,
}
