/*
 * Plays the game through its screens and checks what the player hears and sees: sounds, settings
 * switches, emoji bounce, pop-up layout, contrast and draw order. The sound tests put a recording
 * output behind the scene's SoundPlayer, then compare the recorded calls by order, pan, volume and
 * pitch. When that output is attached matters, because calls made earlier are not in the record.
 * The settings tests read the store as well as the live objects, and the layout tests compare
 * screen rectangles, colours, sprites or the order of the object tree.
 */
using System.Numerics;
using KitchenFling.Game.Flow;
using KitchenFling.Game.Screens;
using KitchenFling.Game.Tests.Screens;
using KitchenFling.Game.World;
using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Tests.Feel;

public sealed class FeelTests
{
    // A running fan left of the middle, a strawberry above a knife on the right, and the body high on the left above
    // a coin and a pot; an orange stays alive, so the run is lost when the body lands in the pot.
    private static readonly string RunLevel = TestLevels.Kitchen("""
        {"kind": "start", "x": -3, "y": 4},
        {"kind": "coin", "x": -3, "y": 2.2},
        {"kind": "pot", "x": -3, "y": 0},
        {"kind": "fan", "x": -1, "y": 0, "length": 2, "minForce": 0.1, "maxForce": 0.3, "isRunningDefault": true},
        {"kind": "knife", "x": 3, "y": 0},
        {"kind": "enemy", "type": "strawberry", "x": 3, "y": 2.5},
        {"kind": "enemy", "type": "orange", "x": 1.5, "y": 0.4}
        """);

    /// <summary>
    /// Plays a drag as four mouse states: pressed at the start, halfway and at the end, then
    /// released at the end. Each state gets its own step, so the game sees the press, the movement
    /// and the release one after the other.
    /// </summary>
    private static void Drag(ScreensGame g, Vector2 from, Vector2 to)
    {
        void Mouse(Vector2 p, bool down) => g.Host.Input(raw =>
        {
            raw.MouseInsideWindow = true;
            raw.MouseLeftDown = down;
            // Points are given with the origin at the bottom, but the raw mouse counts from the
            // top, so Y is flipped: on a screen 960 high, 500 becomes 460.
            raw.MousePosition = new Vector2(p.X, g.Scene.Screen.Height - p.Y);
        });

        foreach (var (p, down) in new[] { (from, true), (Vector2.Lerp(from, to, 0.5f), true), (to, true), (to, false) })
        {
            Mouse(p, down);
            g.Step();
        }
    }

    /// <summary>
    /// Turns a call into a short word so that a whole run can be compared as one list. A stopped
    /// loop does not say which effect it was, and kinds without a case of their own, such as
    /// StopAll, appear under their kind's name.
    /// </summary>
    private static string Describe(SoundCall c) => c.Kind switch
    {
        SoundCallKind.Play => c.Effect.ToString(),
        SoundCallKind.LoopStart => "loop " + c.Effect,
        SoundCallKind.LoopStop => "stop loop",
        _ => c.Kind.ToString(),
    };

