using System.Globalization;
using System.Numerics;
using KitchenFling.Game.Flow;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// The menu's level grid (a pop-up inside the menu, like the settings): one cell per level, the levels reached so far
/// open and the others greyed and locked. Choosing an open level (a click, or Enter on the cell the arrow keys moved
/// to) makes it the level to play through the level manager, rebuilds the menu with it and starts the run. Escape
/// or the close button hides the grid.
/// </summary>
public sealed class LevelSelectPanel : Component
{
    /// <summary>Cells per row.</summary>
    public const int Columns = 4;

    /// <summary>The level manager, which owns the level index and knows the levels reached.</summary>
    public LevelManager LevelManager = null!;

    /// <summary>The close button.</summary>
    public Button closeButton = null!;

    /// <summary>One button per level, in level order.</summary>
    public List<Button> Cells = new();

    /// <summary>The ring drawn around the cell the arrow keys are on.</summary>
    public UIRect? FocusRing;

    /// <summary>The group that fades and blocks the grid; when not set, the one on its own object.</summary>
    public CanvasGroup? _canvasGroup;

    private readonly List<Action> _cellClicks = new();

    /// <summary>True between <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The cell the arrow keys are on (a level index).</summary>
    public int Focused { get; private set; }

    /// <summary>The highest open level index (levels past it are locked).</summary>
    public int Reached => LevelManager.ReachedLevelIndex;

    private CanvasGroup Group => _canvasGroup ??= GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();

    /// <summary>True when level <paramref name="index"/> has not been reached yet and cannot be chosen.</summary>
    public bool IsLocked(int index) => index < 0 || index > Reached;

    /// <summary>Shows the grid: cells past the reached level are locked and greyed, and the focus starts on the level that is built.</summary>
    public void Show()
    {
        Refresh();
        Focus(Math.Clamp(LevelManager.BuildIndex, 0, Reached));
        Group.SetShown(true);
        IsShown = true;
    }

    /// <summary>Hides the grid: transparent, not interactable, letting the pointer through.</summary>
    public void Hide()
    {
        Group.SetShown(false);
        IsShown = false;
    }

    /// <summary>
    /// Chooses level <paramref name="index"/>: when it is open, it becomes the level to play, the menu is entered again
    /// (which builds it) and the run starts; a locked level does nothing. Returns whether the level was chosen.
    /// </summary>
    public bool Choose(int index)
    {
        if (!IsShown || IsLocked(index) || !LevelManager.SelectLevel(index))
        {
            return false;
        }

        Hide();
        if (GameManager.Instance is { CurrentGameState: GameState.Menu } manager)
        {
            manager.ChangeCurrentGameState(GameState.Menu);
            manager.StartGameplay();
        }

        return true;
    }

    /// <summary>Moves the focus by <paramref name="columns"/> cells across and <paramref name="rows"/> rows down, staying on open levels.</summary>
    public void MoveFocus(int columns, int rows)
    {
        var next = Focused + columns + (rows * Columns);
        if (next < 0 || next > Reached)
        {
            // Off the open cells: a move along a row stops at its end, a move between rows stays put.
            next = rows == 0 ? Math.Clamp(next, 0, Reached) : Focused;
        }

        Focus(next);
    }

    protected override void OnCreate()
    {
        closeButton.OnClick += Hide;
        for (var i = 0; i < Cells.Count; i++)
        {
            var index = i;
            Action click = () => Choose(index);
            _cellClicks.Add(click);
            Cells[i].OnClick += click;
        }
    }

    protected override void OnDestroyed()
    {
        closeButton.OnClick -= Hide;
        for (var i = 0; i < Cells.Count && i < _cellClicks.Count; i++)
        {
            Cells[i].OnClick -= _cellClicks[i];
        }
    }

    protected override void OnUpdate()
    {
        if (!IsShown)
        {
            return;
        }

        var keys = InputReader.Of(Scene);
        if (keys.WasKeyPressed(Key.Escape))
        {
            Hide();
            return;
        }

        if (keys.WasKeyPressed(Key.Left))
        {
            MoveFocus(-1, 0);
        }

        if (keys.WasKeyPressed(Key.Right))
        {
            MoveFocus(1, 0);
        }

        if (keys.WasKeyPressed(Key.Up))
        {
            MoveFocus(0, -1);
        }

        if (keys.WasKeyPressed(Key.Down))
        {
            MoveFocus(0, 1);
        }

        if (keys.WasKeyPressed(Key.Enter))
        {
            Choose(Focused);
        }
    }

