using System.Numerics;
using Ingredients;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>
/// On the root of each built level: an ingredient that has left the level's bounds (the player's body or an enemy)
/// dies as it would in a hazard, with no look change. A body flung over the walls thus loses the run, and an enemy
/// knocked out of the kitchen still counts towards the win.
/// </summary>
public sealed class LevelBoundsWatch : Component
{
    private readonly List<EnemyIngredient> enemies = new();
    private Brokoli? _body;

    /// <summary>The level's bounds, world units in the level root's x-y plane; set by the level builder.</summary>
    public LevelBounds Bounds;

    /// <summary>Ingredients that died here so far.</summary>
    public int Deaths { get; private set; }

    /// <summary>True when <paramref name="ingredient"/> lies outside the bounds (its position, in the level root's space).</summary>
    public bool IsOutside(Ingredient ingredient)
    {
        var local = Transform.InverseTransformPoint(ingredient.Transform.Position);
        return !Bounds.Contains(new Vector2(local.X, local.Y));
    }

    protected override void OnStart()
    {
        Object.GetComponentsInChildren(enemies, includeInactive: false);
        _body = Scene.FindFirst<Brokoli>();
    }

    protected override void OnUpdate()
    {
        // After this frame's physics steps: whatever has left by now dies, the body first (as a loss comes first
        // when both happen in the same frame).
        if (_body is { isDead: false, IsDestroyed: false } b && IsOutside(b))
        {
            Kill(b);
        }

        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.isDead && !e.IsDestroyed && IsOutside(e))
            {
                Kill(e);
            }
        }
    }

    private void Kill(Ingredient ingredient)
    {
        Deaths++;
        Log.Info($"{ingredient.Object.Name} left the level and died.");
        ingredient.Die(null);
    }
}
