/*
 * Tests a flip-book that shows a set of sprites in turn on an Image. The picture follows from the
 * played time x framesPerSecond, wrapped over the set, where the time runs at sequenceTimeScale
 * and ignores the game's time scale. A frame shows the picture for the time played before it, so
 * the first frame after a start shows picture 0. Build uses four pictures at 10 per second by
 * default, a loop of 0.4 s.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Widgets.FeedbackEffects;

namespace Tovenrik.Widgets.Tests.Feedback;

public class ImageSequenceWidgetTests
{
    private readonly WidgetRig _rig = new();
    private readonly Sprite[] _pictures = Enumerable.Range(0, 4).Select(i => WidgetRig.MakeSprite($"frame{i}")).ToArray();

    private (ImageSequenceWidget Widget, Image Image) Build(bool playOnEnable = true, float sequenceTimeScale = 1f, int fps = 10)
    {
        var o = WidgetRig.MakeRectObject("FlipBook", null, new Vector2(100f, 100f));
        var image = o.AddComponent<Image>();
        var widget = o.AddComponent<ImageSequenceWidget>();
        widget.spriteSet = _pictures;
        widget.playOnEnable = playOnEnable;
        widget.sequenceTimeScale = sequenceTimeScale;
        widget.framesPerSecond = fps;
        _rig.Scene.Add(o, _rig.Root);
        return (widget, image);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)] // the game paused: the flip-book runs on real time
    [InlineData(0.25f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(1f, -1f)] // backwards
    public void EachPictureShowsForOneFrameTimeAndTheLoopRepeats(float gameTimeScale, float sequenceTimeScale)
    {
        _rig.Scene.Time.TimeScale = gameTimeScale;
        var (widget, image) = Build(sequenceTimeScale: sequenceTimeScale);
        var checkedFrames = 0;
        for (var frame = 0; frame < 200; frame++)
        {
            // The picture of this frame is chosen from the sequence time played before it.
            var sequenceTime = frame * WidgetRig.Frame * sequenceTimeScale;
            _rig.Tick();
            // Wraps the time into [0, 0.4) and counts it in pictures. C#'s % keeps the sign, hence
            // the added 0.4 for backward play: -0.125 becomes 0.275, slot 2.75, picture 2.
            var slot = ((sequenceTime % 0.4) + 0.4) % 0.4 * 10.0;
            // At scale 1 the time meets a multiple of 0.1 s once in 32 frames. There rounding
            // decides the side, so the frame is skipped.
            if (Math.Abs(slot - Math.Round(slot)) < 1e-6)
            {
                continue; // on a picture boundary, either neighbour is right
            }

            var expected = (int)Math.Floor(slot);
            Assert.Equal(expected, widget.CurrentSpriteIndex);
            Assert.Same(_pictures[expected], image.Sprite);
            checkedFrames++;
        }

        // Guards against a loop that skips nearly everything: scale 1 checks 193 of the 200
        // frames, and scale 2 checks 187.
        Assert.True(checkedFrames > 150);
    }

    [Fact]
    public void StopKeepsThePictureAndPlayStartsOverFromTheFirst()
    {
        var (widget, image) = Build();
        _rig.Tick(15); // 14/64 s played: third picture
        Assert.Same(_pictures[2], image.Sprite);
        widget.Stop();
        Assert.False(widget.IsPlaying);
        _rig.Tick(30);
        Assert.Same(_pictures[2], image.Sprite);
        // Stop keeps the picture but Play resets the time, so the next frame shows picture 0
        // instead of going on from the third.
        widget.Play();
        Assert.True(widget.IsPlaying);
        _rig.Tick();
        Assert.Same(_pictures[0], image.Sprite);
    }

    [Fact]
    public void WithoutPlayOnEnableItWaitsForPlay()
    {
        var (widget, image) = Build(playOnEnable: false);
        _rig.Tick(10);
        Assert.False(widget.IsPlaying);
        Assert.Null(image.Sprite);
        // An index of -1 means that no picture is chosen.
        Assert.Equal(-1, widget.CurrentSpriteIndex);
    }

    /// <summary>
    /// A negative rate holds still too; only a negative sequenceTimeScale plays backwards.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void AFrameRateOfZeroOrLessHoldsTheFirstPicture(int fps)
    {
        var (_, image) = Build(fps: fps);
        _rig.Tick(50);
        Assert.Same(_pictures[0], image.Sprite);
    }

    [Fact]
    public void AnEmptySetShowsNothing()
    {
        var (widget, image) = Build();
        // The set is emptied after playback has started. The widget goes on playing with nothing
        // to show, so IsPlaying stays true while the index is -1.
        widget.spriteSet = Array.Empty<Sprite?>();
        _rig.Tick(10);
        Assert.Null(image.Sprite);
        Assert.Equal(-1, widget.CurrentSpriteIndex);
        Assert.True(widget.IsPlaying);
    }
}
