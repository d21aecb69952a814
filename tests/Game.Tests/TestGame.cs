using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Flow;
using KitchenFling.Tools.Play;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Tests;

/// <summary>A whole game in a headless scene with a stepped clock, and helpers to drive it.</summary>
internal sealed class TestGame : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly EventRecorder _cleanup = new();

    public TestGame(IReadOnlyList<LevelDefinition> levels, SettingsStore? store = null, Action<Scene>? beforeBuild = null)
    {
        Levels = levels;
        Host = new HeadlessHost(new Scene(store ?? SettingsStore.InMemory(), new ManualClock()), Frame, 540, 960);
        Host.State = () => $"state {State}, level index {LevelIndex}, frame {Scene.Time.FrameCount}";
        Scene.Screen.Dpi = HeadlessPlay.Dpi;
        beforeBuild?.Invoke(Scene);
        Objects = KitchenGame.Build(Scene, levels.Select(l => l.ToTemplate()).ToList());
    }

    /// <summary>The main loop's headless host that steps this game.</summary>
    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public IReadOnlyList<LevelDefinition> Levels { get; }

    public KitchenGameObjects Objects { get; }

    public Haptics Haptics => Haptics.Of(Scene);

    public int SuccessPlayed => Haptics.Calls.Count(c => c is { Kind: HapticCallKind.Play, Pattern: HapticPattern.Success, Value: true });

    public int FailurePlayed => Haptics.Calls.Count(c => c is { Kind: HapticCallKind.Play, Pattern: HapticPattern.Failure, Value: true });

    public int SwitchWrites => Haptics.Calls.Count(c => c.Kind == HapticCallKind.SetEnabled);

    public GameManager Manager => Objects.GameManager;

    public GameState State => Manager.CurrentGameState;

    public Level? Level => Objects.LevelManager.CurrentLevelComponent;

    public int LevelIndex => Scene.Settings.GetInt(LevelManager.LevelIndexKey, 0);

    public int TotalCurrency => Scene.Settings.GetInt(HeadlessScreenDriver.TotalCurrencyKey, 0);

    /// <summary>A game of the given level texts (each a level JSON).</summary>
    public static TestGame Of(params string[] levelJson) =>
        new(levelJson.Select((j, i) => LevelFileReader.Read(j, $"test-{i}.json")).ToList());

    /// <summary>Subscribes to a process-wide event for the life of this game.</summary>
    public void OnDispose(Action unsubscribe) => _cleanup.OnDispose(unsubscribe);

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until <paramref name="until"/> holds, at most <paramref name="maxSeconds"/> of game time; fails naming <paramref name="step"/> on time-out.</summary>
    public void StepUntil(string step, Func<bool> until, double maxSeconds = 20) => Host.StepUntil(step, until, maxSeconds);

    /// <summary>Steps through loading to the menu.</summary>
    public void ToMenu() => StepUntil("the menu", () => State == GameState.Menu, 10);

    /// <summary>Menu, then start.</summary>
    public void Start()
    {
        if (State != GameState.Menu)
        {
            ToMenu();
        }

        Manager.StartGameplay();
    }

    /// <summary>Replays pointer drags (times after now) as the scene's input.</summary>
    public ScriptedInput Replay(IEnumerable<Drag> drags)
    {
        var json = PlayScripts.ToJson(drags, Scene.Time.UnscaledTotalTime + Frame);
        return ScriptedInput.Install(Scene, new InputScriptParser().Parse(json, "test"));
    }

    public T Find<T>(Func<T, bool>? where = null)
        where T : Component => Scene.FindAll<T>().First(c => where is null || where(c));

    public void Dispose()
    {
        _cleanup.Dispose();
        Objects.Destroy(Scene);
        (Scene.PhysicsModule as IDisposable)?.Dispose();
    }
}

/// <summary>Level texts for tests: a closed kitchen (floor and walls) plus the given objects.</summary>
internal static class TestLevels
{
    public static string Kitchen(string objects, string? solution = null, string name = "Test") => $$"""
        {
          "name": "{{name}}",
          "objects": [
            {"kind": "block", "x": 0, "y": -0.5, "w": 9.4, "h": 1},
            {"kind": "block", "look": "wall", "x": -4.9, "y": 5, "w": 0.4, "h": 12},
            {"kind": "block", "look": "wall", "x": 4.9, "y": 5, "w": 0.4, "h": 12},
            {{objects}}
          ]{{(solution is null ? string.Empty : $",\n  \"solution\": {solution}")}}
        }
        """;

    /// <summary>The body rests on the floor; one strawberry away from everything: nothing happens without input.</summary>
    public static string Quiet(string extra = "") => Kitchen($$"""
        {"kind": "start", "x": -3, "y": 0.45},
        {"kind": "enemy", "type": "strawberry", "x": 3, "y": 0.34}{{extra}}
        """);

    /// <summary>The body starts right above a knife: it dies as soon as it is released.</summary>
    public static string BodyAboveKnife() => Kitchen("""
        {"kind": "start", "x": 0, "y": 2.5},
        {"kind": "knife", "x": 0, "y": 0},
        {"kind": "enemy", "type": "orange", "x": 3, "y": 0.4},
        {"kind": "enemy", "type": "carrot", "x": -3, "y": 0.55}
        """);
}

internal static class Vec
{
    public static Vector2 V(float x, float y) => new(x, y);
}
