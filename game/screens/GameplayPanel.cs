using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.World;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.CurrencyHud;

namespace KitchenFling.Game.Screens;

/// <summary>
/// The screen of a run: the coin counter, which adds each collected coin with a fly-in from the coin's place on the
/// screen, and a restart control bound to <see cref="Retry"/>. Coins count for the whole life of the scene, whether
/// or not this screen is shown.
/// </summary>
public sealed class GameplayPanel : UIPanel
{
    /// <summary>Settings-store key of the coins collected over all runs (integer, default 0).</summary>
    public const string TotalCurrencyKey = SettingsKeys.TotalCurrency;

    private readonly Action<Vector3> _onCoin;

    public GameplayPanel()
    {
        _onCoin = UpdateCurrency;
    }

    /// <summary>The coin counter, set in the scene.</summary>
    public CurrencyHudWidget hud = null!;

    /// <summary>Coins collected over all runs, stored under "TotalCurrency".</summary>
    public int TotalCurrency
    {
        get => Scene.Settings.GetInt(TotalCurrencyKey, 0);
        set => Scene.Settings.SetInt(TotalCurrencyKey, value);
    }

    /// <summary>The restart control bound to <see cref="Retry"/>; none in a panel built without one.</summary>
    public Button? RestartButton;

    /// <summary>
    /// True while <see cref="Retry"/> may leave the run: not once the run is decided (its result screen is on its way,
    /// and leaving now would throw the result away, a win included).
    /// </summary>
    public bool CanRetry => GameManager.Instance is not { } manager || !manager.gameplayController.IsRunDecided;

    /// <summary>
    /// Abandons the run: back to the menu, where the level is built again. Ignored once the run is decided: the
    /// result screen comes first (see <see cref="CanRetry"/>).
    /// </summary>
    public void Retry()
    {
        if (!CanRetry)
        {
            return;
        }

        GameManager.Instance?.FullyFinishGameplay();
    }

    /// <summary>
    /// One collected coin at <paramref name="worldPos"/> (world units): the stored total grows by one at once, and one
    /// copy of the coin flies from the coin's screen position into the counter, which counts up when it lands.
    /// </summary>
    public void UpdateCurrency(Vector3 worldPos)
    {
        var camera = Camera.Main(Scene);
        var screen = camera?.WorldToScreenPoint(worldPos) ?? new Vector3(Scene.Screen.Width * 0.5f, Scene.Screen.Height * 0.5f, 0f);
        TotalCurrency++;
        hud.AddCurrencyWithAnimation(1, new Vector2(screen.X, screen.Y), 1.0f, 1);
    }

    protected override void OnCreate() => Coin.OnGetCollectible += _onCoin;

    protected override void OnStart() => hud.SetCurrencyAmount(TotalCurrency);

    // The restart control greys out once the run is decided.
    protected override void OnUpdate()
    {
        if (RestartButton is not null)
        {
            RestartButton.Interactable = CanRetry;
        }
    }

    protected override void OnDestroyed() => Coin.OnGetCollectible -= _onCoin;
}
