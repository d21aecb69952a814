using KitchenFling.Editor.Editing;
using Tovenrik.Runtime;
using Tovenrik.Runtime.UI;

namespace KitchenFling.Editor.Interface;

/// <summary>One entry of the palette: a press on it starts dragging its piece into the level.</summary>
public sealed class PaletteButton : Component, IPointerDownTarget
{
    /// <summary>The entry.</summary>
    public PaletteItem Item { get; set; } = null!;

    /// <summary>Hears the press (the editor, which follows the drag).</summary>
    public Action<PaletteItem>? Pressed { get; set; }

    public void OnPointerDown(PointerEventData e) => Pressed?.Invoke(Item);
}
