using System.Numerics;
using KitchenFling.Game.World;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow;

/// <summary>
/// Help for a player who is stuck. After <see cref="LossesBeforeOffer"/> lost runs in a row on one level, each run of
/// that level offers a hint until the player takes it: the direction and strength of the stored solution's first
/// throw, shown as a faint ghost of the aim arrow. The hint costs <see cref="CoinPrice"/> coins, or a rewarded ad
/// watched to its end; a show that is closed early or fails costs nothing, and with too few coins only the ad is
/// offered. A hint taken stays on its level (also after a restart of the game) until that level is won; it is shown
/// in each run of the level until the first throw. Each hint taken sends one analytics event with how it was paid.
/// </summary>
public sealed class HintCoach : Component
{
    /// <summary>Lost runs in a row on one level after which a hint is offered.</summary>
    public const int LossesBeforeOffer = 3;

    /// <summary>Coins a hint costs.</summary>
    public const int CoinPrice = 3;

    /// <summary>Origin of the rewarded ad shown for a hint (it travels with the ad's events).</summary>
    public const string RewardedOrigin = "Hint";

    /// <summary>Settings-store key of the level index whose hint the player has taken (integer; -1 or absent: none).</summary>
    public const string HintedLevelKey = "HintedLevel";

    private GameManager? _subscribed;
    private int _streakLevel = -1;

    /// <summary>The game manager whose state changes count the runs, set in the scene.</summary>
    public GameManager Manager = null!;

    /// <summary>The level manager that builds the level in play, set in the scene.</summary>
    public LevelManager LevelManager = null!;

    /// <summary>The fling control: a hint is for the first throw of a run, set in the scene.</summary>
    public InputController Input = null!;

    /// <summary>The analytics id of the level at an index (default: the level's name).</summary>
    public Func<int, string>? LevelId;

    /// <summary>Raised when a hint is taken, with how it was paid.</summary>
    public event Action<HintPayment>? HintTaken;

    /// <summary>Lost runs in a row on the level built now (0 after a win, and when another level is built).</summary>
    public int Losses { get; private set; }

    /// <summary>True while a rewarded ad for a hint is on its way or on screen.</summary>
    public bool IsRewardedPending { get; private set; }

    /// <summary>The first throw of the level built now, inches (screen right and up), or null when it has no stored solution.</summary>
    public Vector2? FirstThrow => LevelManager.currentLevel is { IsDestroyed: false } root ? root.GetComponent<LevelHint>()?.FirstThrow : null;

    /// <summary>True when the player has taken the hint of the level built now.</summary>
    public bool IsHintTaken => LevelManager.BuiltIndex >= 0 && Scene.Settings.GetInt(HintedLevelKey, -1) == LevelManager.BuiltIndex;

    /// <summary>True while a run is in play and its first throw is still to come.</summary>
    public bool BeforeFirstThrow => Manager.CurrentGameState == GameState.Gameplay && Input.FlingCount == 0;

    /// <summary>True while a hint is offered: the player is stuck on this level, has not taken its hint, and has not thrown yet in this run.</summary>
    public bool IsOffered => Losses >= LossesBeforeOffer && !IsHintTaken && FirstThrow is not null && BeforeFirstThrow && !IsRewardedPending;

    /// <summary>True while the hint is shown: it was taken for this level and the run's first throw is still to come.</summary>
    public bool IsShown => IsHintTaken && FirstThrow is not null && BeforeFirstThrow && !IsRewardedPending;

    /// <summary>True when the collected coins pay for a hint.</summary>
    public bool CanPayWithCoins => Coins >= CoinPrice;

    /// <summary>True when a hint can be paid for with a rewarded ad (the marketing library runs).</summary>
    public bool CanPayWithAd => MarketingHooks.RewardedAdsRunning;

    private int Coins
    {
        get => Scene.Settings.GetInt(SettingsKeys.TotalCurrency, 0);
        set => Scene.Settings.SetInt(SettingsKeys.TotalCurrency, value);
    }

    /// <summary>Takes the offered hint for <see cref="CoinPrice"/> coins; false (and nothing paid) when none is offered or the coins do not reach.</summary>
    public bool PayWithCoins()
    {
        if (!IsOffered || !CanPayWithCoins)
        {
            return false;
        }

        Coins -= CoinPrice;
        Take(HintPayment.Coins, CoinPrice);
        return true;
    }

    /// <summary>
    /// Asks for a rewarded ad for the offered hint; the hint is taken only when the ad finishes with its reward.
    /// False when no hint is offered, an ad is already on its way, or the marketing library is not running.
    /// </summary>
    public bool PayWithAd()
    {
        if (!IsOffered || !CanPayWithAd)
        {
            return false;
        }

        var level = LevelManager.BuiltIndex;
        IsRewardedPending = true;
        var asked = MarketingHooks.ShowRewarded(RewardedOrigin, rewarded =>
        {
            IsRewardedPending = false;
            if (!rewarded)
            {
                Log.Info("Hint: the rewarded ad did not finish; nothing was paid and nothing given.");
                return;
            }

            // The ad may end after the level changed (it pauses the game, but a key or a script can still move on).
            if (!IsDestroyed && LevelManager.BuiltIndex == level && !IsHintTaken)
            {
                Take(HintPayment.Rewarded, 0);
            }
        });
        if (!asked)
        {
            IsRewardedPending = false;
        }

        return asked;
    }

    protected override void OnStart()
    {
        _subscribed = Manager;
        _subscribed.OnGameStateChanged += GameManager_OnGameStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed is not null)
        {
            _subscribed.OnGameStateChanged -= GameManager_OnGameStateChanged;
            _subscribed = null;
        }
    }

    private void GameManager_OnGameStateChanged(GameState old, GameState current)
    {
        var level = LevelManager.BuiltIndex;
        switch (current)
        {
            case GameState.Menu when level != _streakLevel:
                _streakLevel = level;
                Losses = 0;
                break;
            case GameState.FinishFail when old == GameState.Gameplay:
                if (level != _streakLevel)
                {
                    _streakLevel = level;
                    Losses = 0;
                }

                Losses++;
                break;
            case GameState.FinishSuccess:
                Losses = 0;
                if (level >= 0 && Scene.Settings.GetInt(HintedLevelKey, -1) == level)
                {
                    Scene.Settings.SetInt(HintedLevelKey, -1);
                }

                break;
        }
    }

    private void Take(HintPayment paidWith, int price)
    {
        var level = LevelManager.BuiltIndex;
        Scene.Settings.SetInt(HintedLevelKey, level);
        Log.Info($"Hint: the first throw of level {level + 1} is shown ({paidWith}).");
        MarketingHooks.HintShown(level + 1, LevelId?.Invoke(level) ?? LevelManager.levels[level].Name, paidWith, price);
        HintTaken?.Invoke(paidWith);
    }
}
