using System.Numerics;
using Tovenrik.Runtime;
using Tovenrik.Runtime.UI;

namespace KitchenFling.Editor.Interface;

/// <summary>
/// Small builders of the editor's interface, laid out in window pixels from the top left of the parent (x right,
/// y down), as a level maker reads a panel.
/// </summary>
public static class Ui
{
    /// <summary>A canvas drawn one unit to a pixel, above the game's canvases.</summary>
    public static Canvas PixelCanvas(Scene scene, string name, int sortOrder)
    {
        var canvas = UIFactory.CreateCanvas(scene, name, sortOrder);
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        return canvas;
    }

    /// <summary>Places <paramref name="rect"/> at (<paramref name="x"/>, <paramref name="y"/>) from its parent's top left, <paramref name="w"/> x <paramref name="h"/> pixels.</summary>
    public static void Place(UIRect rect, float x, float y, float w, float h)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, -y);
    }

    /// <summary>A plain rectangle of <paramref name="color"/>.</summary>
    public static Image Box(Transform parent, string name, Color color, float x, float y, float w, float h, bool takesPointer = true)
    {
        var img = UIFactory.CreateImage(name, parent, new Vector2(w, h), color: color);
        img.PointerTarget = takesPointer;
        Place(img.Rect, x, y, w, h);
        return img;
    }

    /// <summary>A line of text.</summary>
    public static TextElement Label(Transform parent, string name, string text, float x, float y, float w, float h, Color? color = null, float size = EditorStyle.FontSize, TextAlign align = TextAlign.MiddleLeft, bool bold = false)
    {
        var t = UIFactory.CreateText(name, parent, new Vector2(w, h), Vector2.Zero, text, size, color ?? EditorStyle.Text, bold ? UIFont.DefaultBold : UIFont.Default);
        t.Alignment = align;
        Place(t.Rect, x, y, w, h);
        return t;
    }

    /// <summary>A button with a label; <paramref name="click"/> runs on a click.</summary>
    public static Button Button(Transform parent, string name, string text, float x, float y, float w, float h, Action click, Color? face = null)
    {
        var b = UIFactory.CreateButton(name, parent, new Vector2(w, h), color: face ?? EditorStyle.ButtonFace);
        Place(b.Object.GetComponent<UIRect>()!, x, y, w, h);
        b.HighlightedColor = new Color(1.25f, 1.25f, 1.3f, 1f);
        b.PressedColor = new Color(0.8f, 0.8f, 0.85f, 1f);
        var label = UIFactory.CreateText("Label", b.Transform, new Vector2(w, h), Vector2.Zero, text, EditorStyle.FontSize, EditorStyle.Text);
        label.Alignment = TextAlign.MiddleCenter;
        label.Rect.Stretch();
        b.OnClick += click;
        return b;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static TextElement LabelOf(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.Object.Transform.Find("Label")!.Object.GetComponent<TextElement>()!;
    }
}
