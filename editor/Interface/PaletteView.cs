using KitchenFling.Editor.Editing;
using Tovenrik.Runtime;

namespace KitchenFling.Editor.Interface;

/// <summary>
/// The palette: every piece the level format knows, grouped under headings in a column (or, on a narrow window,
/// in rows across the top without headings), each a swatch of its colour and its name, to be dragged into the level.
/// </summary>
public static class PaletteView
{
    /// <summary>Least width of one entry, pixels (the entries of a row share what is left).</summary>
    public const float ItemWidth = 88f;

    /// <summary>Height of one entry, pixels.</summary>
    public const float ItemHeight = 26f;

    private const float Gap = 4f;

    /// <summary>Height the palette takes in rows <paramref name="width"/> pixels wide (no headings).</summary>
    public static float RowsHeight(float width)
    {
        var columns = Math.Max(1, (int)((width - EditorStyle.Margin) / (ItemWidth + Gap)));
        var rows = (Palette.Items.Count + columns - 1) / columns;
        return (rows * (ItemHeight + Gap)) + EditorStyle.Margin;
    }

    /// <summary>Builds the palette into <paramref name="panel"/>, <paramref name="width"/> pixels wide; with <paramref name="headings"/> in groups under headings.</summary>
    public static void Build(Transform panel, float width, bool headings, Action<PaletteItem> pressed)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var columns = Math.Max(1, (int)((width - EditorStyle.Margin) / (ItemWidth + Gap)));
        var itemWidth = MathF.Floor((width - (2 * EditorStyle.Margin) - ((columns - 1) * Gap)) / columns);
        var x0 = EditorStyle.Margin;
        var y = headings ? 6f : EditorStyle.Margin * 0.5f;
        var column = 0;
        string? group = null;
        foreach (var item in Palette.Items)
        {
            if (headings && item.Group != group)
            {
                if (column != 0)
                {
                    y += ItemHeight + Gap;
                    column = 0;
                }

                group = item.Group;
                Ui.Label(panel, "Heading " + group, group.ToUpperInvariant(), x0, y, width - x0, 18f, EditorStyle.Heading, EditorStyle.SmallFontSize, bold: true);
                y += 18f;
            }

            var x = x0 + (column * (itemWidth + Gap));
            var face = Ui.Box(panel, item.Id, EditorStyle.ButtonFace, x, y, itemWidth, ItemHeight);
            var button = face.Object.AddComponent<PaletteButton>();
            button.Item = item;
            button.Pressed = pressed;
            Ui.Box(face.Transform, "Chip", item.Chip, 4f, 5f, 16f, ItemHeight - 10f, takesPointer: false);
            Ui.Label(face.Transform, "Label", item.Label, 24f, 0f, itemWidth - 26f, ItemHeight, size: EditorStyle.SmallFontSize + 0.5f);
            if (++column == columns)
            {
                column = 0;
                y += ItemHeight + Gap;
            }
        }
    }
}