    [Fact]
    public void AScriptedRunSoundsEachEventInOrderFromWhereItHappened()
    {
        using var g = new ScreensGame(null, RunLevel, TestLevels.Quiet());
        var sound = new RecordingSoundOutput(g.Scene);
        // The recorder has to be in place before the menu opens, because the level's fan starts
        // humming there and the expected list begins with it.
        SoundPlayer.Of(g.Scene).UseOutput(sound);
        g.ToMenu();
        // The level already runs behind the menu, so the chop is heard before the start button is
        // pressed.
        g.StepUntil("the strawberry falls on the knife", () => sound.Plays.Any(c => c.Effect == SoundEffect.Chop), 5);
        g.StepSeconds(0.5);

        g.Host.Tap("StartButton");
        g.StepUntil("the run starts", () => g.State == GameState.Gameplay, 2);

        // A short drag straight down: the body is flung down into the coin and the pot.
        var input = g.Objects.InputController;
        Drag(g, new Vector2(270f, 500f), new Vector2(270f, 440f));
        Assert.Equal(1, input.FlingCount);
        g.StepUntil("the failure screen", () => g.State == GameState.FinishFail, 6);
        g.Step(30);
        g.Host.Tap("RetryButton");
        g.StepUntil("back in the menu", () => g.State == GameState.Menu, 2);
        g.Step(2);

        // The whole list is compared, so an extra, missing or repeated sound fails too. The two
        // button presses are start and retry; the hum stops after the loss and starts again once
        // the menu is back.
        Assert.Equal(
            ["loop FanHum", "Chop", "ButtonPress", "Fling", "Coin", "Splash", "Loss", "stop loop", "ButtonPress", "loop FanHum"],
            sound.Calls.Select(Describe).ToArray());

        // Takes the first play of an effect and throws if there is none. Later plays of the same
        // effect are not looked at, which is why the two button presses are checked separately
        // below.
        SoundCall Only(SoundEffect e) => sound.Plays.First(c => c.Effect == e);
        var fan = sound.Calls[0];
        // Pan follows the place of the event, negative to the left. The fan at x -1 is only
        // slightly left, the knife at x 3 is clearly right, and the body's own sounds at x -3 are
        // clearly left.
        Assert.InRange(fan.Pan, -0.4f, -0.02f);
        Assert.Equal(Fan.HumVolume, fan.Volume, 3);
        Assert.InRange(Only(SoundEffect.Chop).Pan, 0.2f, SoundPlayer.PanWidth);
        foreach (var left in new[] { SoundEffect.Fling, SoundEffect.Coin, SoundEffect.Splash })
        {
            Assert.InRange(Only(left).Pan, -SoundPlayer.PanWidth, -0.2f);
        }

        // The loss belongs to no place in the kitchen, so it must sit exactly in the middle.
        Assert.Equal(0f, Only(SoundEffect.Loss).Pan);
        Assert.All(sound.Plays.Where(c => c.Effect == SoundEffect.ButtonPress), c => Assert.InRange(c.Pan, -0.05f, 0.05f));

        // The drag was short: a soft, low whoosh.
        var fling = Only(SoundEffect.Fling);
        Assert.InRange(fling.Volume, 0.35f, 0.6f);
        Assert.InRange(fling.Pitch, 0.85f, 1.0f);
    }

    [Fact]
    public void AStrongFlingWhooshesLouderAndHigherThanAWeakOne()
    {
        using var g = new ScreensGame(null, TestLevels.Quiet());
        var sound = new RecordingSoundOutput(g.Scene);
        SoundPlayer.Of(g.Scene).UseOutput(sound);
        g.ToMenu();
        g.Manager.StartGameplay();
        var input = g.Objects.InputController;
        var dpi = InputHandlerDpi(g);
        // Drag lengths are given in inches and multiplied by the screen's dpi, here 0.2 and then
        // 1.5 inches, so the comparison does not depend on the resolution.
        Drag(g, new Vector2(100f, 300f), new Vector2(100f + (0.2f * dpi), 300f));
        g.Step(60);
        Drag(g, new Vector2(100f, 300f), new Vector2(100f + (1.5f * dpi), 300f));
        var flings = sound.Plays.Where(c => c.Effect == SoundEffect.Fling).ToList();
        Assert.Equal(2, flings.Count);
        Assert.True(flings[1].Volume > flings[0].Volume + 0.4f, $"{flings[0].Volume} then {flings[1].Volume}");
        Assert.True(flings[1].Pitch > flings[0].Pitch + 0.25f, $"{flings[0].Pitch} then {flings[1].Pitch}");
        // A pull of five inches is measured directly, without another drag, and must read as full
        // strength, 1.
        Assert.Equal(1f, input.StrengthOf(input.Measure(input.initialMousePos + new Vector3(5f * dpi, 0f, 0f)).Force), 3);
    }

    private static float InputHandlerDpi(ScreensGame g) => g.Scene.Screen.Dpi;

