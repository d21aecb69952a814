using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Demos.Gallery;

/// <summary>A labelled place on a gallery page for one widget.</summary>
public sealed class GalleryCell
{
    internal GalleryCell(string name, Transform content, Vector2 size, TextElement label)
    {
        Name = name;
        Content = content;
        Size = size;
        Label = label;
    }

    /// <summary>The widget's name, shown above it.</summary>
    public string Name { get; }

    /// <summary>Parent for the widget: origin at the cell's centre, a box of <see cref="Size"/> canvas units, scaled to fit the cell.</summary>
    public Transform Content { get; }

    /// <summary>The design size of <see cref="Content"/>, canvas units (before the cell's fitting scale).</summary>
    public Vector2 Size { get; }

    /// <summary>The name label (a page may add a second line, such as a value readout).</summary>
    public TextElement Label { get; }
}
