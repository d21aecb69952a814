namespace Tovenrik.Runtime.Storage;

/// <summary>
/// An advisory lock on a folder, held on a private lock file in it (made when missing, never opened through a link):
/// what one process does under it, another that asks for the same lock waits for. Lost with the process, so a copy
/// that is killed never leaves it held.
/// </summary>
internal sealed class FolderLock : IDisposable
{
    private readonly string _path;
    private int _fd = -1;
    private FileStream? _managed;

    /// <param name="path">The lock file.</param>
    /// <param name="readOnlyWillDo">
    /// Whether a lock file that cannot be written (a read-only folder) may be locked through a read-only open, or, when
    /// it cannot be made there, not locked at all (<see cref="Unlockable"/>): nothing can be written there anyway.
    /// </param>
    /// <exception cref="IOException">The lock file cannot be opened (nor, where allowed, read).</exception>
    public FolderLock(string path, bool readOnlyWillDo = false)
    {
        _path = path;
        if (!PosixFiles.IsAvailable)
        {
            return;
        }

        try
        {
            _fd = SafeFile.OpenAppendDescriptor(path);
        }
        catch (Exception e) when (readOnlyWillDo && e is IOException or UnauthorizedAccessException && e is not NotARegularFileException)
        {
            _fd = SafeFile.KindOf(path, followLinks: false) == FileKind.Missing ? -1 : SafeFile.OpenReadDescriptor(path);
            Unlockable = _fd < 0;
        }
    }

    /// <summary>True when there is no lock to take (a read-only folder without a lock file): every try succeeds.</summary>
    public bool Unlockable { get; }

    /// <summary>Tries for the lock up to <paramref name="tries"/> times, waiting a little between tries after the first few.</summary>
    /// <exception cref="IOException">The lock file cannot be used.</exception>
    public bool TryEnter(int tries)
    {
        var spin = default(SpinWait);
        for (var i = 0; i < tries; i++)
        {
            if (TryEnterOnce())
            {
                return true;
            }

            spin.SpinOnce(sleep1Threshold: 20);
        }

        return false;
    }

    /// <summary>Takes the lock if no one holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be used.</exception>
    public bool TryEnterOnce()
    {
        if (Unlockable)
        {
            return true;
        }

        if (_fd >= 0)
        {
            var errno = PosixFiles.Lock(_fd, PosixFiles.LockExclusive | PosixFiles.LockNonBlocking);
            if (errno == 0)
            {
                return true;
            }

            return errno == PosixFiles.WouldBlock ? false : throw new IOException($"{PosixFiles.Describe(errno)}: '{_path}'");
        }

        if (_managed is not null)
        {
            return true;
        }

        try
        {
            // The runtime locks a file opened without sharing (on Unix with an advisory lock of its own).
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = SafeFile.PrivateFileMode;
            }

            _managed = new FileStream(_path, options);
            return true;
        }
        catch (IOException) when (File.Exists(_path))
        {
            return false;
        }
    }

    public void Exit()
    {
        if (_fd >= 0)
        {
            _ = PosixFiles.Lock(_fd, PosixFiles.Unlock);
        }

        _managed?.Dispose();
        _managed = null;
    }

    public void Dispose()
    {
        Exit();
        if (_fd >= 0)
        {
            PosixFiles.Close(_fd);
            _fd = -1;
        }
    }
}
