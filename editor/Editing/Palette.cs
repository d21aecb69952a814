using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime;
using Tovenrik.Runtime.Animation;

namespace KitchenFling.Editor.Editing;

/// <summary>
/// Every piece the level format knows, as the editor's palette offers them: the blocks in each look, the start, the
/// enemies of each type, the hazards, the mechanisms and the coin, each with the defaults of a typical level's piece.
/// </summary>
public static class Palette
{
    /// <summary>The entries in the order the palette shows them.</summary>
    public static readonly IReadOnlyList<PaletteItem> Items =
    [
        Block("counter", "Counter", new Vector2(3f, 1f), new Color(0.52f, 0.36f, 0.26f)),
        Block("wall", "Wall", new Vector2(0.4f, 4f), new Color(0.86f, 0.72f, 0.56f)),
        Block("shelf", "Shelf", new Vector2(2.4f, 0.3f), new Color(0.66f, 0.43f, 0.26f)),
        Block("cabinet", "Cabinet", new Vector2(2f, 0.7f), new Color(0.9f, 0.62f, 0.42f)),
        new("PaletteStart", "Start", "Player", new Color(0.2f, 0.55f, 0.2f), static p => new StartPiece { Position = p }),
        Enemy(EnemyKind.Banana, new Color(1f, 0.86f, 0.25f)),
        Enemy(EnemyKind.Carrot, new Color(0.98f, 0.5f, 0.12f)),
        Enemy(EnemyKind.Leek, new Color(0.92f, 0.96f, 0.85f)),
        Enemy(EnemyKind.Orange, new Color(1f, 0.58f, 0.1f)),
        Enemy(EnemyKind.Potato, new Color(0.78f, 0.6f, 0.38f)),
        Enemy(EnemyKind.Strawberry, new Color(0.9f, 0.12f, 0.18f)),
        new("PaletteKnife", "Knife", "Hazards", new Color(0.74f, 0.77f, 0.8f), static p => new KnifePiece { Position = p }),
        new("PaletteBlender", "Blender", "Hazards", new Color(0.82f, 0.2f, 0.22f), static p => new BlenderPiece { Position = p }),
        new("PalettePot", "Pot", "Hazards", new Color(0.35f, 0.62f, 0.92f), static p => new PotPiece { Position = p }),
        new("PaletteFan", "Fan", "Mechanisms", new Color(0.3f, 0.7f, 0.95f), static p => new FanPiece
        {
            Position = p,
            Length = 4f,
            Width = 1.6f,
            MinForce = 0.1f,
            MaxForce = 0.5f,
            IsRunningDefault = true,
            Curve = FanCurve(1f, 0.2f),
        }),
        new("PaletteJelly", "Jelly", "Mechanisms", new Color(0.95f, 0.35f, 0.6f), static p => new JellyPiece { Position = p, Width = 1.8f, Force = 10f }),
        new("PaletteDropShelf", "Drop shelf", "Mechanisms", new Color(0.8f, 0.58f, 0.36f), static p => new ShelfPiece { Position = p, Size = new Vector2(2.4f, 0.3f), HingeLeft = true, IsRunningDefault = true, FallAngle = 80f }),
        new("PaletteButton", "Button", "Mechanisms", new Color(0.92f, 0.18f, 0.16f), static p => new ButtonPiece { Position = p, Target = string.Empty }),
        new("PaletteCoin", "Coin", "Pickups", new Color(1f, 0.78f, 0.15f), static p => new CoinPiece { Position = p }),
    ];

    /// <summary>The entry named <paramref name="id"/>, or null.</summary>
    public static PaletteItem? Find(string id) => Items.FirstOrDefault(i => string.Equals(i.Id, id, StringComparison.Ordinal));

    /// <summary>A fan curve straight from <paramref name="start"/> at the fan to <paramref name="end"/> at the far end, as the reader makes one from its keys.</summary>
    public static Curve FanCurve(float start, float end)
    {
        var slope = end - start;
        return new Curve(new CurveKey(0f, start, 0f, slope), new CurveKey(1f, end, slope, 0f));
    }

    private static PaletteItem Block(string look, string label, Vector2 size, Color chip) =>
        new("PaletteBlock" + label, label, "Blocks", chip, p => new BlockPiece { Position = p, Look = look, Size = size });

    private static PaletteItem Enemy(EnemyKind kind, Color chip) =>
        new("Palette" + kind, kind.ToString(), "Enemies", chip, p => new EnemyPiece { Position = p, Kind = kind });
}