    [Theory]
    [InlineData("jelly", SoundEffect.Boing)]
    [InlineData("shelf", SoundEffect.Thud)]
    [InlineData("blender", SoundEffect.Blend)]
    public void EachMechanismSoundsWhenTheBodyMeetsIt(string kind, SoundEffect expected)
    {
        // Each piece lies under the start point at x 0, so the body falls onto it without a throw.
        // That is also why the pan must stay within 0.2 of the middle.
        var piece = kind switch
        {
            "jelly" => """{"kind": "jelly", "x": 0, "y": 0.2, "w": 2, "Force": 4}""",
            "shelf" => """{"kind": "shelf", "x": 0.5, "y": 2, "w": 2.4, "isRunningDefault": true}""",
            _ => """{"kind": "blender", "x": 0, "y": 0}""",
        };
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay as they are.
        using var g = new ScreensGame(null, TestLevels.Kitchen($$"""
            {"kind": "start", "x": 0, "y": 3.2},
            {{piece}},
            {"kind": "enemy", "type": "orange", "x": -3.5, "y": 0.4}
            """));
        var sound = new RecordingSoundOutput(g.Scene);
        SoundPlayer.Of(g.Scene).UseOutput(sound);
        g.ToMenu();
        g.Manager.StartGameplay();
        g.StepUntil($"the {kind} sounds", () => sound.Plays.Any(c => c.Effect == expected), 3);
        Assert.InRange(sound.Plays.First(c => c.Effect == expected).Pan, -0.2f, 0.2f);
    }

    [Fact]
    public void AWallButtonClicksOnceAndTheFanItStopsFallsSilent()
    {
        using var g = new ScreensGame(null, TestLevels.Kitchen("""
            {"kind": "start", "x": -3, "y": 0.45},
            {"kind": "fan", "name": "f", "x": 1, "y": 0, "length": 4, "minForce": 0.1, "maxForce": 0.5, "isRunningDefault": true},
            {"kind": "button", "x": -4.55, "y": 3, "target": "f"},
            {"kind": "enemy", "type": "orange", "x": 3.5, "y": 0.4}
            """));
        var sound = new RecordingSoundOutput(g.Scene);
        SoundPlayer.Of(g.Scene).UseOutput(sound);
        g.ToMenu();
        g.Step();
        var button = g.Scene.FindAll<MechanicButton>().Single();
        // The button is pressed twice on purpose: the expected list holds one click and one
        // stopped loop, so the second press must do nothing.
        button.PressedButton();
        button.PressedButton();
        Assert.Equal(["loop FanHum", "Click", "stop loop"], sound.Calls.Select(Describe).ToArray());
        // The button hangs at x -4.55, far to the left, and its click must come from there.
        Assert.True(sound.Calls[1].Pan < -0.5f, $"pan {sound.Calls[1].Pan}");
    }

