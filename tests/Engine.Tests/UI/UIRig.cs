using System.Numerics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Runtime.Tests.UI;

/// <summary>A scene with a screen of a given size, the touch input reader and one canvas; touches by screen point.</summary>
internal sealed class UIRig
{
    public UIRig(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(new Scene(), 1.0 / 60.0, width, height);
        Input = InputReader.Of(Scene);
        Canvas = UIFactory.CreateCanvas(Scene, "Canvas");
        System = UISystem.Of(Scene);
    }

    /// <summary>The main loop's headless host that steps the scene.</summary>
    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public InputReader Input { get; }

    public Canvas Canvas { get; }

    public UISystem System { get; }

    public Transform Root => Canvas.Transform;

    public void Frame() => Host.Step();

    /// <summary>Holds the mouse (finger 0) at a screen point (pixels, origin bottom left) for one frame.</summary>
    public void Hold(Vector2 screen)
    {
        Scene.RawInput.MousePosition = new Vector2(screen.X, Scene.Screen.Height - screen.Y);
        Scene.RawInput.MouseLeftDown = true;
        Frame();
    }

    /// <summary>Lifts the mouse at a screen point for one frame.</summary>
    public void Lift(Vector2 screen)
    {
        Scene.RawInput.MousePosition = new Vector2(screen.X, Scene.Screen.Height - screen.Y);
        Scene.RawInput.MouseLeftDown = false;
        Frame();
    }

    /// <summary>A tap: one frame down, one frame up, at the same point.</summary>
    public void Tap(Vector2 screen)
    {
        Hold(screen);
        Lift(screen);
    }

    /// <summary>The screen point (pixels, origin bottom left) of a canvas point (canvas units from the centre).</summary>
    public Vector2 ScreenOf(Vector2 canvasPoint)
    {
        Canvas.RefreshSize();
        return (canvasPoint * Canvas.ScaleFactor) + (Canvas.ScreenSize * 0.5f);
    }
}

/// <summary>Writes every pointer event it gets to a shared journal as "name.event".</summary>
internal sealed class PointerRecorder : Component, IPointerDownTarget, IPointerUpTarget, IPointerClickTarget, IPointerEnterTarget, IPointerExitTarget, IDragBeginTarget, IDragTarget, IDragEndTarget
{
    public List<string> Journal { get; set; } = new();

    public void OnPointerDown(PointerEventData e) => Journal.Add($"{Name}.down");

    public void OnPointerUp(PointerEventData e) => Journal.Add($"{Name}.up");

    public void OnPointerClick(PointerEventData e) => Journal.Add($"{Name}.click");

    public void OnPointerEnter(PointerEventData e) => Journal.Add($"{Name}.enter");

    public void OnPointerExit(PointerEventData e) => Journal.Add($"{Name}.exit");

    public void OnBeginDrag(PointerEventData e) => Journal.Add($"{Name}.begindrag");

    public void OnDrag(PointerEventData e) => Journal.Add($"{Name}.drag");

    public void OnEndDrag(PointerEventData e) => Journal.Add($"{Name}.enddrag");
}
