using KitchenFling.Engine;

namespace KitchenFling.Game;

/// <summary>The looks of the level pieces, the enemies and the body, made in code (meshes added to the given objects).</summary>
internal static class LevelArt
{
    public static void Block(SceneObject o, BlockPiece b)
    {
    }

    public static void Knife(SceneObject o)
    {
    }

    public static void Blender(SceneObject o, Blender blender)
    {
    }

    public static void Pot(SceneObject o)
    {
    }

    public static void Fan(SceneObject o, SceneObject blades, FanPiece f)
    {
    }

    public static void Jelly(SceneObject look, JellyPiece j)
    {
    }

    public static void Shelf(SceneObject board, ShelfPiece s)
    {
    }

    public static void Button(SceneObject cap)
    {
    }

    public static void Coin(SceneObject look)
    {
    }

    public static void Enemy(SceneObject healthy, SceneObject shredded, EnemyKind kind)
    {
    }

    public static void BrokoliCore(SceneObject healthy, SceneObject shredded)
    {
    }

    public static void Floret(SceneObject floret, int index)
    {
    }
}