    private void Focus(int index)
    {
        Focused = index;
        if (FocusRing is not null && index >= 0 && index < Cells.Count)
        {
            FocusRing.AnchoredPosition = Cells[index].GetComponent<UIRect>()!.AnchoredPosition;
        }
    }

    private void Refresh()
    {
        for (var i = 0; i < Cells.Count; i++)
        {
            var locked = IsLocked(i);
            var cell = Cells[i];
            cell.Interactable = !locked;
            var color = locked ? ScreenStyle.Oat : i == LevelManager.BuildIndex ? ScreenStyle.Butter : ScreenStyle.Leaf;
            if (cell.Image is { } img)
            {
                img.Color = color;
            }

            if (cell.Transform.Find("Lip")?.Object.GetComponent<Image>() is { } lip)
            {
                lip.Color = new Color(color.R * 0.8f, color.G * 0.76f, color.B * 0.7f, 1f);
            }

            if (cell.Transform.Find("Label")?.Object.GetComponent<TextElement>() is { } label)
            {
                label.Color = locked ? ScreenStyle.DeepCream : Color.White;
            }
        }
    }

    /// <summary>
    /// Builds the grid under <paramref name="parent"/> (the menu's root) for the levels of <paramref name="levels"/>:
    /// a dimmed backdrop, a card with the title, the close button and one cell per level, hidden.
    /// </summary>
    public static LevelSelectPanel Build(Transform parent, LevelManager levels)
    {
        var rect = ScreenStyle.Stretched("LevelSelect", parent);
        var group = rect.Object.AddComponent<CanvasGroup>();
        var panel = rect.Object.AddComponent<LevelSelectPanel>();
        panel._canvasGroup = group;
        panel.LevelManager = levels;
        var backdrop = ScreenStyle.Stretched("LevelsBackdrop", rect.Transform).Object.AddComponent<Image>();
        backdrop.Color = ScreenStyle.Dim;

        var count = levels.levels.Count;
        var rows = Math.Max(1, (count + Columns - 1) / Columns);
        const float cell = 170f;
        const float gap = 30f;
        var gridHeight = (rows * cell) + ((rows - 1) * gap);
        var card = ScreenStyle.Card("LevelsCard", rect.Transform, new Vector2(900f, gridHeight + 290f), Vector2.Zero, ScreenStyle.Cream);
        card.PointerTarget = true;
        var c = card.Transform;
        var top = (gridHeight + 290f) * 0.5f;
        ScreenStyle.Text("LevelsTitle", c, new Vector2(700f, 120f), new Vector2(0f, top - 90f), "Levels", 96f, ScreenStyle.Tomato);
        var close = ScreenStyle.IconButton("LevelsCloseButton", c, 120f, Vector2.Zero, ScreenStyle.Tomato, InterfaceSprites.IconClose);
        var closeRect = close.GetComponent<UIRect>()!;
        closeRect.SetAnchors(Vector2.One, Vector2.One, new Vector2(0.5f));
        closeRect.AnchoredPosition = new Vector2(-40f, -40f);
        panel.closeButton = close;

        var ring = ScreenStyle.Card("LevelsFocusRing", c, new Vector2(cell + 26f), Vector2.Zero, ScreenStyle.Tomato);
        panel.FocusRing = ring.Rect;
        var left = -((Columns - 1) * (cell + gap)) * 0.5f;
        var firstRow = top - 180f - (cell * 0.5f);
        for (var i = 0; i < count; i++)
        {
            var at = new Vector2(left + (i % Columns * (cell + gap)), firstRow - (i / Columns * (cell + gap)));
            var b = ScreenStyle.LabelButton($"Level{i + 1}", c, new Vector2(cell), at, ScreenStyle.Leaf, (i + 1).ToString(CultureInfo.InvariantCulture), 72f);
            b.DisabledColor = Color.White;
            panel.Cells.Add(b);
        }

        panel.Hide();
        return panel;
    }
}
