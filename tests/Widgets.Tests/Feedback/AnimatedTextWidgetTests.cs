/*
 * Tests a typewriter effect that empties a text element and shows its text again one character at
 * a time. A cycle lasts startDelay + endDelay + timePerCharacter x (length + 1), and ends with
 * OnAnimationFinished; then it restarts, or goes idle if loop is off. Build sets the text and
 * options before adding the object to the scene, since adding it can start the animation. Most
 * tests step the rig in frames of 1/64 s and compare the text at times chosen between two steps of
 * the schedule.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Widgets.FeedbackEffects;

namespace Tovenrik.Widgets.Tests.Feedback;

public class AnimatedTextWidgetTests
{
    private readonly WidgetRig _rig = new();

    private (AnimatedTextWidget Widget, TextElement Text) Build(string text, Action<AnimatedTextWidget>? configure = null)
    {
        var o = WidgetRig.MakeRectObject("Typed", null, new Vector2(400f, 100f));
        var element = o.AddComponent<TextElement>();
        element.Text = text;
        var widget = o.AddComponent<AnimatedTextWidget>();
        configure?.Invoke(widget);
        _rig.Scene.Add(o, _rig.Root);
        return (widget, element);
    }

    // Runs to each time (seconds after the start) and reads the text there; times sit between the schedule's steps.
    private List<string> TextsAt(TextElement text, params double[] times)
    {
        var seen = new List<string>();
        var start = _rig.Now;
        foreach (var t in times)
        {
            while (_rig.Now - start < t - 1e-9)
            {
                _rig.Tick();
            }

            seen.Add(text.Text);
        }

        return seen;
    }

    [Fact]
    public void AbcTypesOneCharacterPerTenthAndRestartsWithTheEvent()
    {
        var (widget, text) = Build("ABC");
        var finished = new List<double>();
        var start = _rig.Now;
        widget.OnAnimationFinished += () => finished.Add(_rig.Now - start);
        // The element is emptied as soon as the widget is live, before any tick, so the whole text
        // is read from FullText.
        Assert.Equal("", text.Text);
        Assert.Equal("ABC", widget.FullText);

        var seen = TextsAt(text, 0.0625, 0.125, 0.25, 0.375, 0.4375, 0.5625, 0.6875, 0.875);
        // A at 0.1, AB at 0.2, ABC at 0.3; past 0.4 the text restarts empty (the restart frame is 0.40625).
        Assert.Equal(new[] { "", "A", "AB", "ABC", "", "A", "AB", "" }, seen);
        // The cycle is 0.1 x 4 = 0.4 s, which falls between frames 25 and 26, so the event comes
        // at 26/64 = 0.40625. Multiples of 1/64 are exact in a double, so no tolerance is needed.
        Assert.Equal(new[] { 0.40625, 0.8125 }, finished);
        Assert.False(widget.IsIdle);
    }

    [Fact]
    public void DelaysHoldTheEmptyTextBeforeAndTheFullTextAfter()
    {
        var (_, text) = Build("Hi", w =>
        {
            w.startDelay = 0.5f;
            w.endDelay = 0.25f;
            w.timePerCharacter = 0.125f;
        });

        // H at 0.625, Hi at 0.75, kept until 0.5 + 0.25 + 0.125 x 3 = 1.125.
        var seen = TextsAt(text, 0.5, 0.609375, 0.640625, 0.765625, 1.109375, 1.15625);
        Assert.Equal(new[] { "", "", "H", "Hi", "Hi", "" }, seen);
    }

    [Fact]
    public void WithoutLoopItEndsIdleWithTheFullTextShown()
    {
        var (widget, text) = Build("Done", w => w.loop = false);
        var finished = 0;
        widget.OnAnimationFinished += () => finished++;
        // Three seconds is far more than the 0.5 s cycle, so a single event shows that it did not
        // loop.
        _rig.Tick(64 * 3);
        Assert.True(widget.IsIdle);
        Assert.Equal("Done", text.Text);
        Assert.Equal(1, finished);

        widget.StartAnimation();
        Assert.Equal("", text.Text);
        _rig.Tick(64);
        Assert.Equal("Done", text.Text);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void WithoutStartOnEnableItStaysEmptyAndIdleUntilStarted()
    {
        var (widget, text) = Build("ABC", w => w.startOnEnable = false);
        var finished = 0;
        widget.OnAnimationFinished += () => finished++;
        _rig.Tick(64 * 2);
        Assert.True(widget.IsIdle);
        Assert.Equal("", text.Text);
        Assert.Equal(0, finished);

        widget.StartAnimation();
        Assert.False(widget.IsIdle);
        // The two idle seconds don't count: the schedule runs from StartAnimation, giving A after
        // 0.1 s and ABC between 0.3 and 0.4.
        Assert.Equal(new[] { "A", "ABC" }, TextsAt(text, 0.125, 0.375));
    }

    [Fact]
    public void ALongFrameThatSkipsPastTheEndStillLeavesTheFullText()
    {
        var (_, text) = Build("Skip", w =>
        {
            w.loop = false;
            w.timePerCharacter = 0.05f;
        });
        // Ticks the scene directly to choose the frame length. At 0.075 s one step of 0.05 has
        // passed.
        _rig.Scene.Tick(0.075);
        Assert.Equal("S", text.Text);
        _rig.Scene.Tick(0.25); // from 0.075 to 0.325, past the end at 0.25
        Assert.Equal("Skip", text.Text);
    }

    [Fact]
    public void AZeroTimePerCharacterShowsTheWholeTextAtOnce()
    {
        var (widget, text) = Build("Now", w =>
        {
            w.timePerCharacter = 0f;
            w.endDelay = 0.5f;
        });
        var finished = 0;
        widget.OnAnimationFinished += () => finished++;
        _rig.Tick();
        Assert.Equal("Now", text.Text);
        // With no typing time the cycle is just the 0.5 s end delay. The 41 frames make about 0.64
        // s, enough for one finish but not for a second.
        _rig.Tick(40);
        Assert.Equal(1, finished);
    }
}
