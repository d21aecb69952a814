using System.Numerics;
using KitchenFling.Editor.Editing;
using Tovenrik.Runtime;
using Tovenrik.Runtime.UI;

namespace KitchenFling.Editor.Interface;

/// <summary>
/// The editor's panels, built for one window size (<see cref="EditorLayout"/>) and built again when the window's size
/// changes: the tool bar, the palette, the property panel, the solver and ramp panel, the status line, and the labels
/// the level's pieces carry (the reader's fault, the solution's unused pieces).
/// </summary>
public sealed class EditorInterface
{
    private readonly Scene _scene;
    private readonly List<TextElement> _pieceLabels = [];
    private Canvas? _canvas;
    private Canvas? _labels;

    public EditorInterface(Scene scene, EditorSession session, EditorFocus focus)
    {
        _scene = scene;
        Properties = new PropertyPanel(scene, session, focus);
    }

    /// <summary>The keys in a few lines (docs/level-editor.md has them all).</summary>
    public const string KeysHint =
        "Drag a piece in, or click it to drop it in the middle.\n" +
        "Drag: move (Ctrl: off the grid)\nShift-click, drag a box: select more\nArrows: nudge (Shift: 1 unit)\n" +
        "R: turn (Shift: back)  Del: delete\nCtrl+D duplicate, Ctrl+C/V copy\nCtrl+Z/Y undo, redo  Ctrl+S save\n" +
        "F5: play-test  F: frame the level\nWheel: zoom  Space+drag: pan";

    /// <summary>The arrangement built last.</summary>
    public EditorLayout Layout { get; private set; } = EditorLayout.For(1, 1);

    /// <summary>The property panel.</summary>
    public PropertyPanel Properties { get; }

    /// <summary>The solver and ramp panel.</summary>
    public SearchPanel Search { get; } = new();

    /// <summary>The status line's text.</summary>
    public TextElement Status { get; private set; } = null!;

    /// <summary>The grid's description in the status line.</summary>
    public TextElement GridText { get; private set; } = null!;

    /// <summary>The file's name in the tool bar.</summary>
    public TextElement FileText { get; private set; } = null!;

    /// <summary>The undo button.</summary>
    public Button Undo { get; private set; } = null!;

    /// <summary>The redo button.</summary>
    public Button Redo { get; private set; } = null!;

    /// <summary>True once built.</summary>
    public bool IsBuilt => _canvas is not null;

    /// <summary>Builds the panels for the window's size now, with the given actions behind the tool bar's buttons.</summary>
    public void Build(ToolbarActions actions, Action<PaletteItem> paletteHold, Action store)
    {
        ArgumentNullException.ThrowIfNull(actions);
        Destroy();
        var w = _scene.Screen.Width;
        var h = _scene.Screen.Height;
        Layout = EditorLayout.For(w, h);
        var l = Layout;
        _labels = Ui.PixelCanvas(_scene, "Editor Piece Labels", 1400);
        _canvas = Ui.PixelCanvas(_scene, "Editor Panels", 1500);
        var root = _canvas.Transform;

        var top = Ui.Box(root, "Toolbar", EditorStyle.Panel, l.Top.X, l.Top.Y, l.Top.Width, l.Top.Height);
        var x = 6f;
        var wide = l.Wide;
        Button Tool(string name, string text, float bw, Action act, Color? face = null)
        {
            var b = Ui.Button(top.Transform, name, text, x, 5f, bw, 28f, act, face);
            x += bw + 5f;
            return b;
        }

        Tool("PlayButton", wide ? "Play  F5" : "Play", wide ? 84f : 58f, actions.Play, EditorStyle.Accent);
        Tool("SaveButton", wide ? "Save  Ctrl+S" : "Save", wide ? 104f : 58f, actions.Save);
        Undo = Tool("UndoButton", "Undo", 58f, actions.Undo);
        Redo = Tool("RedoButton", "Redo", 58f, actions.Redo);
        Tool("FrameButton", "Frame", 58f, actions.Frame);
        FileText = Ui.Label(top.Transform, "FileName", string.Empty, x + 8f, 0f, Math.Max(60f, l.Top.Width - x - 16f), l.Top.Height, EditorStyle.Text, wide ? 15f : 13f);

        var palette = Ui.Box(root, "Palette", EditorStyle.Panel, l.Palette.X, l.Palette.Y, l.Palette.Width, l.Palette.Height);
        PaletteView.Build(palette.Transform, l.Palette.Width, l.Wide, paletteHold);
        if (l.Wide && l.Palette.Height >= 640f)
        {
            Ui.Label(palette.Transform, "PaletteHint", KeysHint, EditorStyle.Margin, l.Palette.Height - 196f, l.Palette.Width - (2 * EditorStyle.Margin), 190f, EditorStyle.Dim, EditorStyle.SmallFontSize, TextAlign.LowerLeft).Wrap = true;
        }

        Properties.ShowKeys = !l.Wide;
        var props = Ui.Box(root, "Properties", EditorStyle.Panel, l.Properties.X, l.Properties.Y, l.Properties.Width, l.Properties.Height);
        Properties.Build(props.Transform, l.Properties.Width);
        var search = Ui.Box(root, "SearchPanel", EditorStyle.Panel, l.Search.X, l.Search.Y, l.Search.Width, l.Search.Height);
        Search.Build(search.Transform, l.Search.Width, l.Search.Height, store);

        var status = Ui.Box(root, "StatusBar", EditorStyle.Panel, l.Status.X, l.Status.Y, l.Status.Width, l.Status.Height);
        var gridWidth = l.Wide ? 420f : 0f;
        Status = Ui.Label(status.Transform, "StatusText", string.Empty, 8f, 0f, l.Status.Width - gridWidth - 16f, l.Status.Height, EditorStyle.Text, EditorStyle.SmallFontSize + 1f);
        GridText = Ui.Label(status.Transform, "GridText", string.Empty, l.Status.Width - gridWidth, 0f, gridWidth - 8f, l.Status.Height, EditorStyle.Dim, EditorStyle.SmallFontSize, TextAlign.MiddleRight);
        GridText.Object.SetActive(l.Wide);
    }

