using System.Globalization;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Editor.Interface;
using Tovenrik.Runtime;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.UI;

namespace KitchenFling.Editor;

/// <summary>
/// A play-test in the editor's window: the game itself (its managers, camera, broccoli and the level's template) built
/// for the one level as edited, saved or not, started at once. A strip along the top says how to leave; the result
/// shows when the run is decided. Escape goes back to the editor; R or F5 plays again.
/// </summary>
public sealed class PlayTest : Component
{
    /// <summary>Height of the strip along the top, pixels.</summary>
    public const float StripHeight = 34f;

    private KitchenGameObjects _game = null!;
    private Canvas _hud = null!;
    private TextElement _strip = null!;
    private TextElement _result = null!;
    private Image _resultBox = null!;
    private string _name = string.Empty;

    /// <summary>Called when the level maker leaves the play-test (Escape).</summary>
    public Action? Back { get; set; }

    /// <summary>The game being played.</summary>
    public KitchenGameObjects Game => _game;

    /// <summary>Runs played so far (1 on the first).</summary>
    public int Runs { get; private set; }

    /// <summary>Builds and starts a play-test of <paramref name="level"/> in <paramref name="scene"/>.</summary>
    public static PlayTest Begin(Scene scene, LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(level);
        var game = KitchenGame.Build(scene, [level.ToTemplate()], withScreenDriver: true);
        game.ScreenDriver!.loadingDuration = 0.05f;
        game.ScreenDriver.AutoStart = true;
        var o = scene.CreateObject("Play-test");
        var test = o.AddComponent<PlayTest>();
        test._game = game;
        test._name = level.Name;
        test._hud = Ui.PixelCanvas(scene, "Play-test Strip", 2000);
        var strip = Ui.Box(test._hud.Transform, "PlayTestStrip", EditorStyle.Panel, 0f, 0f, scene.Screen.Width, StripHeight, takesPointer: false);
        strip.Rect.SetAnchors(new System.Numerics.Vector2(0f, 1f), new System.Numerics.Vector2(1f, 1f), new System.Numerics.Vector2(0.5f, 1f));
        strip.Rect.SizeDelta = new System.Numerics.Vector2(0f, StripHeight);
        strip.Rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        test._strip = Ui.Label(strip.Transform, "PlayTestText", string.Empty, 10f, 0f, 2000f, StripHeight);
        test._resultBox = UIFactory.CreateImage("PlayTestResultBox", test._hud.Transform, new System.Numerics.Vector2(440f, 64f), new System.Numerics.Vector2(0f, 120f), color: new Color(0.1f, 0.11f, 0.13f, 0.88f));
        test._resultBox.PointerTarget = false;
        test._result = UIFactory.CreateText("PlayTestResult", test._resultBox.Transform, new System.Numerics.Vector2(440f, 64f), System.Numerics.Vector2.Zero, string.Empty, 26f, EditorStyle.Text, UIFont.DefaultBold);
        test._result.Alignment = TextAlign.MiddleCenter;
        test._resultBox.Object.SetActive(false);
        game.GameManager.OnGameStateChanged += test.StateChanged;
        test.Runs = 1;
        return test;
    }

    /// <summary>Plays the level again from its start.</summary>
    public void Again()
    {
        if (_game.GameManager.CurrentGameState is GameState.Menu or GameState.Gameplay or GameState.FinishSuccess or GameState.FinishFail)
        {
            Runs++;
            _game.GameManager.ChangeCurrentGameState(GameState.Menu);
        }
    }

    /// <summary>Takes the game away again.</summary>
    public void End()
    {
        _game.GameManager.OnGameStateChanged -= StateChanged;
        _game.Destroy(Scene);
        Scene.Destroy(_hud.Object, immediate: true);
        Scene.Destroy(Object, immediate: true);
    }

    protected override void OnUpdate()
    {
        var keys = InputReader.Of(Scene);
        if (keys.WasKeyPressed(Key.Escape))
        {
            Back?.Invoke();
            return;
        }

        if (keys.WasKeyPressed(Key.R) || keys.WasKeyPressed(Key.F5))
        {
            Again();
        }

        var rig = _game.Camera.GetComponent<CameraRig>();
        if (rig is not null && Scene.Screen.Height > StripHeight * 2)
        {
            rig.ViewArea = new Rect(0f, 0f, 1f, 1f - (StripHeight / Scene.Screen.Height));
        }

        _strip.Text = string.Create(CultureInfo.InvariantCulture, $"PLAY-TEST  {_name}  |  throws {_game.InputController.FlingCount}  |  Esc: back to the editor   R: play again");
    }

    private void StateChanged(GameState old, GameState now)
    {
        _result.Text = now switch
        {
            GameState.FinishSuccess => "Won!  R: again, Esc: editor",
            GameState.FinishFail => "Lost.  R: again, Esc: editor",
            _ => string.Empty,
        };
        _result.Color = now == GameState.FinishSuccess ? EditorStyle.Good : EditorStyle.Fault;
        _resultBox.Object.SetActive(_result.Text.Length > 0);
        EventLinesOf(now);
    }

    private void EventLinesOf(GameState now) =>
        Tovenrik.Runtime.Diagnostics.EventLines.Write(("event", "editor-play"), ("state", now.ToString()), ("run", Runs), ("frame", Scene.Time.FrameCount));
}
