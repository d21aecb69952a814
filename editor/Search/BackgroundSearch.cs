using System.Collections.Concurrent;
using KitchenFling.Game.Flow.LevelFiles;

namespace KitchenFling.Editor.Search;

/// <summary>
/// The editor's searches of the level being edited, one at a time: starting one ends the one before, whose reports
/// are dropped from then on. Reports arrive on other threads and wait in a queue until the editor takes them
/// (<see cref="TakeReports"/>) at its fixed point of the frame, so what the frame does never depends on when a
/// report came in.
/// </summary>
public sealed class BackgroundSearch : IDisposable
{
    private readonly ISearchRunner _runner;
    private readonly ConcurrentQueue<SearchMessage> _reports = new();
    private readonly string _work;
    private IDisposable? _running;
    private int _search;

    /// <summary>Searches with <paramref name="runner"/>, writing the levels it searches into a private temporary folder.</summary>
    public BackgroundSearch(ISearchRunner runner)
    {
        _runner = runner;
        _work = Directory.CreateTempSubdirectory("kitchenfling-editor-").FullName;
    }

    /// <summary>The number of the search running now (or last run); 0 before the first.</summary>
    public int Current => _search;

    /// <summary>True while a search runs (started and not yet reported ended).</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Searches started so far.</summary>
    public int Started => _search;

    /// <summary>Searches ended before they were done (a newer level came).</summary>
    public int Cancelled { get; private set; }

    /// <summary>
    /// Starts searching <paramref name="level"/>, saved for it under <paramref name="fileName"/> (the level file's name,
    /// so its messages name it as the editor does), ending the search before. Returns the new search's number.
    /// </summary>
    public int Start(LevelDocument level, string fileName)
    {
        ArgumentNullException.ThrowIfNull(level);
        Cancel();
        var search = ++_search;
        var folder = Path.Combine(_work, search.ToString(System.Globalization.CultureInfo.InvariantCulture), Path.GetDirectoryName(fileName) is { Length: > 0 } d ? d : "levels");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, Path.GetFileName(fileName) is { Length: > 0 } f ? f : "level.json");
        level.Save(path);
        IsRunning = true;
        try
        {
            _running = _runner.Start(
                path,
                line =>
                {
                    if (SearchMessage.Parse(search, line) is { } m)
                    {
                        _reports.Enqueue(m);
                    }
                },
                (code, errors) => _reports.Enqueue(new SearchMessage(search, "ended") { Done = code, Text = errors }));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _reports.Enqueue(new SearchMessage(search, "ended") { Done = -1, Text = $"the search could not start: {e.Message}" });
        }

        return search;
    }

    /// <summary>Ends the running search, if any; its reports are dropped.</summary>
    public void Cancel()
    {
        if (_running is null)
        {
            return;
        }

        if (IsRunning)
        {
            Cancelled++;
        }

        _running.Dispose();
        _running = null;
        IsRunning = false;
    }

    /// <summary>Moves the reports of the current search that came in so far into <paramref name="into"/>; those of ended searches are dropped.</summary>
    public int TakeReports(List<SearchMessage> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var taken = 0;
        while (_reports.TryDequeue(out var m))
        {
            if (m.Search != _search)
            {
                continue;
            }

            if (m.Kind == "ended")
            {
                IsRunning = false;
                _running?.Dispose();
                _running = null;
            }

            into.Add(m);
            taken++;
        }

        return taken;
    }

    public void Dispose()
    {
        Cancel();
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is the system's to clear.
        }
    }
}
