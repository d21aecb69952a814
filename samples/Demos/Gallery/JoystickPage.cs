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
        show.Stick = stick;
        show.Text = readout;
        show.Dot = dot.Rect;
        if (dynamic)
        {
            // Inside the box, between the stick and the box's lower border.
            UIFactory.CreateText("Help", cell.Content, new Vector2(400f, 40f), new Vector2(0f, -200f), "press anywhere in the box", 30f, GalleryContext.Ink);
        }
    }
}
