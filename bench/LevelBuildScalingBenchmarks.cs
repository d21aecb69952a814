using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Tools.Play;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace KitchenFling.Bench;

/// <summary>
/// How the level build grows: entering the menu (the level destroyed and built again) with the frame that completes
/// it, for a level of 5, 25, 50, 100 and 200 pieces (a counter and two walls, the start, then enemies, blocks, coins,
/// knives, pots and jellies in turn, on a grid). The setup checks the level built has them all.
/// </summary>
[MemoryDiagnoser]
public class LevelBuildScalingBenchmarks
{
    private static readonly string[] Kinds = ["enemy", "block", "coin", "knife", "pot", "jelly"];

    private Scene _scene = null!;
    private KitchenGameObjects _game = null!;

    [Params(5, 25, 50, 100, 200)]
    public int Pieces { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var level = LevelFileReader.Read(LevelText(Pieces), $"generated-{Pieces}.json");
        if (level.Pieces.Count != Pieces)
        {
            throw new InvalidOperationException($"The generated level has {level.Pieces.Count} pieces, not {Pieces}.");
        }

        _scene = new Scene(SettingsStore.InMemory(), new ManualClock());
        _scene.Screen.Width = HeadlessPlay.Width;
        _scene.Screen.Height = HeadlessPlay.Height;
        _game = KitchenGame.Build(_scene, [level.ToTemplate()], withScreenDriver: true);
        _game.ScreenDriver!.loadingDuration = 0f;
        for (var i = 0; i < 120 && _game.GameManager.CurrentGameState != GameState.Menu; i++)
        {
            _scene.Tick(HeadlessPlay.FrameSeconds);
        }

        Build();
        var built = _game.LevelManager.currentLevel;
        var count = built is null ? 0 : Descendants(built.Transform);
        if (_game.GameManager.CurrentGameState != GameState.Menu || count < Pieces)
        {
            throw new InvalidOperationException($"The level of {Pieces} pieces built {count} objects (state {_game.GameManager.CurrentGameState}).");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Destroy(_scene);
        (_scene.PhysicsModule as IDisposable)?.Dispose();
    }

    /// <summary>One level build (entering the menu) and the frame that completes it.</summary>
    [Benchmark]
    public void Build() => GameBenchmarks.BuildWithFrame(_scene, _game);

    private static int Descendants(Transform t)
    {
        var n = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            n += 1 + Descendants(t.GetChild(i));
        }

        return n;
    }

    /// <summary>A level file of <paramref name="pieces"/> pieces (at least 5).</summary>
    internal static string LevelText(int pieces)
    {
        var sb = new StringBuilder("{\"name\": \"Generated\", \"objects\": [\n");
        sb.Append("{\"kind\": \"block\", \"look\": \"counter\", \"x\": 0, \"y\": -0.5, \"w\": 60, \"h\": 1},\n");
        sb.Append("{\"kind\": \"block\", \"look\": \"wall\", \"x\": -30, \"y\": 5, \"w\": 0.4, \"h\": 12},\n");
        sb.Append("{\"kind\": \"block\", \"look\": \"wall\", \"x\": 30, \"y\": 5, \"w\": 0.4, \"h\": 12},\n");
        sb.Append("{\"kind\": \"start\", \"x\": -28, \"y\": 0.45}");
        for (var i = 4; i < pieces; i++)
        {
            var x = -26f + ((i - 4) % 25 * 2.1f);
            var y = 0.5f + ((i - 4) / 25 * 1.3f);
            var kind = Kinds[(i - 4) % Kinds.Length];
            sb.Append(CultureInfo.InvariantCulture, $",\n{{\"kind\": \"{kind}\", \"x\": {x:0.##}, \"y\": {y:0.##}");
            sb.Append(kind switch
            {
                "block" => ", \"look\": \"cabinet\", \"w\": 1, \"h\": 0.5",
                "enemy" => ", \"type\": \"strawberry\"",
                "jelly" => ", \"w\": 1.2, \"angle\": 20, \"Force\": 9",
                _ => string.Empty,
            });
            sb.Append('}');
        }

        return sb.Append("\n]}").ToString();
    }
}
