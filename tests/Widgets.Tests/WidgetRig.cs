using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Tests;

/// <summary>A headless scene with a 540 x 960 screen and one canvas, stepped by a fixed frame of 1/64 s (exact in binary).</summary>
internal sealed class WidgetRig
{
    public const double Frame = 1.0 / 64.0;

    public WidgetRig()
    {
        Host = new HeadlessHost(new Scene(), Frame, 540, 960);
        Canvas = UIFactory.CreateCanvas(Scene, "Canvas");
        _ = UISystem.Of(Scene);
    }

    /// <summary>The main loop's headless host that steps the scene.</summary>
    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    /// <summary>Scaled seconds since the scene started.</summary>
    public double Now => Scene.Time.TotalTime;

    public void Tick(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/> of frames; fails naming <paramref name="step"/> on time-out.</summary>
    public void TickUntil(string step, Func<bool> done, double maxSeconds = 30) => Host.StepUntil(step, done, maxSeconds);

    /// <summary>The screen point (pixels, origin bottom left) of a canvas point (canvas units from the centre).</summary>
    public Vector2 ScreenOf(Vector2 canvasPoint)
    {
        Canvas.RefreshSize();
        return (canvasPoint * Canvas.ScaleFactor) + (Canvas.ScreenSize * 0.5f);
    }

    /// <summary>A sprite covering a texture of its own.</summary>
    public static Sprite MakeSprite(string name, int width = 64, int height = 64) =>
        new(name, new UITexture(width, height, name), new Rect(0, 0, width, height));

    /// <summary>An object with a rectangle under <paramref name="parent"/> (not alive until its root is added to the scene).</summary>
    public static SceneObject MakeRectObject(string name, SceneObject? parent, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UIRect>();
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return o;
    }
}
