using KitchenFling.Editor.Search;

namespace KitchenFling.Editor.Tests;

/// <summary>A search runner whose searches run only when the test says what they report.</summary>
public sealed class FakeSearchRunner : ISearchRunner
{
    public List<Started> Searches { get; } = [];

    public IDisposable Start(string path, Action<string> line, Action<int, string> ended)
    {
        var s = new Started(path, File.ReadAllText(path), line, ended);
        Searches.Add(s);
        return s;
    }

    public sealed class Started(string path, string text, Action<string> line, Action<int, string> ended) : IDisposable
    {
        public string Path { get; } = path;

        /// <summary>The level file the search was given, as it was then.</summary>
        public string Text { get; } = text;

        public bool Cancelled { get; private set; }

        /// <summary>The search reports <paramref name="json"/> (from whatever thread the test likes).</summary>
        public void Report(string json) => line(json);

        public void End(int code = 0) => ended(code, string.Empty);

        public void Dispose() => Cancelled = true;
    }
}
