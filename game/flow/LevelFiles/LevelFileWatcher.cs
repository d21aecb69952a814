namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>
/// Watches level files for changes made by another program (a text editor, the level tools) and reads a changed file
/// again once it has been quiet for a moment, on a clock the caller steps (<see cref="Poll"/>): every
/// <see cref="PollSeconds"/> it looks at each file's size and time of last write; a file whose look changed is read
/// once that look has stayed the same for <see cref="QuietSeconds"/>, so a file written in parts is read once,
/// complete (at most about 0.8 s after the last write). A file read to the same level as before (only its spacing or
/// its comments changed) is not reported; one that does not read is, with the reader's positioned message, and is
/// read again at its next change.
/// </summary>
public sealed class LevelFileWatcher
{
    /// <summary>Seconds between two looks at the files.</summary>
    public const double PollSeconds = 0.2;

    /// <summary>Seconds a changed file must stay unchanged before it is read.</summary>
    public const double QuietSeconds = 0.4;

    private readonly List<Watched> _files = [];
    private readonly Func<string, string, LevelDefinition> _read;
    private double? _nextPoll;

    /// <summary>
    /// Watches the files of <paramref name="entries"/> (as read at start: their levels are what counts as unchanged),
    /// reading a changed one with <paramref name="read"/> (path, name in messages; default: as the game reads levels,
    /// <see cref="LevelFileReader.ReadFile(string, string?)"/>).
    /// </summary>
    public LevelFileWatcher(IEnumerable<LevelFileEntry> entries, Func<string, string, LevelDefinition>? read = null)
    {
        ArgumentNullException.ThrowIfNull(entries);
        _read = read ?? (static (path, name) => LevelFileReader.ReadFile(path, name));
        foreach (var e in entries)
        {
            _files.Add(new Watched(e.Path, e.DisplayName, Stamp.Of(e.Path), e.Definition?.ToDocument().ToText()));
        }
    }

    /// <summary>How many files are watched.</summary>
    public int Count => _files.Count;

    /// <summary>
    /// Looks at the files when a poll is due at <paramref name="now"/> (seconds on the caller's clock, which only goes
    /// forward) and returns the files read again; empty when none was (or no poll was due).
    /// </summary>
    public IReadOnlyList<LevelReload> Poll(double now)
    {
        if (_nextPoll is { } due && now < due)
        {
            return [];
        }

        _nextPoll = now + PollSeconds;
        List<LevelReload>? reloads = null;
        for (var i = 0; i < _files.Count; i++)
        {
            var w = _files[i];
            var stamp = Stamp.Of(w.Path);
            if (stamp != w.Stamp)
            {
                w.Stamp = stamp;
                w.ChangedAt = now;
                continue;
            }

            if (w.ChangedAt is not { } changed || now - changed < QuietSeconds - 1e-9)
            {
                continue;
            }

            w.ChangedAt = null;
            if (Read(i, w) is { } reload)
            {
                (reloads ??= []).Add(reload);
            }
        }

        return reloads ?? (IReadOnlyList<LevelReload>)[];
    }

    private LevelReload? Read(int index, Watched w)
    {
        try
        {
            var level = _read(w.Path, w.DisplayName);
            var text = level.ToDocument().ToText();
            if (w.Faulty is false && string.Equals(text, w.Canonical, StringComparison.Ordinal))
            {
                return null;
            }

            w.Canonical = text;
            w.Faulty = false;
            return new LevelReload(index, w.Path, w.DisplayName, level, null);
        }
        catch (LevelFileException e)
        {
            w.Faulty = true;
            return new LevelReload(index, w.Path, w.DisplayName, null, e);
        }
    }

    /// <summary>What the watcher sees of a file without reading it: its size and time of last write, or that it is not there.</summary>
    private readonly record struct Stamp(long Length, long WrittenTicks)
    {
        public static Stamp Of(string path)
        {
            try
            {
                var info = new FileInfo(path);
                return info.Exists ? new Stamp(info.Length, info.LastWriteTimeUtc.Ticks) : new Stamp(-1, 0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new Stamp(-2, 0);
            }
        }
    }

    private sealed class Watched(string path, string displayName, Stamp stamp, string? canonical)
    {
        public string Path { get; } = path;

        public string DisplayName { get; } = displayName;

        public Stamp Stamp { get; set; } = stamp;

        /// <summary>The level last read, in the canonical form; null when it never read.</summary>
        public string? Canonical { get; set; } = canonical;

        /// <summary>True while the last reading failed (and for a file that did not read at start).</summary>
        public bool Faulty { get; set; } = canonical is null;

        /// <summary>When the file was last seen changing, while it waits to be read.</summary>
        public double? ChangedAt { get; set; }
    }
}