    /// <summary>
    /// Shows <paramref name="labels"/> (text, colour, where in the level on the screen: pixels, origin bottom left) over
    /// the level; those outside the view are left out.
    /// </summary>
    public void ShowPieceLabels(IReadOnlyList<(string Text, Color Color, Vector2 Screen)> labels)
    {
        ArgumentNullException.ThrowIfNull(labels);
        if (_labels is null)
        {
            return;
        }

        var shown = 0;
        foreach (var (text, color, screen) in labels)
        {
            if (!Layout.InView(screen, _scene.Screen.Height))
            {
                continue;
            }

            if (shown == _pieceLabels.Count)
            {
                var back = Ui.Box(_labels.Transform, "PieceLabel", new Color(0.08f, 0.08f, 0.1f, 0.85f), 0f, 0f, 10f, 10f, takesPointer: false);
                var t = Ui.Label(back.Transform, "Text", string.Empty, 6f, 3f, 10f, 10f, size: EditorStyle.SmallFontSize, align: TextAlign.UpperLeft);
                t.Wrap = true;
                _pieceLabels.Add(t);
            }

            var label = _pieceLabels[shown++];
            var width = Math.Min(340f, Math.Max(80f, UIFont.Default.Measure(text, EditorStyle.SmallFontSize) + 14f));
            var lines = (int)MathF.Ceiling(UIFont.Default.Measure(text, EditorStyle.SmallFontSize) / (width - 12f)) + 1;
            var height = (lines * 15f) + 4f;
            var box = label.Object.Transform.Parent!.Object;
            box.SetActive(true);
            var left = Math.Clamp(screen.X - (width * 0.5f), Layout.View.X + 2f, Layout.View.X + Layout.View.Width - width - 2f);
            var topY = Math.Clamp(_scene.Screen.Height - screen.Y + 8f, Layout.View.Y + 2f, Layout.View.Y + Layout.View.Height - height - 2f);
            Ui.Place(box.GetComponent<UIRect>()!, left, topY, width, height);
            Ui.Place(label.Rect, 6f, 2f, width - 12f, height - 4f);
            label.Text = text;
            label.Color = color;
        }

        for (var i = shown; i < _pieceLabels.Count; i++)
        {
            _pieceLabels[i].Object.Transform.Parent!.Object.SetActive(false);
        }
    }

    /// <summary>Takes the panels away (a play-test shows the game alone).</summary>
    public void SetShown(bool shown)
    {
        _canvas?.Object.SetActive(shown);
        _labels?.Object.SetActive(shown);
    }

    /// <summary>Removes every panel.</summary>
    public void Destroy()
    {
        Properties.CloseChoices();
        if (_canvas is not null)
        {
            _scene.Destroy(_canvas.Object, immediate: true);
            _canvas = null;
        }

        if (_labels is not null)
        {
            _scene.Destroy(_labels.Object, immediate: true);
            _labels = null;
        }

        _pieceLabels.Clear();
    }
}