    [Fact]
    public void TheSoundAndReducedMotionSwitchesAreStoredAndApplied()
    {
        // The store outlives both games below, so the second one starts from what the first one
        // wrote.
        var store = SettingsStore.InMemory();
        // The block disposes the first game before the second is built. Level events are
        // process-wide and the input handler has one live instance, so the two must not overlap.
        using (var g = new ScreensGame(store))
        {
            g.ToMenu();
            // Attached after the menu has opened, so the record starts with the press on the
            // settings button.
            var sound = new RecordingSoundOutput(g.Scene);
            SoundPlayer.Of(g.Scene).UseOutput(sound);
            Assert.True(SoundPlayer.Of(g.Scene).Enabled);
            Assert.True(Haptics.Of(g.Scene).ShakeCamera);

            g.Host.Tap("SettingsButton");
            g.Step(2);
            g.Host.Tap("SoundToggle");
            g.Step(2);
            g.Host.Tap("ReducedMotionToggle");
            g.Step(2);
            // The fallback is the opposite of the expected value, here and in the next check, so a
            // switch that was never stored fails the test.
            Assert.Equal(0, store.GetInt(SettingsKeys.IsSoundEnabled, 1));
            Assert.Equal(1, store.GetInt(SettingsKeys.IsReducedMotionEnabled, 0));
            Assert.False(SoundPlayer.Of(g.Scene).Enabled);
            Assert.False(Haptics.Of(g.Scene).ShakeCamera);

            // With the sound off nothing reaches the output, the switches' own presses included.
            Assert.Equal(["ButtonPress", "StopAll"], sound.Calls.Select(Describe).ToArray());
        }

        using (var g = new ScreensGame(store))
        {
            g.ToMenu();
            // Both settings must apply as the game starts, before the pop-up has been opened.
            Assert.False(SoundPlayer.Of(g.Scene).Enabled);
            Assert.False(Haptics.Of(g.Scene).ShakeCamera);
            g.Screens.Settings.Show();
            Assert.False(g.Screens.Settings.SoundToggle!.IsOn);
            Assert.True(g.Screens.Settings.ReducedMotionToggle!.IsOn);
            Assert.Equal(1, store.GetInt(SettingsKeys.IsVibrationEnabled, 1));
        }
    }

    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 100f * EmojiLoopPanel.ReducedBounce)]
    public void ReducedMotionShrinksTheSuccessEmojisBounce(bool reduced, float rise)
    {
        var store = SettingsStore.InMemory();
        // Stored before the game is built, so that the game starts with the setting in place.
        store.SetInt(SettingsKeys.IsReducedMotionEnabled, reduced ? 1 : 0);
        using var g = new ScreensGame(store);
        g.ToMenu();
        // The state is set directly, so the success screen shows without a level being played.
        g.Manager.ChangeCurrentGameState(GameState.FinishSuccess);
        var emoji = g.Screens.FinishSuccess.emojiImage.Transform;
        var rest = g.Screens.FinishSuccess._emojiStartPos;
        var top = 0f;
        var scale = 0f;
        // The emoji keeps moving, so its highest point and largest scale over 120 steps are kept,
        // not the values at the end.
        for (var i = 0; i < 120; i++)
        {
            g.Step();
            top = MathF.Max(top, emoji.LocalPosition.Y - rest.Y);
            scale = MathF.Max(scale, emoji.LocalScale.X);
        }

        // The peak can fall between two steps, hence the tolerance of one unit.
        Assert.Equal(rise, top, 1f);
        // The scale grows in proportion to the rise: 1.3 for the full bounce of 100, and closer to
        // 1 the smaller the bounce.
        Assert.Equal(1f + (0.3f * rise / 100f), scale, 0.02f);
    }

    [Fact]
    public void TheSettingsPopUpHoldsEverySwitchInsideItsCard()
    {
        using var g = new ScreensGame();
        g.ToMenu();
        g.Screens.Settings.Show();
        g.Step(2);
        var card = g.Scene.Find("Card")!.GetComponent<UIRect>()!.ScreenRect();
        foreach (var name in new[] { "VibrationRow", "SoundRow", "ReducedMotionRow", "TermsOfUseButton", "PrivacyPolicyButton", "Version" })
        {
            var r = g.Scene.Find(name)!.GetComponent<UIRect>()!.ScreenRect();
            // Half a unit of slack on each side lets rounding pass but not a row that really
            // sticks out.
            Assert.True(r.XMin >= card.XMin - 0.5f && r.XMax <= card.XMax + 0.5f && r.YMin >= card.YMin - 0.5f && r.YMax <= card.YMax + 0.5f, $"{name} {r} outside the card {card}");
        }

        // The close button sits on the card's corner, on screen.
        var close = g.Scene.Find("CloseButton")!.GetComponent<UIRect>()!.ScreenRect();
        // This button may reach beyond the card's edge, so it is held to the screen instead.
        Assert.True(close.XMin >= 0f && close.XMax <= g.Scene.Screen.Width && close.YMin >= 0f && close.YMax <= g.Scene.Screen.Height, $"close {close}");

        // The names run from top to bottom and Y grows upwards, so each row's upper edge must be
        // at or below the lower edge of the row before it. A new row has to be added at its place
        // in this order.
        var rows = new[] { "VibrationRow", "SoundRow", "ReducedMotionRow", "TermsOfUseButton" }
            .Select(n => g.Scene.Find(n)!.GetComponent<UIRect>()!.ScreenRect()).ToList();
        for (var i = 1; i < rows.Count; i++)
        {
            Assert.True(rows[i].YMax <= rows[i - 1].YMin, $"row {i} overlaps the one above");
        }
    }

    /// <summary>Contrast of two colours as the web's accessibility guidelines measure it (1 to 21).</summary>
    private static double Contrast(Color a, Color b)
    {
        // Luminance runs from 0 for black to 1 for white, since the three weights add up to 1.
        // Green counts most and alpha is left out.
        static double Luminance(Color c)
        {
            // Undoes the display's gamma: very dark values are scaled linearly, the rest follow a
            // power curve.
            static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
        }

        var (la, lb) = (Luminance(a), Luminance(b));
        // The lighter colour goes on top, so the order of the arguments does not matter. Black on
        // white gives 1.05 / 0.05 = 21, and two equal colours give 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The small texts of the menu and its pop-up against the card behind each.</summary>
    [Theory]
    [InlineData("Version")]
    [InlineData("HintText")]
    [InlineData("LinkNoticeTitle")]
    [InlineData("LinkNoticeAddress")]
    public void SmallTextsReadAtLeastFourAndAHalfToOneAgainstTheirCard(string name)
    {
        using var g = new ScreensGame();
        g.ToMenu();
        var text = g.Scene.Find(name)!.GetComponent<TextElement>()!;
        // The background is taken from the text's direct parent, which must carry the Image.
        // Putting another object between the text and its card breaks this test.
        var card = text.Transform.Parent!.Object.GetComponent<Image>()!;
        Assert.True(Contrast(text.Color, card.Color) >= 4.5, $"{name}: {Contrast(text.Color, card.Color):0.00} : 1");
    }

    [Fact]
    public void TheSoundRowsIconIsCrossedOutWhileSoundIsOff()
    {
        using var g = new ScreensGame();
        g.ToMenu();
        g.Screens.Settings.Show();
        g.Step();
        var icon = g.Scene.Find("SoundIcon")!.GetComponent<Image>()!;
        var on = icon.Sprite;
        // Same compares references, so the test counts on ScreenStyle handing out one shared
        // object per sprite.
        Assert.Same(ScreenStyle.Sprite(InterfaceSprites.IconSound), on);

        // The click handler is called directly, so the test does not depend on where the toggle
        // lies on screen.
        g.Screens.Settings.SoundToggle!.OnPointerClick(new PointerEventData());
        g.Step();
        Assert.False(g.Manager.IsSoundEnabled);
        Assert.Same(ScreenStyle.Sprite(InterfaceSprites.IconSoundOff), icon.Sprite);

        // Stored off, the pop-up opens with the crossed-out icon; switched on again, the loudspeaker is back.
        g.Screens.Settings.Hide();
        g.Step();
        g.Screens.Settings.Show();
        g.Step();
        Assert.Same(ScreenStyle.Sprite(InterfaceSprites.IconSoundOff), icon.Sprite);
        g.Screens.Settings.SoundToggle!.OnPointerClick(new PointerEventData());
        g.Step();
        Assert.Same(on, icon.Sprite);
        Assert.Same(ScreenStyle.Sprite(InterfaceSprites.IconVibration), g.Scene.Find("VibrationIcon")!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void TheSuccessConfettiIsDrawnUnderTheTitleTheMessageAndTheButton()
    {
        using var g = new ScreensGame();
        g.ToMenu();
        var canvas = g.Screens.FinishSuccess.GetComponent<Canvas>()!;

        // The interface draws a canvas's tree depth first, in child order: what comes later is drawn on top.
        var order = new List<string>();
        // Writes a parent before its children and siblings in order, so a later place in the list
        // means drawn later.
        void Walk(Transform t)
        {
            order.Add(t.Object.Name);
            for (var i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i));
            }
        }

        Walk(canvas.Transform);
        // With several cannons the last one counts, because everything named below must come after
        // all of them. Without a cannon this is -1 and the next check fails.
        var lastCannon = order.LastIndexOf("ConfettiCannon");
        Assert.True(lastCannon > order.IndexOf("Card"));
        foreach (var name in new[] { "Title", "Emoji", "Subtitle", "DoneButton" })
        {
            // A name that is missing from the tree gives -1 and fails here as well.
            Assert.True(order.IndexOf(name) > lastCannon, $"{name} is drawn under the confetti");
        }
    }
}
