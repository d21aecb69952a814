using System.Numerics;
using BenchmarkDotNet.Attributes;
using KitchenFling.Editor;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;

namespace KitchenFling.Bench;

/// <summary>
/// The level editor's frames on the busiest shipped level, headless at 1280 x 720: a frame while a piece is dragged
/// (the level built again for the moved piece, the outlines, the panels), a frame with nothing happening (the pointer
/// resting over the level), and the check of one typed value by the level reader.
/// Run: <c>cd bench &amp;&amp; dotnet run -c Release -- --filter '*EditorBenchmarks*'</c>.
/// </summary>
[MemoryDiagnoser]
public class EditorBenchmarks
{
    private Scene _scene = null!;
    private FrameLoop _loop = null!;
    private LevelEditor _editor = null!;
    private Vector2 _grab;
    private int _frame;
    private string _folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        var busiest = LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder).MaxBy(e => e.Definition?.Pieces.Count ?? 0)!;
        _folder = Directory.CreateTempSubdirectory("editor-bench-").FullName;
        var copy = Path.Combine(_folder, Path.GetFileName(busiest.Path));
        File.Copy(busiest.Path, copy);
        _scene = new Scene(SettingsStore.InMemory(), new ManualClock());
        _loop = new FrameLoop(_scene, new HeadlessBackend(), new RunOptions { Width = 1280, Height = 720 });
        var session = EditorRun.Open(copy, _folder, out var error) ?? throw new InvalidOperationException(error);
        _editor = LevelEditor.Install(_scene, session, runner: null, watchFile: false);
        Frame(default, false);
        Frame(default, false);
        var piece = session.Level.Pieces.ToList().FindIndex(p => p is EnemyPiece);
        _grab = _editor.ScreenOfPiece(piece);

        // The drag builds the level again each frame; the idle frame does not.
        Frame(_grab, true);
        var builds = _editor.View.Builds;
        DragFrame();
        DragFrame();
        var dragBuilds = _editor.View.Builds - builds;
        Frame(_grab, false);
        builds = _editor.View.Builds;
        IdleFrame();
        IdleFrame();
        if (dragBuilds != 2 || _editor.View.Builds > builds + 1 || session.Level.Pieces.Count < 10 || !TypedValue())
        {
            throw new InvalidOperationException($"the benchmark does not drag a piece of the busiest level ({dragBuilds} builds in two drag frames)");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Shutdown();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>One frame of a drag: the pointer moved with the button held.</summary>
    [Benchmark]
    public int DragFrame()
    {
        _frame++;
        Frame(_grab + new Vector2(40f + (_frame % 2 * 25f), 30f), true);
        return _editor.View.Builds;
    }

    /// <summary>One frame with the pointer resting over the level.</summary>
    [Benchmark(Baseline = true)]
    public int IdleFrame()
    {
        Frame(_grab, false);
        return _editor.View.Builds;
    }

    /// <summary>A value typed into a field, checked by the level reader (the piece's line written again, the level read).</summary>
    [Benchmark]
    public bool TypedValue() => _editor.Session.TryField(0, "w", "9.6").Ok;

    private void Frame(Vector2 at, bool down)
    {
        var raw = _scene.RawInput;
        raw.MouseInsideWindow = true;
        raw.MousePosition = new Vector2(at.X, _scene.Screen.Height - at.Y);
        raw.MouseLeftDown = down;
        _loop.RunFrame();
    }
}
