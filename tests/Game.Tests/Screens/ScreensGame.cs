using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;
using KitchenFling.Tools.Play;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Tests.Screens;

/// <summary>A whole game with its screens in a headless scene with a stepped clock.</summary>
internal sealed class ScreensGame : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public ScreensGame(SettingsStore? store = null, params string[] levelJson)
    {
        if (levelJson.Length == 0)
        {
            levelJson = [TestLevels.Quiet(), TestLevels.Quiet()];
        }

        Host = new HeadlessHost(new Scene(store ?? SettingsStore.InMemory(), new ManualClock()), Frame, 540, 960);
        Host.State = () => $"state {State}, frame {Scene.Time.FrameCount}";
        Scene.Screen.Dpi = HeadlessPlay.Dpi;
        var levels = levelJson.Select((j, i) => LevelFileReader.Read(j, $"screens-{i}.json").ToTemplate()).ToList();
        Objects = KitchenGame.Build(Scene, levels, withScreenDriver: false);
        Screens = KitchenScreens.Build(Scene, Objects);
    }

    /// <summary>The main loop's headless host that steps this game.</summary>
    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public KitchenGameObjects Objects { get; }

    public KitchenScreens Screens { get; }

    public GameManager Manager => Objects.GameManager;

    public GameState State => Manager.CurrentGameState;

    /// <summary>The haptic output's global switch.</summary>
    public bool HapticsEnabled => Haptics.Of(Scene).Enabled;

    /// <summary>Times the haptic output's switch was written.</summary>
    public int HapticSwitchWrites => Haptics.Of(Scene).Calls.Count(c => c.Kind == HapticCallKind.SetEnabled);

    public int TotalCurrency => Scene.Settings.GetInt(GameplayPanel.TotalCurrencyKey, 0);

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until <paramref name="until"/> holds, at most <paramref name="maxSeconds"/> of game time; fails naming <paramref name="step"/> on time-out.</summary>
    public void StepUntil(string step, Func<bool> until, double maxSeconds = 20) => Host.StepUntil(step, until, maxSeconds);

    public void ToMenu() => StepUntil("the menu", () => State == GameState.Menu, 10);

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(Key key) => Host.PressKey(key);

    /// <summary>Raises the coins' collection event of the current scene as a collected coin at <paramref name="worldPos"/> does.</summary>
    public static void RaiseCoinCollected(System.Numerics.Vector3 worldPos) => GameSceneState.Current?.CoinCollected?.Invoke(worldPos);

    public void Dispose()
    {
        Screens.Destroy(Scene);
        Objects.Destroy(Scene);
        (Scene.PhysicsModule as IDisposable)?.Dispose();
    }
}
