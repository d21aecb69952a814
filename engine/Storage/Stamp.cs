namespace Tovenrik.Runtime.Storage;

/// <summary>
/// What tells one version of a file from another without reading it: its device and inode (a replaced file is a new
/// one), size, and the times it was last changed, to the nanosecond where the system gives them.
/// </summary>
internal readonly record struct Stamp(ulong Device, ulong Inode, long Size, long Modified, long Changed)
{
    /// <summary>The stamp of what <paramref name="path"/> names itself (a link is not followed), or null when nothing is there.</summary>
    public static Stamp? Of(string path)
    {
        if (PosixFiles.IsAvailable)
        {
            return PosixFiles.StatPath(path, followLinks: false, out _) is { } s ? From(s) : null;
        }

        var info = new FileInfo(path);
        return info.Exists ? new Stamp(0, 0, info.Length, info.LastWriteTimeUtc.Ticks, info.CreationTimeUtc.Ticks) : null;
    }

    /// <summary>The stamp of an open file.</summary>
    public static Stamp? Of(FileStream stream)
    {
        if (PosixFiles.IsAvailable)
        {
            var added = false;
            var handle = stream.SafeFileHandle;
            try
            {
                handle.DangerousAddRef(ref added);
                return PosixFiles.StatDescriptor((int)handle.DangerousGetHandle(), out _) is { } s ? From(s) : null;
            }
            finally
            {
                if (added)
                {
                    handle.DangerousRelease();
                }
            }
        }

        return Of(stream.Name);
    }

    private static Stamp From(PosixFiles.Status s) => new(s.Device, s.Inode, s.Size, s.ModifiedNs, s.ChangedNs);
}
