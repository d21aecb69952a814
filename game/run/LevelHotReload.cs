using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Screens;
using Tovenrik.Runtime;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.UI;

namespace KitchenFling.Game.Run;

/// <summary>
/// Plays a level file's new version as soon as another program saved it (<c>--levels DIR</c>): the
/// <see cref="LevelFileWatcher"/> is polled on the scene's unscaled clock each frame; a file read again replaces its
/// level, and when that level is on show (the menu or a run) the game goes to the menu with the new version. A file
/// that no longer reads keeps the last good version in play and shows the reader's positioned message at the top of
/// the window until the file reads again. Each reading is one event line ("level-reload") and one log line.
/// </summary>
public sealed class LevelHotReload : Component
{
    /// <summary>Name of the message strip's object.</summary>
    public const string BannerName = "LevelReloadMessage";

    private readonly Dictionary<int, string> _faults = [];
    private LevelFileWatcher _watcher = null!;
    private KitchenGameObjects _game = null!;
    private int[] _templateOf = [];
    private TextElement? _banner;
    private SceneObject? _strip;

    /// <summary>The messages shown now, one per file that does not read (empty when every file reads).</summary>
    public IReadOnlyCollection<string> Faults => _faults.Values;

    /// <summary>The message strip's text, or null before the first file that did not read.</summary>
    public TextElement? Banner => _banner;

    /// <summary>
    /// Adds the reloader to the game in <paramref name="scene"/>, watching the files of <paramref name="entries"/> (the
    /// entries the game's level list was made of: its good ones, in order, are the templates).
    /// </summary>
    public static LevelHotReload Install(Scene scene, KitchenGameObjects game, IReadOnlyList<LevelFileEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(entries);
        var reload = scene.CreateObject("Level Hot Reload").AddComponent<LevelHotReload>();
        reload._game = game;
        reload._watcher = new LevelFileWatcher(entries);
        var templateOf = new int[entries.Count];
        var next = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            templateOf[i] = entries[i].Definition is null ? -1 : next++;
        }

        reload._templateOf = templateOf;
        return reload;
    }

    protected override void OnUpdate()
    {
        foreach (var r in _watcher.Poll(Scene.Time.UnscaledTotalTime))
        {
            Apply(r);
        }
    }

    private void Apply(LevelReload r)
    {
        if (r.Error is { } fault)
        {
            _faults[r.Index] = fault.Message;
            Log.Error($"Level not read again: {fault.Message}; the last good version plays on");
            EventLines.Write(("event", "level-reload"), ("file", r.DisplayName), ("ok", false), ("message", fault.Message), ("frame", Scene.Time.FrameCount));
            ShowFaults();
            return;
        }

        _faults.Remove(r.Index);
        ShowFaults();
        var index = _templateOf[r.Index];
        if (index < 0)
        {
            Log.Info($"Level {r.DisplayName} reads now; it joins the level list when the game starts again");
            EventLines.Write(("event", "level-reload"), ("file", r.DisplayName), ("ok", true), ("level", -1), ("frame", Scene.Time.FrameCount));
            return;
        }

        var levels = _game.LevelManager.levels;
        levels[index] = r.Definition!.ToTemplate();
        Log.Info($"Level read again: {r.DisplayName}");
        EventLines.Write(("event", "level-reload"), ("file", r.DisplayName), ("ok", true), ("level", index), ("frame", Scene.Time.FrameCount));

        // The level on show is built again: from the menu, or by leaving the run for the menu.
        var state = _game.GameManager.CurrentGameState;
        if (_game.LevelManager.BuiltIndex == index && state is GameState.Menu or GameState.Gameplay)
        {
            _game.GameManager.ChangeCurrentGameState(GameState.Menu);
        }
    }

    private void ShowFaults()
    {
        if (_faults.Count == 0)
        {
            _strip?.SetActive(false);

            return;
        }

        _banner ??= MakeBanner();
        _strip!.SetActive(true);
        _banner.Text = string.Join("\n", _faults.OrderBy(f => f.Key).Select(f => f.Value)) + "\nThe last good version plays on; save the file again to read it.";
    }

    private TextElement MakeBanner()
    {
        var canvas = ScreenStyle.CreateScreenCanvas(Scene, "Level Reload Canvas", 1000);
        var strip = UIFactory.CreateImage("LevelReloadStrip", canvas.Transform, new Vector2(1080f, 300f), Vector2.Zero, color: new Color(0.35f, 0.05f, 0.02f, 0.88f));
        strip.PointerTarget = false;
        strip.Rect.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        strip.Rect.SizeDelta = new Vector2(0f, 300f);
        strip.Rect.AnchoredPosition = Vector2.Zero;
        _strip = strip.Object;
        var text = UIFactory.CreateText(BannerName, strip.Transform, Vector2.Zero, Vector2.Zero, string.Empty, 44f, Color.White);
        text.Rect.Stretch();
        text.Rect.SizeDelta = new Vector2(-48f, -32f);
        text.Alignment = TextAlign.UpperLeft;
        text.Wrap = true;
        text.BestFit = true;
        text.MinFontSize = 24f;
        text.MaxFontSize = 44f;
        return text;
    }
}
