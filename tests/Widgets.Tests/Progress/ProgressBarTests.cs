/*
 * Checks two fill displays: a bar that drives an image's fill amount, and an unlock picture that
 * passes its progress to a material. Builder methods create the objects, set the fields and only
 * then add them to the scene, so the widget starts with its final settings. Tests call SetFill and
 * either read the result at once or advance the rig in frames of 1/64 s for a timed fill. A timed
 * fill moves at a constant speed, stops on its target and raises OnTimedFillFinished once.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Progress;

namespace Tovenrik.Widgets.Tests.Progress;

public class ProgressBarTests
{
    private readonly WidgetRig _rig = new();

    /// <summary>
    /// Runs no frame itself, so a test sees the state straight after creation and the clock still
    /// stands at zero. The two colours are set in either case but show only when colouring is on.
    /// </summary>
    private GenericProgressBar BuildBar(bool timed = false, float speed = 1f, float startFill = 0f, bool colors = false)
    {
        var o = WidgetRig.MakeRectObject("Bar", null, new Vector2(400f, 40f));
        var fill = WidgetRig.MakeRectObject("Fill", o, new Vector2(400f, 40f)).AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillAmount = startFill;
        var text = WidgetRig.MakeRectObject("Text", o, new Vector2(100f, 40f)).AddComponent<TextElement>();
        var bar = o.AddComponent<GenericProgressBar>();
        bar.fillImage = fill;
        bar.progressText = text;
        bar.useTimedFill = timed;
        bar.timedFillSpeed = speed;
        bar.useDynamicColoring = colors;
        bar.startDynamicColor = new Color(1f, 0f, 0f, 1f);
        bar.endDynamicColor = new Color(0f, 1f, 0f, 1f);
        _rig.Scene.Add(o, _rig.Root);
        return bar;
    }

    [Fact]
    public void ItShowsItsStartingFillOnCreation()
    {
        var bar = BuildBar(startFill: 0.42f);
        // No tick and no SetFill came before this, so the text was written from the image's own
        // fill when the bar entered the scene.
        Assert.Equal("42%", bar.progressText!.Text);
        Assert.Equal(0.42f, bar.TargetFillAmount);
    }

    [Fact]
    public void ATimedFillReachesItsTargetAtTheSpeedAndReportsOnce()
    {
        var bar = BuildBar(timed: true, speed: 1f);
        var finished = new List<double>();
        bar.OnTimedFillFinished += () => finished.Add(_rig.Now);
        bar.SetFill(0.5f);
        // A timed SetFill records the target and leaves the shown fill for later frames to move.
        Assert.Equal(0f, bar.FillAmount);
        // 16 frames of 1/64 s at speed 1 add 0.25, half of the way to 0.5; the text follows the
        // moving fill, not the target.
        _rig.Tick(16);
        Assert.Equal(0.25f, bar.FillAmount, 1e-5f);
        Assert.Equal("25%", bar.progressText!.Text);
        _rig.Tick(16);
        Assert.Equal(0.5f, bar.FillAmount);
        // The clock started at zero, so a distance of 0.5 at speed 1 ends at exactly 0.5 s, on
        // frame 32.
        Assert.Equal(new[] { 0.5 }, finished);
        // Extra frames after arrival would reveal an event that repeats while the bar rests on its
        // target.
        _rig.Tick(30);
        Assert.Single(finished);

        // Downwards, without passing the target.
        bar.SetFill(0.2f);
        // The way down is 0.3, just over 19 frames, so 40 leave plenty. The last step has to be
        // cut to land on 0.2 and not below it.
        _rig.Tick(40);
        Assert.Equal(0.2f, bar.FillAmount);
        Assert.Equal(2, finished.Count);
    }

    [Theory]
    [InlineData(1.7f, 1f, "100%")]
    [InlineData(-0.5f, 0f, "0%")]
    [InlineData(0.999f, 0.999f, "99%")]
    [InlineData(0.5f, 0.5f, "50%")]
    public void AnInstantFillIsClampedAndShownAsAFlooredPercentage(float value, float fill, string text)
    {
        // Timed mode is on deliberately: the instant argument has to override it.
        var bar = BuildBar(timed: true, startFill: 0.3f);
        bar.SetFill(value, instant: true);
        Assert.Equal(fill, bar.FillAmount);
        Assert.Equal(text, bar.progressText!.Text);
        // These frames show that the target moved along with the fill; a target left at 0.3 would
        // pull the bar back.
        _rig.Tick(10);
        Assert.Equal(fill, bar.FillAmount);
    }

    [Fact]
    public void AValueApproximatelyAtTheFillChangesNothingNotEvenTheText()
    {
        var bar = BuildBar(startFill: 0.5f);
        // A supplied text replaces the percentage, which would have been 80%.
        bar.SetFill(0.8f, false, "3/4");
        Assert.Equal("3/4", bar.progressText!.Text);
        // The fill is already there, so the call stops before it reaches the text, and "3/4"
        // stays.
        bar.SetFill(0.8f + 1e-8f, false, null);
        Assert.Equal("3/4", bar.progressText.Text);
        bar.SetFill(0.6f, false, "");
        Assert.Equal("60%", bar.progressText.Text);
    }

    [Fact]
    public void DynamicColouringBlendsTheStartAndEndColoursAtTheFill()
    {
        var bar = BuildBar(colors: true);
        bar.SetFill(0.25f);
        // A quarter of the way from red to green: red 1 - 0.25 = 0.75, green 0.25.
        Assert.Equal(new Color(0.75f, 0.25f, 0f, 1f), bar.fillImage!.Color);
    }
}

public class UnlockProgressWidgetTests
{
    private readonly WidgetRig _rig = new();

    /// <summary>
    /// The sprite covers only part of its texture, so the rectangle handed to the material differs
    /// from the full 0 to 1 range and can be checked.
    /// </summary>
    private UnlockProgressWidget BuildWidget(bool timed, ImageType type = ImageType.Simple)
    {
        var texture = new UITexture(200, 100, "atlas");
        var o = WidgetRig.MakeRectObject("Unlock", null, new Vector2(200f, 200f));
        var image = o.AddComponent<Image>();
        image.Sprite = new Sprite("lock", texture, new Rect(50, 20, 100, 50));
        image.Type = type;
        var shared = new UIMaterial(UIShaders.Fill) { Name = "Shared" };
        image.Material = shared;
        var text = WidgetRig.MakeRectObject("Text", o, new Vector2(100f, 40f)).AddComponent<TextElement>();
        var w = o.AddComponent<UnlockProgressWidget>();
        w.fillImage = image;
        w.progressText = text;
        w.useTimedFill = timed;
        _rig.Scene.Add(o, _rig.Root);
        return w;
    }

    [Fact]
    public void TheProgressLivesInTheWidgetsOwnMaterialWithThePicturesTextureRectangle()
    {
        var w = BuildWidget(timed: false);
        // Fetched once and kept: the later SetFill and SetSprite calls must write to this same
        // material, or the values read from it would be out of date.
        var material = w.FillImageMaterial;
        Assert.Same(material, w.fillImage!.Material);
        Assert.Equal("Shared", material.Name);
        w.SetFill(0.3f);
        Assert.Equal(0.3f, material.GetFloat("_Progress"));
        // Left, bottom, right and top as fractions of the 200 x 100 texture: 50/200, 20/100,
        // 150/200 and 70/100.
        Assert.Equal(new Vector4(0.25f, 0.2f, 0.75f, 0.7f), material.GetVector("_SpriteRect"));
        Assert.Equal("30%", w.progressText!.Text);

        w.SetSprite(new Sprite("other", new UITexture(100, 100), new Rect(0, 50, 50, 50)));
        Assert.Equal(new Vector4(0f, 0.5f, 0.5f, 1f), material.GetVector("_SpriteRect"));
    }

    [Fact]
    public void AnInstantFillWhileTimedStaysWhereItWasSet()
    {
        var w = BuildWidget(timed: true);
        w.SetFill(0.6f, instant: true);
        Assert.Equal(0.6f, w.FillAmount);
        // A second of frames in timed mode must not move a value that was set instantly.
        _rig.Tick(60);
        Assert.Equal(0.6f, w.FillAmount);

        // Subscribed after the instant fill, so the count covers the timed one alone.
        var done = 0;
        w.OnTimedFillFinished += () => done++;
        w.SetFill(0.1f);
        _rig.Tick(16);
        // The speed is left at its default, and 0.25 s takes 0.6 down to 0.35, so that default is
        // 1 per second. The other 0.25 takes 16 more frames, well within the 30 below.
        Assert.Equal(0.35f, w.FillAmount, 1e-5f);
        _rig.Tick(30);
        Assert.Equal(0.1f, w.FillAmount, 1e-6f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void AFilledImageAlsoShowsTheProgressWithoutTheShader()
    {
        var w = BuildWidget(timed: false, ImageType.Filled);
        w.SetFill(0.45f);
        // With a Filled image the progress is also written to FillAmount, so the picture can show
        // it without reading the material.
        Assert.Equal(0.45f, w.fillImage!.FillAmount);
    }
}
