
using KitchenFling.Game.Flow;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// The screen manager (one per scene): owns the five panels, shows the one that belongs to each new game state and
/// hides the others, and runs the loading phase: when the loading panel's wait ends it hands every panel the game
/// manager and tells the game manager that loading is over.
/// </summary>
/// <remarks>
/// It subscribes to the game manager on creation, so it must be created before the game manager's first frame to
/// see the first change to <see cref="GameState.Loading"/>; the panels must be created before it.
/// </remarks>
public sealed class UIManager : Component
{
    /// <summary>The scene's game manager, set in the scene.</summary>
    public GameManager gameManager = null!;

    /// <summary>The panels of the states, set in the scene.</summary>
    public LoadingPanel loadingPanel = null!;

    public MenuPanel menuPanel = null!;

    public GameplayPanel gameplayPanel = null!;

    public FinishSuccessPanel finishSuccessPanel = null!;

    public FinishFailPanel finishFailPanel = null!;

    /// <summary>Every panel, filled on creation in the order loading, menu, gameplay, success, failure.</summary>
    public readonly List<UIPanel> allPanels = new();

    /// <summary>
    /// Asked when the first loading wait ends: true while remote values are still being fetched, which starts the
    /// loading panel's extended wait before the menu. Null asks the marketing library (no wait when it is not running).
    /// </summary>
    public Func<bool>? RemoteValuesPending;

    /// <summary>Hides every other panel, then shows <paramref name="panel"/> (an already shown panel is hidden and shown again).</summary>
    public void ShowPanel(UIPanel panel)
    {
        HideAllPanels(false);
        panel.ShowPanel();
    }

    /// <summary>Hides each shown panel in order; with <paramref name="forceHide"/>, every panel whether shown or not.</summary>
    public void HideAllPanels(bool forceHide)
    {
        foreach (var panel in allPanels)
        {
            if (panel.IsShown || forceHide)
            {
                panel.HidePanel();
            }
        }
    }

    /// <summary>The panel of <paramref name="state"/>, or null for a state without one.</summary>
    public UIPanel? PanelOf(GameState state) => state switch
    {
        GameState.Loading => loadingPanel,
        GameState.Menu => menuPanel,
        GameState.Gameplay => gameplayPanel,
        GameState.FinishSuccess => finishSuccessPanel,
        GameState.FinishFail => finishFailPanel,
        _ => null,
    };

    protected override void OnCreate()
    {
        allPanels.Clear();
        allPanels.Add(loadingPanel);
        allPanels.Add(menuPanel);
        allPanels.Add(gameplayPanel);
        allPanels.Add(finishSuccessPanel);
        allPanels.Add(finishFailPanel);
        HideAllPanels(true);
        gameManager.OnGameStateChanged += GameManager_OnGameStateChanged;
        loadingPanel.OnLoadingFinished += LoadingPanel_OnLoadingFinished;
    }

    protected override void OnDestroyed()
    {
        gameManager.OnGameStateChanged -= GameManager_OnGameStateChanged;
        loadingPanel.OnLoadingFinished -= LoadingPanel_OnLoadingFinished;
    }

    private void GameManager_OnGameStateChanged(GameState oldGameState, GameState newGameState)
    {
        var panel = PanelOf(newGameState);
        if (panel is null)
        {
            HideAllPanels(false);
        }
        else
        {
            ShowPanel(panel);
        }
    }

    private void LoadingPanel_OnLoadingFinished(bool extended)
    {
        if (!extended && (RemoteValuesPending ?? MarketingHooks.RemoteValuesPending)())
        {
            loadingPanel.ExtendLoading();
            return;
        }

        foreach (var panel in allPanels)
        {
            panel.Initialize(gameManager);
        }

        gameManager.InitializeAfterLoading();
    }
}
