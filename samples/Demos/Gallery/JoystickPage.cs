using System.Globalization;
using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;
using Tovenrik.Widgets.Joystick;

namespace KitchenFling.Demos.Gallery;

/// <summary>
/// Two virtual sticks, dragged with the mouse: a fixed one that re-centres on release, and one that jumps to where
/// the press lands and fades out after release. Each shows its value and moves a dot by it.
/// </summary>
public sealed class JoystickPage()
    : GalleryPage("Virtual joystick", 6.9, new Vector2(480f, 520f), "VirtualJoystickWidget", "VirtualJoystickWidget (dynamic)")
{
    protected override void Fill(GalleryContext context, GalleryCell[] cells)
    {
        var sprites = context.Sprites;
        Stick(cells[0], sprites, dynamic: false);
        Stick(cells[1], sprites, dynamic: true);
    }

    private static void Stick(GalleryCell cell, SpriteAtlas sprites, bool dynamic)
    {
        // The touch area: an invisible image over most of the cell, so the pointer reaches the stick.
        var area = UIFactory.CreateImage("Touch Area", cell.Content, new Vector2(440f, 400f), new Vector2(0f, -40f), sprites[InterfaceSprites.RoundedFrame], GalleryContext.Ink.WithAlpha(dynamic ? 0.18f : 0f), ImageType.Sliced);
        var content = UIFactory.CreateRect("Content", area.Transform, new Vector2(440f, 400f));
        var group = content.Object.AddComponent<CanvasGroup>();
        group.BlocksPointer = false;
        var stickBase = UIFactory.CreateImage("Base", content.Transform, new Vector2(260f, 260f), Vector2.Zero, sprites[InterfaceSprites.Circle], GalleryContext.Ink.WithAlpha(0.25f));
        stickBase.PointerTarget = false;
        var rim = UIFactory.CreateImage("Rim", content.Transform, new Vector2(260f, 260f), Vector2.Zero, sprites[InterfaceSprites.Ring], GalleryContext.Ink.WithAlpha(0.5f));
        rim.PointerTarget = false;
        var knob = UIFactory.CreateImage("Knob", content.Transform, new Vector2(110f, 110f), Vector2.Zero, sprites[InterfaceSprites.Circle], dynamic ? GalleryContext.Accent2 : GalleryContext.Accent);
        knob.PointerTarget = false;
        var stick = area.Object.AddComponent<VirtualJoystickWidget>();
        stick.contentCanvasGroup = group;
        stick.knobImage = knob;
        stick.useDynamicPositioning = dynamic;

        var dot = UIFactory.CreateImage("Dot", cell.Content, new Vector2(26f, 26f), new Vector2(0f, 0f), sprites[InterfaceSprites.Circle], Color.FromHex("E8503A"));
        dot.PointerTarget = false;
        var readout = UIFactory.CreateText("Value", cell.Content, new Vector2(460f, 50f), new Vector2(0f, 200f), "Value (0.00, 0.00)", 36f, GalleryContext.Ink);
        readout.Alignment = TextAlign.MiddleCenter;
        var show = area.Object.AddComponent<JoystickReadout>();
        show.stick = stick;
        show.text = readout;
        show.dot = dot.Rect;
        if (dynamic)
        {
            UIFactory.CreateText("Help", cell.Content, new Vector2(460f, 40f), new Vector2(0f, -230f), "press anywhere in the box", 30f, GalleryContext.Ink);
        }
    }
}

/// <summary>Shows a stick's value as text and moves a dot by it (up to 180 canvas units from its start).</summary>
public sealed class JoystickReadout : Component
{
    private readonly Action<Vector2> onValue;
    private Vector2 dotPosition;
    private Vector2 shown = new(float.NaN);

    public JoystickReadout()
    {
        onValue = Show;
    }

    /// <summary>The stick read.</summary>
    public VirtualJoystickWidget stick = null!;

    /// <summary>The value text.</summary>
    public TextElement text = null!;

    /// <summary>The dot moved by the value.</summary>
    public UIRect dot = null!;

    protected override void OnStart()
    {
        stick.OnValueChanged += onValue;
        Show(stick.Value);
    }

    protected override void OnDestroyed() => stick.OnValueChanged -= onValue;

    protected override void OnUpdate()
    {
        // The dot drifts by the value (up to 240 canvas units a second), kept inside a circle of 180.
        dotPosition += stick.Value * 240f * Scene.Time.DeltaTime;
        if (dotPosition.Length() > 180f)
        {
            dotPosition = Vector2.Normalize(dotPosition) * 180f;
        }

        dot.AnchoredPosition = dotPosition + new Vector2(0f, -40f);
    }

    private void Show(Vector2 value)
    {
        if (value == shown)
        {
            return;
        }

        shown = value;
        text.Text = string.Create(CultureInfo.InvariantCulture, $"Value ({value.X:0.00}, {value.Y:0.00})");
    }
}
