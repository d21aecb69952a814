/*
 * Checks four countdown widgets: a text and a clock that count seconds of scene time, one that
 * counts towards a wall-clock time, and one that plays a series of pictures. Each test class has a
 * builder that sets the widget's fields before its object joins the scene; the test then starts
 * the countdown, advances frames and reads text, fill, colours and finish events. Frames last 1/64
 * s, so tick counts turn into exact times. For the wall-clock widget time moves when the test
 * changes its ManualClock, and a tick just lets the widget notice.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Countdown;

namespace Tovenrik.Widgets.Tests.Countdown;

public class SecondCountdownTests
{
    /// <summary>
    /// Blue and red differ in two channels, so a partial blend between them shows clearly.
    /// </summary>
    private static readonly Color Original = new(0f, 0f, 1f, 1f);
    private static readonly Color Warning = new(1f, 0f, 0f, 1f);

    private readonly WidgetRig _rig = new();

    /// <summary>
    /// The object's scale is 2 rather than 1, so the tests can tell a pulse that multiplies the
    /// original scale from one that replaces it. warningColor is left alone here, yet the pulse
    /// test expects the same red as for the clock, so that test also depends on the widget's
    /// default colour.
    /// </summary>
    private CountdownTextWidget BuildText(CountdownTextWidget.TimerFormat format, bool warning = false)
    {
        var o = WidgetRig.MakeRectObject("Timer", null, new Vector2(300f, 100f));
        o.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        o.AddComponent<TextElement>().Color = Original;
        var w = o.AddComponent<CountdownTextWidget>();
        w.timerFormat = format;
        w.useWarning = warning;
        _rig.Scene.Add(o, _rig.Root);
        return w;
    }

    /// <summary>
    /// Gives both displays the Original colour before the widget joins the scene, because the
    /// warning blends from the colours they have when the widget takes them up.
    /// </summary>
    private CountdownClockWidget BuildClock(CountdownClockWidget.TimerFormat format, bool warning = false)
    {
        var o = WidgetRig.MakeRectObject("Clock", null, new Vector2(200f, 200f));
        var fill = WidgetRig.MakeRectObject("Fill", o, new Vector2(200f, 200f)).AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.Color = Original;
        var text = WidgetRig.MakeRectObject("Text", o, new Vector2(200f, 100f)).AddComponent<TextElement>();
        text.Color = Original;
        var w = o.AddComponent<CountdownClockWidget>();
        w.fillImage = fill;
        w.timerText = text;
        w.timerFormat = format;
        w.useWarning = warning;
        w.warningColor = Warning;
        _rig.Scene.Add(o, _rig.Root);
        return w;
    }

    [Fact]
    public void WidgetsAddedToALiveObjectBeforeTheirFieldsAreSetShowWhatTheFieldsSayFromTheFirstFrame()
    {
        var textObject = WidgetRig.MakeRectObject("Timer", null, new Vector2(300f, 100f));
        // The object goes live before its components are added, the reverse of the builders, so
        // the widget exists in the scene while its fields are still unset.
        _rig.Scene.Add(textObject, _rig.Root);
        var text = textObject.AddComponent<TextElement>();
        var textWidget = textObject.AddComponent<CountdownTextWidget>();
        textWidget.timerFormat = CountdownTextWidget.TimerFormat.MinuteTwoDigitSecondTwoDigit;

        var clockObject = WidgetRig.MakeRectObject("Clock", null, new Vector2(200f, 200f));
        _rig.Scene.Add(clockObject, _rig.Root);
        var clock = clockObject.AddComponent<CountdownClockWidget>();
        var fill = WidgetRig.MakeRectObject("Fill", clockObject, new Vector2(200f, 200f)).AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.Color = Original;
        var clockText = WidgetRig.MakeRectObject("Text", clockObject, new Vector2(200f, 100f)).AddComponent<TextElement>();
        clockText.Color = Original;
        clock.fillImage = fill;
        clock.timerText = clockText;
        clock.timerFormat = CountdownClockWidget.TimerFormat.SecondTwoDigit;
        clock.useWarning = true;
        clock.warningColor = Warning;

        _rig.Tick();
        Assert.Equal("00:00", text.Text);
        Assert.Equal("00", clockText.Text);
        Assert.Equal(0f, fill.FillAmount);

        // The warning starts from the colours the displays had when the widget took them up.
        clock.StartCountdown(5f);
        // 240 frames are 3.75 s, leaving 1.25 s: inside the warning and part-way through a pulse,
        // so the colour has moved. The next 120 frames run past the end.
        _rig.Tick(60 * 4);
        Assert.NotEqual(Original, clockText.Color);
        _rig.Tick(60 * 2);
        Assert.Equal(Warning, clockText.Color);
    }

    /// <summary>
    /// The first value is the enum's number, and 9 lies outside the defined formats and gives empty
    /// text. Padding sets a minimum width and never cuts digits: 1234 keeps four digits in the
    /// three-digit format, and 6000 s is 100:00.
    /// </summary>
    [Theory]
    [InlineData(0, 65, "65")]
    [InlineData(1, 65, "65")]
    [InlineData(2, 65, "065")]
    [InlineData(3, 65, "1:05")]
    [InlineData(4, 65, "01:05")]
    [InlineData(0, 5, "5")]
    [InlineData(1, 5, "05")]
    [InlineData(2, 5, "005")]
    [InlineData(3, 5, "0:05")]
    [InlineData(4, 5, "00:05")]
    [InlineData(2, 1234, "1234")]
    [InlineData(3, 6000, "100:00")]
    [InlineData(4, 59, "00:59")]
    [InlineData(9, 65, "")]
    public void TheTextWidgetWritesEachFormat(int format, int seconds, string expected)
    {
        var w = BuildText((CountdownTextWidget.TimerFormat)format);
        // The time left is rounded up: a fraction of a second below the value still shows it.
        w.StartCountdown(seconds - 0.25f);
        _rig.Tick();
        Assert.Equal(expected, w.GetComponent<TextElement>()!.Text);
    }

    /// <summary>
    /// The zero text is checked straight after building, before any start. Then 4.5 s less one
    /// frame rounds up to 5. Format 3 is unknown to this widget, although the text widget has one
    /// with that number.
    /// </summary>
    [Theory]
    [InlineData(0, "5", "0")]
    [InlineData(1, "05", "00")]
    [InlineData(2, "005", "000")]
    [InlineData(3, "", "")]
    public void TheClockWidgetWritesItsThreeFormatsAndNoOther(int format, string five, string zero)
    {
        var w = BuildClock((CountdownClockWidget.TimerFormat)format);
        Assert.Equal(zero, w.timerText!.Text);
        w.StartCountdown(4.5f);
        _rig.Tick();
        Assert.Equal(five, w.timerText.Text);
    }

    [Fact]
    public void AClockOfTwoAndAHalfSecondsShowsThreeTwoOneThenZeroAndFinishesOnce()
    {
        var w = BuildClock(CountdownClockWidget.TimerFormat.SecondTwoDigit);
        Assert.Equal(0f, w.fillImage!.FillAmount);
        var finished = new List<double>();
        w.OnCountdownFinished += () => finished.Add(_rig.Now);
        var start = _rig.Now;
        w.StartCountdown(2.5f);
        Assert.Equal((2.5f, 2.5f, 2.5f), (w.TimeLeft, w.TimeLeftClamped, w.DurationInSeconds));
        var shown = new List<string>();
        // Runs for 4 s, well past the 2.5 s end, so a second finish event or a later change of
        // text would be caught.
        for (var i = 0; i < 4 * 64; i++)
        {
            _rig.Tick();
            // Keeps a text only when it differs from the last one, which turns 256 frames into the
            // sequence a player sees.
            if (shown.Count == 0 || shown[^1] != w.timerText!.Text)
            {
                shown.Add(w.timerText!.Text);
            }

            // The loop counter is 63 after 64 ticks, exactly one second, so 1.5 of 2.5 s remain.
            if (i == 63)
            {
                Assert.Equal(1.5f / 2.5f, w.fillImage.FillAmount, 1e-5f);
            }
        }

        Assert.Equal(new[] { "03", "02", "01", "00" }, shown);
        // One entry shows that the event fired once. The time can be compared exactly, as 2.5 s is
        // 160 whole frames.
        Assert.Equal(new[] { start + 2.5 }, finished);
        Assert.False(w.IsCountdownActive);
        Assert.Equal(0f, w.TimeLeftClamped);
        Assert.Equal(0f, w.fillImage.FillAmount);
    }

    [Fact]
    public void TenMinutesInTheLongFormatShowTenThenNineFiftyNine()
    {
        var w = BuildText(CountdownTextWidget.TimerFormat.MinuteTwoDigitSecondTwoDigit);
        var text = w.GetComponent<TextElement>()!;
        w.StartCountdown(600f);
        _rig.Tick();
        Assert.Equal("10:00", text.Text);
        // Together with the first tick this makes 64 frames, leaving exactly 599 s, which is
        // already shown as 9:59.
        _rig.Tick(63);
        Assert.Equal("09:59", text.Text);
    }

    // Seconds left after starting a 5 s countdown with a 3 s warning, and the pulse strength sin(frac(t) × π) then.
    [Theory]
    [InlineData(4.0, 0.0)]
    [InlineData(3.25, 0.0)]
    [InlineData(3.0, 0.0)]
    [InlineData(2.75, 0.70710678)]
    [InlineData(2.5, 1.0)]
    [InlineData(2.0, 0.0)]
    [InlineData(1.5, 1.0)]
    [InlineData(0.25, 0.70710678)]
    public void TheWarningPulsesOncePerSecondInTheLastThreeSeconds(double left, double pulse)
    {
        var text = BuildText(CountdownTextWidget.TimerFormat.SecondMinDigit, warning: true);
        var clock = BuildClock(CountdownClockWidget.TimerFormat.SecondMinDigit, warning: true);
        text.StartCountdown(5f);
        clock.StartCountdown(5f);
        // Turns the seconds left into frames already run: 2.75 left means 2.25 s, or 144 frames.
        // The 3.25 case lies outside the warning, so its pulse stays 0 although the sine alone
        // would give 0.707.
        _rig.Tick((int)Math.Round((5.0 - left) / WidgetRig.Frame));
        Assert.Equal(left, text.TimeLeft, 1e-5);
        var expected = Color.Lerp(Original, Warning, (float)pulse);
        AssertColor(expected, text.GetComponent<TextElement>()!.Color);
        AssertColor(expected, clock.timerText!.Color);
        AssertColor(expected, clock.fillImage!.Color);
        // The pulse adds up to 40 percent to the original scale of 2, so full strength gives 2.8.
        var scale = 2f * (1f + (0.4f * (float)pulse));
        Assert.Equal(scale, text.Transform.LocalScale.X, 1e-4f);
        Assert.Equal(scale, text.Transform.LocalScale.Y, 1e-4f);
    }

    /// <summary>
    /// With no time left the pulse formula gives 0 and so the original colour; ending on the
    /// warning colour is therefore a rule of its own.
    /// </summary>
    [Fact]
    public void AtTheEndTheColoursAreExactlyTheWarningColour()
    {
        var clock = BuildClock(CountdownClockWidget.TimerFormat.SecondMinDigit, warning: true);
        clock.StartCountdown(1f);
        _rig.Tick(64);
        Assert.False(clock.IsCountdownActive);
        Assert.Equal(Warning, clock.timerText!.Color);
        Assert.Equal(Warning, clock.fillImage!.Color);
    }

    [Fact]
    public void WithoutWarningsTheColoursAndScaleStay()
    {
        var text = BuildText(CountdownTextWidget.TimerFormat.SecondMinDigit);
        text.StartCountdown(3f);
        // Half a second in, 2.5 s remain, the moment at which an enabled warning would be at full
        // strength.
        _rig.Tick(32);
        Assert.Equal(Original, text.GetComponent<TextElement>()!.Color);
        Assert.Equal(new Vector3(2f, 2f, 1f), text.Transform.LocalScale);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 1e-4f);
        Assert.Equal(expected.G, actual.G, 1e-4f);
        Assert.Equal(expected.B, actual.B, 1e-4f);
        Assert.Equal(expected.A, actual.A, 1e-4f);
    }
}

public class CountdownRealClockWidgetTests
{
    private readonly WidgetRig _rig = new();
    /// <summary>
    /// Starts ten minutes before midnight UTC and moves only when a test sets it, so the results
    /// don't depend on the machine's time.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 14, 23, 50, 0, DateTimeKind.Utc));

    /// <summary>
    /// Sets the scene's wall clock before the widget exists and fixes the zone to UTC unless one is
    /// given, which keeps the machine's own time zone out of the results.
    /// </summary>
    private CountdownRealClockWidget Build(TimeZoneInfo? zone = null)
    {
        _rig.Scene.WallClock = _clock;
        var o = WidgetRig.MakeRectObject("Wall Clock", null, new Vector2(300f, 100f));
        var fill = WidgetRig.MakeRectObject("Fill", o, new Vector2(300f, 20f)).AddComponent<Image>();
        fill.Type = ImageType.Filled;
        var text = WidgetRig.MakeRectObject("Text", o, new Vector2(300f, 80f)).AddComponent<TextElement>();
        var w = o.AddComponent<CountdownRealClockWidget>();
        w.fillImage = fill;
        w.timerText = text;
        w.TimeZone = zone ?? TimeZoneInfo.Utc;
        _rig.Scene.Add(o, _rig.Root);
        return w;
    }

    /// <summary>
    /// The kind is Unspecified because the widget reads an end time in its own TimeZone, not as UTC
    /// or machine time.
    /// </summary>
    private static DateTime Local(int day, int hour, int minute, int second = 0) => new(2026, 3, day, hour, minute, second, DateTimeKind.Unspecified);

    [Fact]
    public void ItStartsAtZeroAndAnEndAlreadyPastFinishesOnTheFirstFrame()
    {
        var w = Build();
        Assert.Equal("00:00", w.timerText!.Text);
        var finished = 0;
        w.OnCountdownFinished += () => finished++;
        // The end is fifty minutes in the past, so the first tick finishes the countdown; the ten
        // ticks further down check that it doesn't finish again.
        w.StartCountdown(Local(14, 23, 0), TimeSpan.FromHours(1));
        _rig.Tick();
        Assert.Equal(1, finished);
        Assert.False(w.IsCountdownActive);
        Assert.Equal(("00:00", 0f), (w.timerText.Text, w.fillImage!.FillAmount));
        _rig.Tick(10);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ItCountsAcrossMidnightAndFinishesAfterTheEnd()
    {
        var w = Build();
        var finished = 0;
        w.OnCountdownFinished += () => finished++;
        // From 23:50 to 00:20 leaves 30 of 40 minutes, a fill of 0.75. The text is hours and
        // minutes.
        w.StartCountdown(Local(15, 0, 20), TimeSpan.FromMinutes(40));
        _rig.Tick();
        Assert.Equal("00:30", w.timerText!.Text);
        Assert.Equal(0.75f, w.fillImage!.FillAmount, 1e-3f);

        _clock.UtcNow = new DateTime(2026, 3, 15, 0, 0, 30, DateTimeKind.Utc);
        _rig.Tick();
        // 19.5 minutes are left. The text drops the half minute, whereas the fill keeps it.
        Assert.Equal("00:19", w.timerText.Text);
        Assert.Equal(19.5f / 40f, w.fillImage.FillAmount, 1e-3f);

        // Exactly at the end the countdown is still running; it finishes once the clock is past
        // the end, here one second later.
        _clock.UtcNow = new DateTime(2026, 3, 15, 0, 20, 0, DateTimeKind.Utc);
        _rig.Tick();
        Assert.Equal(0, finished);
        _clock.UtcNow = _clock.UtcNow.AddSeconds(1);
        _rig.Tick();
        Assert.Equal(1, finished);
        Assert.Equal("00:00", w.timerText.Text);
    }

    [Fact]
    public void AClockSetBackShowsTheLongerWaitAndSetForwardAgainResumes()
    {
        var w = Build();
        w.StartCountdown(Local(15, 0, 20), TimeSpan.FromMinutes(30));
        _rig.Tick();
        Assert.Equal("00:30", w.timerText!.Text);
        // Three hours back leave 3:30, more than the 30-minute duration, so the fill stops at 1
        // while the text shows the real wait.
        _clock.UtcNow = _clock.UtcNow.AddHours(-3);
        _rig.Tick();
        Assert.Equal("03:30", w.timerText.Text);
        Assert.Equal(1f, w.fillImage!.FillAmount);
        Assert.True(w.IsCountdownActive);
        // Undoes the three hours and adds twenty minutes, leaving 10 of the 30.
        _clock.UtcNow = _clock.UtcNow.AddHours(3).AddMinutes(20);
        _rig.Tick();
        Assert.Equal("00:10", w.timerText.Text);
        Assert.Equal(1f / 3f, w.fillImage.FillAmount, 1e-4f);
    }

    /// <summary>
    /// Only the hours and minutes within a day appear: 25 h 10 min is shown as 01:10, and two full
    /// days as 00:00.
    /// </summary>
    [Theory]
    [InlineData(25 * 60 + 10, "01:10")]
    [InlineData(59, "00:59")]
    [InlineData(23 * 60 + 59, "23:59")]
    [InlineData(48 * 60, "00:00")]
    public void WholeDaysAreNotShown(int minutesLeft, string expected)
    {
        var w = Build();
        // The extra 30 s show that minutes are rounded down, since rounding up would give 01:11 in
        // the first case. The three-day duration is longer than each wait in the table.
        w.StartCountdown(Local(14, 23, 50).AddMinutes(minutesLeft).AddSeconds(30), TimeSpan.FromDays(3));
        _rig.Tick();
        Assert.Equal(expected, w.timerText!.Text);
    }

    [Fact]
    public void UnderAMinuteLeftKeepsShowingZeroUntilTheEnd()
    {
        var w = Build();
        var finished = 0;
        w.OnCountdownFinished += () => finished++;
        w.StartCountdown(Local(14, 23, 50, 40), TimeSpan.FromMinutes(1));
        _rig.Tick();
        // 40 of 60 s remain, but the fill is 0 and not two thirds: below a minute it empties
        // together with the text.
        Assert.Equal(("00:00", 0f), (w.timerText!.Text, w.fillImage!.FillAmount));
        _clock.UtcNow = _clock.UtcNow.AddSeconds(41);
        _rig.Tick();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void TheEndTimeIsReadInTheWidgetsTimeZone()
    {
        // A zone made in code doesn't depend on the time zones installed on the machine, and the
        // half hour shows that offsets aren't cut to whole hours.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus Five Thirty", TimeSpan.FromMinutes(330), "Plus Five Thirty", "Plus Five Thirty");
        var w = Build(zone);
        // 23:50 UTC is 05:20 local on the next day.
        Assert.Equal(Local(15, 5, 20), w.LocalNow);
        w.StartCountdown(Local(15, 6, 0), TimeSpan.FromHours(1));
        _rig.Tick();
        Assert.Equal("00:40", w.timerText!.Text);
    }
}

public class CountdownImageWidgetTests
{
    private readonly WidgetRig _rig = new();
    /// <summary>
    /// The widths differ so that a test can tell whether the image took the size of the sprite it
    /// shows. The array runs from 1 to 3 and is played from its end.
    /// </summary>
    private readonly Sprite[] _numbers = { WidgetRig.MakeSprite("1", 40, 60), WidgetRig.MakeSprite("2", 50, 60), WidgetRig.MakeSprite("3", 60, 60) };
    private readonly Sprite _go = WidgetRig.MakeSprite("Go", 120, 60);

    /// <summary>
    /// The Image is added before the widget that draws on it. Without a final sprite the countdown
    /// has one stage fewer.
    /// </summary>
    private CountdownImageWidget Build(bool final)
    {
        var o = WidgetRig.MakeRectObject("Count", null, new Vector2(10f, 10f));
        o.AddComponent<Image>();
        var w = o.AddComponent<CountdownImageWidget>();
        w.numberSprites = _numbers;
        w.finalSprite = final ? _go : null;
        _rig.Scene.Add(o, _rig.Root);
        return w;
    }

    /// <summary>
    /// Plays a countdown for 5 s, longer than the 3 s that four stages take, and returns when each
    /// picture first appeared, when the event fired and when the object was first seen hidden, in
    /// seconds from the start. The handler is attached before starting so that no event is missed.
    /// HiddenAt stays NaN if the object never hides, which then fails the comparison.
    /// </summary>
    private (List<(double T, string Name)> Shown, List<double> Events, double HiddenAt) Run(CountdownImageWidget w, bool wait)
    {
        var shown = new List<(double, string)>();
        var events = new List<double>();
        var hiddenAt = double.NaN;
        var start = _rig.Now;
        w.OnCountdownFinished += () => events.Add(_rig.Now - start);
        w.StartCountdown(wait);
        var image = w.GetComponent<Image>()!;
        for (var i = 0; i < 5 * 64; i++)
        {
            _rig.Tick();
            // Pictures count only while the object is active, so the sprite left on a hidden image
            // isn't recorded.
            if (w.Object.ActiveSelf && (shown.Count == 0 || shown[^1].Item2 != image.Sprite!.Name))
            {
                shown.Add((_rig.Now - start, image.Sprite!.Name));
            }

            if (!w.Object.ActiveSelf && double.IsNaN(hiddenAt))
            {
                hiddenAt = _rig.Now - start;
            }
        }

        return (shown, events, hiddenAt);
    }

    [Fact]
    public void ItIsHiddenUntilStarted()
    {
        var w = Build(final: true);
        Assert.False(w.Object.ActiveSelf);
        Assert.False(w.IsCountdownActive);
    }

    /// <summary>
    /// Each stage lasts 0.75 s. With a final picture the event comes as that picture appears, at
    /// 2.25 s, or at its end, at 3.0 s, when wait is true. Without one, both moments coincide and
    /// wait makes no difference.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2.25, 3.0, 4)]
    [InlineData(true, true, 3.0, 3.0, 4)]
    [InlineData(false, false, 2.25, 2.25, 3)]
    [InlineData(false, true, 2.25, 2.25, 3)]
    public void ThePicturesPlayFromTheLastAndTheEventFiresOnce(bool final, bool wait, double eventAt, double hiddenAt, int stages)
    {
        var w = Build(final);
        var (shown, events, hidden) = Run(w, wait);
        Assert.Equal(stages, w.StageCount);
        var names = shown.Select(s => s.Name).ToArray();
        Assert.Equal(final ? new[] { "3", "2", "1", "Go" } : new[] { "3", "2", "1" }, names);
        // Changes are noticed only on a tick, so a time may be off by a frame; half a frame more
        // absorbs rounding.
        const double tol = 1.5 * WidgetRig.Frame;
        Assert.Equal(0.75, shown[1].T, tol);
        Assert.Equal(1.5, shown[2].T, tol);
        Assert.Single(events);
        Assert.Equal(eventAt, events[0], tol);
        Assert.Equal(hiddenAt, hidden, tol);
        Assert.False(w.IsCountdownActive);
    }

    [Fact]
    public void EachPictureTakesItsOwnSizeAndScalesAndFadesOverItsTime()
    {
        var w = Build(final: true);
        w.StartCountdown(false);
        // 24 frames are 0.375 s, half of a stage, so the scale should be 1.25 and the alpha 0.5.
        _rig.Tick(24);
        var image = w.GetComponent<Image>()!;
        Assert.Equal("3", image.Sprite!.Name);
        Assert.Equal(new Vector2(60f, 60f), image.Rect.SizeDelta);
        var f = (float)(24 * WidgetRig.Frame / 0.75);
        Assert.Equal(1f + (0.5f * f), w.Transform.LocalScale.X, 1e-4f);
        Assert.Equal(1f - f, image.Color.A, 1e-4f);
        // Brings the total to 154 frames, about 2.4 s, which is inside the final stage that begins
        // at 2.25 s.
        _rig.Tick(130);
        Assert.Equal("Go", image.Sprite!.Name);
        Assert.Equal(new Vector2(120f, 60f), image.Rect.SizeDelta);
    }
}
