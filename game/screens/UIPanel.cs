using KitchenFling.Game.Flow;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// Base of every full-screen panel. A panel is shown by enabling its canvas and hidden by disabling it; each side
/// has an overridable step (<see cref="OnShowPanel"/>, <see cref="OnHidePanel"/>) followed by an event. Hiding only
/// switches the canvas off: the panel's object and components stay active, so their per-frame work and any running
/// wait go on while it is hidden.
/// </summary>
public abstract class UIPanel : Component
{
    /// <summary>The canvas that draws the panel; when not set, the canvas on the panel's own object (found on first use).</summary>
    public Canvas? _canvas;

    /// <summary>True between <see cref="ShowPanel"/> and <see cref="HidePanel"/>.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The game manager, given by <see cref="Initialize"/> once loading is over; null before.</summary>
    public GameManager? GameManager { get; private set; }

    /// <summary>Raised after each <see cref="ShowPanel"/>.</summary>
    public event Action? OnPanelShown;

    /// <summary>Raised after each <see cref="HidePanel"/>.</summary>
    public event Action? OnPanelHidden;

    /// <summary>The panel's canvas (see <see cref="_canvas"/>).</summary>
    protected Canvas Canvas => _canvas ??= GetComponent<Canvas>()
        ?? throw new InvalidOperationException($"Panel '{Name}' has no canvas on its object and none was set.");

    /// <summary>Stores the game manager, then runs <see cref="OnInitialize"/>.</summary>
    public void Initialize(GameManager gameManager)
    {
        GameManager = gameManager;
        OnInitialize();
    }

    /// <summary>Marks the panel shown, runs <see cref="OnShowPanel"/>, then raises <see cref="OnPanelShown"/>.</summary>
    public void ShowPanel()
    {
        IsShown = true;
        OnShowPanel();
        OnPanelShown?.Invoke();
    }

    /// <summary>Marks the panel hidden, runs <see cref="OnHidePanel"/>, then raises <see cref="OnPanelHidden"/>.</summary>
    public void HidePanel()
    {
        IsShown = false;
        OnHidePanel();
        OnPanelHidden?.Invoke();
    }

    /// <summary>Runs once the panel has its game manager; nothing in the base.</summary>
    protected virtual void OnInitialize()
    {
    }

    /// <summary>Switches the canvas off. Derived panels call this first, then stop their effects.</summary>
    protected virtual void OnHidePanel() => Canvas.Enabled = false;

    /// <summary>Switches the canvas on. Derived panels call this first, then start their effects.</summary>
    protected virtual void OnShowPanel() => Canvas.Enabled = true;
}
