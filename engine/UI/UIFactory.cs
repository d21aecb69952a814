using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>Shortcuts for building interface trees in code (screens are C# templates).</summary>
public static class UIFactory
{
    /// <summary>A live canvas object at the scene root with its rectangle and canvas (reference 1080 x 1920, match width).</summary>
    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var o = scene.CreateObject(name);
        o.AddComponent<UIRect>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>
    /// A child object with a rectangle of <paramref name="size"/> canvas units at <paramref name="position"/>
    /// (anchored position), anchored and pivoted at the parent's centre unless anchors are given.
    /// </summary>
    public static UIRect CreateRect(string name, Transform parent, Vector2 size, Vector2 position = default, Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = new SceneObject(name, parent.Object);
        var r = o.AddComponent<UIRect>();
        r.SetAnchors(anchorMin ?? new Vector2(0.5f), anchorMax ?? anchorMin ?? new Vector2(0.5f), pivot ?? new Vector2(0.5f));
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    /// <summary>A child with an image of <paramref name="sprite"/> (or plain colour when null).</summary>
    public static Image CreateImage(string name, Transform parent, Vector2 size, Vector2 position = default, Sprite? sprite = null, Color? color = null, ImageType type = ImageType.Simple)
    {
        var r = CreateRect(name, parent, size, position);
        var img = r.Object.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = type;
        img.Color = color ?? Color.White;
        return img;
    }

    /// <summary>A child with a text element.</summary>
    public static TextElement CreateText(string name, Transform parent, Vector2 size, Vector2 position, string text, float fontSize = 48f, Color? color = null, UIFont? font = null)
    {
        var r = CreateRect(name, parent, size, position);
        var t = r.Object.AddComponent<TextElement>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? Color.Black;
        t.Font = font ?? UIFont.Default;
        t.PointerTarget = false;
        return t;
    }

    /// <summary>A child with an image and a button whose target graphic is that image.</summary>
    public static Button CreateButton(string name, Transform parent, Vector2 size, Vector2 position = default, Sprite? sprite = null, Color? color = null)
    {
        var img = CreateImage(name, parent, size, position, sprite, color, sprite is { Border.X: > 0 } ? ImageType.Sliced : ImageType.Simple);
        var b = img.Object.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }
}
