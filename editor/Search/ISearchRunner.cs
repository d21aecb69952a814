namespace KitchenFling.Editor.Search;

/// <summary>Starts searches of level files somewhere else than the editor's own thread (a child process).</summary>
public interface ISearchRunner
{
    /// <summary>
    /// Starts the search of the level file <paramref name="path"/>. <paramref name="line"/> hears each line it reports
    /// and <paramref name="ended"/> its end (exit code, and what it said on its error output), from any thread.
    /// Disposing the returned handle ends the search at once.
    /// </summary>
    IDisposable Start(string path, Action<string> line, Action<int, string> ended);
}
