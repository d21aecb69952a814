using KitchenFling.Editor.Editing;
using KitchenFling.Editor.Search;

namespace KitchenFling.Editor.Tests;

/// <summary>
/// Runs each search with the real worker at once, on the caller's thread (tests run one editor at a time, so the
/// game's process-wide events have one listener), then hands its lines over as a child's would come.
/// </summary>
public sealed class InProcessSearchRunner(int rampDrags) : ISearchRunner
{
    public int Runs { get; private set; }

    public IDisposable Start(string path, Action<string> line, Action<int, string> ended)
    {
        Runs++;
        using var output = new StringWriter();
        var code = SearchWorker.Run(path, EditedFile.DisplayNameOf(path), output, rampDrags);
        foreach (var l in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            line(l);
        }

        ended(code, string.Empty);
        return new Done();
    }

    private sealed class Done : IDisposable
    {
        public void Dispose()
        {
        }
    }
}
