using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.World;
using Tovenrik.Runtime.Cameras;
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

    /// <summary>Abandons the run: back to the menu, where the level is built again.</summary>
    public void Retry() => GameManager.Instance?.FullyFinishGameplay();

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

    protected override void OnDestroyed() => Coin.OnGetCollectible -= _onCoin;
}
