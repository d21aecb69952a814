
using KitchenFling.Game.World;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow;

/// <summary>
/// Drives the game without its screens (headless runs, tests): it waits the loading time on entering
/// <see cref="GameState.Loading"/> and then ends loading, and it adds each collected coin to "TotalCurrency".
/// The screen manager and the gameplay screen do both once they are in the scene; this stands in for them.
/// </summary>
public sealed class HeadlessScreenDriver : Component
{
    /// <summary>Settings-store key of the coins collected over all runs (integer, default 0).</summary>
    public const string TotalCurrencyKey = SettingsKeys.TotalCurrency;

    private readonly Action<System.Numerics.Vector3> _onCoin;

    public HeadlessScreenDriver()
    {
        _onCoin = _ => TotalCurrency++;
    }

    /// <summary>The scene's game manager, set in the scene.</summary>
    public GameManager gameManager = null!;

    /// <summary>Length of the loading wait, seconds of scaled time.</summary>
    public float loadingDuration = 3.0f;

    /// <summary>Press start by itself one frame after the menu is entered (a game without a menu screen).</summary>
    public bool AutoStart;

    /// <summary>Leave a finished run for the menu after this many seconds of real time; negative: never.</summary>
    public float AutoContinueDelay = -1f;

    /// <summary>Coins collected over all runs, stored under "TotalCurrency".</summary>
    public int TotalCurrency
    {
        get => Scene.Settings.GetInt(TotalCurrencyKey, 0);
        set => Scene.Settings.SetInt(TotalCurrencyKey, value);
    }

    protected override void OnCreate()
    {
        gameManager.OnGameStateChanged += GameManager_OnGameStateChanged;
        Coin.OnGetCollectible += _onCoin;
    }

    protected override void OnDestroyed()
    {
        gameManager.OnGameStateChanged -= GameManager_OnGameStateChanged;
        Coin.OnGetCollectible -= _onCoin;
    }

    private void GameManager_OnGameStateChanged(GameState old, GameState current)
    {
        switch (current)
        {
            case GameState.Loading:
                StartRoutine(WaitLoading());
                break;
            case GameState.Menu when AutoStart:
                StartRoutine(PressStart());
                break;
            case GameState.FinishSuccess or GameState.FinishFail when AutoContinueDelay >= 0f:
                StartRoutine(PressContinue());
                break;
        }
    }

    private System.Collections.IEnumerator PressStart()
    {
        // The level is built by the level manager's handler of the same change, after this one: start a frame later.
        yield return null;
        if (gameManager.CurrentGameState == GameState.Menu)
        {
            gameManager.StartGameplay();
        }
    }

    private System.Collections.IEnumerator PressContinue()
    {
        var from = gameManager.CurrentGameState;
        yield return new WaitSecondsUnscaled(AutoContinueDelay);
        if (gameManager.CurrentGameState == from)
        {
            gameManager.FullyFinishGameplay();
        }
    }

    private System.Collections.IEnumerator WaitLoading()
    {
        yield return new WaitSeconds(loadingDuration);
        gameManager.InitializeAfterLoading();
    }
}
