using System.Numerics;
using Tovenrik.MarketingSDK;
using Tovenrik.Runtime;
using Tovenrik.Runtime.UI;
using Tovenrik.Utilities.Save;
using Tovenrik.Widgets.Countdown;
using Tovenrik.Widgets.CurrencyHud;

namespace CoinJar;

/// <summary>
/// The one screen of Coin Jar and its rules: a round lasts <see cref="RoundSeconds"/>; each tap on the jar drops a
/// coin, which flies into the coin counter at the top; when the time is up the best round is saved and the round's
/// coins are sent to analytics.
/// </summary>
public sealed class CoinJarGame : Component
{
    /// <summary>Length of a round, seconds of game time.</summary>
    public const float RoundSeconds = 10f;

    private Button? _jar;
    private TextElement? _jarLabel;
    private TextElement? _best;
    private CurrencyHudWidget? _hud;
    private CountdownTextWidget? _countdown;
    private int _coins;
    private bool _autoplay;

    /// <summary>Coins dropped in the current (or last) round.</summary>
    public int Coins => _coins;

    /// <summary>True while a round runs.</summary>
    public bool Playing => _countdown?.IsCountdownActive ?? false;

    /// <summary>Builds the screen, the save manager and the marketing library into <paramref name="scene"/>.</summary>
    public static CoinJarGame Build(Scene scene, bool autoplay)
    {
        // The save manager loads every save class (CoinJarSave) as it is created; the marketing component reads
        // resources/settings/MarketingSettings.json and starts the library.
        scene.CreateObject("Save").AddComponent<SaveManager>();
        scene.CreateObject("Marketing").AddComponent<MarketingSDK>();

        var canvas = UIFactory.CreateCanvas(scene, "Screen");
        _ = UISystem.Of(scene);
        var root = canvas.Transform;
        UIStyle.Card("Background", root, new Vector2(1080f, 1920f), Vector2.Zero, new Color(0.99f, 0.95f, 0.86f));
        UIStyle.Text("Title", root, new Vector2(1000f, 160f), new Vector2(0f, 700f), "Coin Jar", 120f, new Color(0.55f, 0.33f, 0.1f), bold: true);

        // The coin counter: an icon, its number, and the container the flying coins land in.
        var hudObject = UIFactory.CreateRect("Coins", root, new Vector2(520f, 140f), new Vector2(0f, 500f)).Object;
        var icon = UIFactory.CreateImage("CoinIcon", hudObject.Transform, new Vector2(110f), new Vector2(-170f, 0f), UIStyle.Sprite(InterfaceSprites.Coin));
        var amount = UIStyle.Text("CoinAmount", hudObject.Transform, new Vector2(300f, 120f), new Vector2(80f, 0f), "0", 96f, new Color(0.3f, 0.2f, 0.05f), bold: true);
        var flying = UIFactory.CreateRect("FlyingCoins", hudObject.Transform, new Vector2(110f), new Vector2(-170f, 0f)).Object.AddComponent<CanvasGroup>();
        var hud = CurrencyHudWidget.Create(hudObject, icon, amount, flying);

        var jar = UIStyle.RoundedButton("Jar", root, new Vector2(640f, 640f), new Vector2(0f, -60f), new Color(0.36f, 0.62f, 0.85f));
        var label = UIStyle.Text("JarLabel", jar.Transform, new Vector2(600f, 120f), Vector2.Zero, "Tap to start", 64f, Color.White, bold: true);
        label.PointerTarget = false;

        var countdownText = UIStyle.Text("TimeLeft", root, new Vector2(600f, 140f), new Vector2(0f, -520f), string.Empty, 96f, new Color(0.55f, 0.33f, 0.1f), bold: true);
        var countdown = countdownText.Object.AddComponent<CountdownTextWidget>();
        countdown.timerFormat = CountdownTextWidget.TimerFormat.MinuteMinDigitSecondTwoDigit;
        countdown.useWarning = true;
        countdownText.Text = "0:10";
        var best = UIStyle.Text("Best", root, new Vector2(900f, 100f), new Vector2(0f, -680f), string.Empty, 56f, new Color(0.4f, 0.3f, 0.2f), bold: false);

        var game = canvas.Object.AddComponent<CoinJarGame>();
        game._jar = jar;
        game._jarLabel = label;
        game._best = best;
        game._hud = hud;
        game._countdown = countdown;
        game._autoplay = autoplay;
        return game;
    }

    protected override void OnStart()
    {
        // Nothing to load: the game is ready on its first frame. The marketing library freezes its remote values now
        // and applies them (it logs an error a few seconds in when a game never says so).
        if (MarketingSDK.IsActive)
        {
            MarketingSDK.RemoteConfig.SetLoadingCompleted();
            MarketingSDK.Analytics.OnEventSent += e => Console.WriteLine($"analytics: {e.Name} {string.Join(", ", e.Parameters.Select(p => $"{p.Name}={p.Value}"))}");
        }

        _jar!.OnClick += Jar_OnClick;
        _countdown!.OnCountdownFinished += Countdown_OnCountdownFinished;
        _hud!.SetCurrencyAmount(0);
        ShowBest();
        if (_autoplay)
        {
            Object.AddComponent<Autoplay>().Jar = _jar;
        }
    }

    private void Jar_OnClick()
    {
        if (!Playing)
        {
            _coins = 0;
            _hud!.SetCurrencyAmount(0);
            _countdown!.StartCountdown(RoundSeconds);
            _jarLabel!.Text = "Tap!";
            return;
        }

        _coins++;
        // The coin flies from the middle of the jar (screen pixels) to the counter.
        var from = _jar!.GetComponent<UIRect>()!.ScreenRect().Center;
        _hud!.AddCurrencyWithAnimation(1, from, 1f, 1);
    }

    private void Countdown_OnCountdownFinished()
    {
        CoinJarSave.RoundsPlayed++;
        CoinJarSave.BestCoins = Math.Max(CoinJarSave.BestCoins, _coins);
        SaveManager.SaveClass(typeof(CoinJarSave));
        if (MarketingSDK.IsActive)
        {
            MarketingSDK.Analytics.LogGenericEventWithParams("RoundFinished", "Coins", _coins, "Round", CoinJarSave.RoundsPlayed);
        }

        _jarLabel!.Text = $"{_coins} coins! Again?";
        ShowBest();
        if (_autoplay)
        {
            Console.WriteLine($"sample game: done: {_coins} coins this round, best {CoinJarSave.BestCoins}, {CoinJarSave.RoundsPlayed} rounds played");
            Scene.RequestQuit();
        }
    }

    private void ShowBest() => _best!.Text = $"Best: {CoinJarSave.BestCoins} coins in {CoinJarSave.RoundsPlayed} rounds";
}
