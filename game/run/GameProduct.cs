using Tovenrik.Runtime.Platform;

namespace KitchenFling.Game.Run;

/// <summary>The game's names as the runtime uses them: the product, its data folder and its window title.</summary>
public static class GameProduct
{
    /// <summary>The names handed to the runtime host.</summary>
    public static readonly HostSettings Settings = new(
        ProductName: "Kitchen Fling",
        DataFolderName: "kitchen-fling",
        DataDirVariable: "KITCHENFLING_DATA_DIR",
        WindowTitle: "Kitchen Fling");
}
