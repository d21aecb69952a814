/*
 * Turns a level definition into a detached object tree in one pass over its pieces, followed by
 * two closing steps. Build makes the root and its group objects, then hands each piece to the
 * matching builder, which sets up colliders, components and art around the object's own local
 * origin. Placing, turning and naming happen in Build afterwards, so a builder needs no knowledge
 * of where its piece stands. Buttons are collected during the pass and joined to their targets
 * after it, and the backdrop is sized last from the same pieces. The class itself keeps no state
 * between calls.
 */
using System.Numerics;
using KitchenFling.Game.World;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>
/// Builds the object tree of a level from its definition: a root with a <see cref="Level"/>, the kitchen blocks, the
/// hazards, the enemies, the coins and the starting-point marker. Everything lies in the x-y plane (world units).
/// </summary>
public static class LevelBuilder
{
    /// <summary>Depth of the solid blocks along z, world units (bodies stay at z = 0).</summary>
    public const float Depth = 1.6f;

    /// <summary>Builds a fresh tree (not yet in a scene).</summary>
    public static SceneObject Build(LevelDefinition level)
    {
        // Runs before anything is built, because the hazard builders below put their roots on
        // GameLayers.Obstacle.
        GameLayers.Register();
        var root = new SceneObject($"Level {level.Name}");
        root.AddComponent<Level>();
        root.AddComponent<LevelBoundsWatch>().Bounds = level.Bounds;
        root.AddComponent<LevelHint>().FirstThrow = LevelHint.FirstThrowOf(level.Solution);
        var kitchen = new SceneObject("Kitchen", root);
        var hazards = new SceneObject("Hazards", root);
        var enemies = new SceneObject("Enemies", root);
        var coins = new SceneObject("Coins", root);
        coins.AddComponent<CoinContainer>();

        // Names compare by exact case, and when two pieces share a name the later one in the file
        // replaces the earlier as a button's target.
        var named = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var buttons = new List<(MechanicButton Button, string Target)>();
        var index = 0;
        foreach (var piece in level.Pieces)
        {
            // A new kind of piece needs its own arm here, or building the level throws. The index
            // given to a coin counts all pieces, not coins, so a coin that is the eighth piece is
            // named "Coin 7".
            var obj = piece switch
            {
                StartPiece => BuildStart(root),
                BlockPiece b => BuildBlock(kitchen, b),
                EnemyPiece e => EnemyFactory.Build(enemies, e.Kind),
                KnifePiece => BuildKnife(hazards),
                BlenderPiece => BuildBlender(hazards),
                PotPiece => BuildPot(hazards),
                FanPiece f => BuildFan(hazards, f),
                JellyPiece j => BuildJelly(hazards, j),
                ShelfPiece s => BuildShelf(hazards, s),
                ButtonPiece b => BuildButton(hazards, buttons, b),
                CoinPiece => BuildCoin(coins, index),
                _ => throw new InvalidOperationException($"No builder for {piece.GetType().Name}."),
            };

            // Ties the object back to its entry in level.Pieces; index rises once per piece of any
            // kind, so it equals the position in that list.
            var mark = obj.AddComponent<LevelPieceMark>();
            mark.Index = index;
            mark.Piece = piece;
            // A shelf is placed by its hinge rather than its middle, since its root has to be the
            // pivot it swings about. Everything else sits at the piece's own position, at z = 0.
            obj.Transform.LocalPosition = new Vector3(piece is ShelfPiece shelfPiece ? HingeOf(shelfPiece) : piece.Position, 0f);
            // Multiplies onto the rotation the builder left instead of overwriting it, so a turn
            // set during building is kept beneath the piece's angle.
            obj.Transform.LocalRotation = obj.Transform.LocalRotation * Rotation.Euler(0f, 0f, piece.Angle);
            if (piece.Name is { } n)
            {
                obj.Name = n;
                named[n] = obj;
            }

            index++;
        }

        // Waits until all pieces exist, so that a button may stand before its fan or shelf in the
        // file. A target that no piece is named after leaves attachedObject null.
        foreach (var (button, target) in buttons)
        {
            button.attachedObject = named.GetValueOrDefault(target);
        }

        AddBackdrop(root, level);

        return root;
    }

    private static void AddBackdrop(SceneObject root, LevelDefinition level)
    {
        // The extremes start inverted so that the first piece replaces both. Blocks count with
        // their unturned size, other pieces as a unit square around their position.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in level.Pieces)
        {
            var half = p is BlockPiece b ? b.Size * 0.5f : new Vector2(0.5f);
            min = Vector2.Min(min, p.Position - half);
            max = Vector2.Max(max, p.Position + half);
        }

        // The padding is uneven, with more room above than below. A lone 4 by 1 block at the
        // origin spans (-2, -0.5) to (2, 0.5) and grows to (-2.1, -1.1) and (2.1, 2).
        min -= new Vector2(0.1f, 0.6f);
        max += new Vector2(0.1f, 1.5f);
        var backdrop = new SceneObject("Backdrop", root);
        // Blocks reach to z = -0.8, so the backdrop at -0.9 stays clear of their faces.
        backdrop.Transform.LocalPosition = new Vector3((min + max) * 0.5f, -(Depth * 0.5f) - 0.1f);
        LevelArt.Backdrop(backdrop, min, max);
    }

    private static SceneObject BuildStart(SceneObject parent) => new("StartingPoint", parent) { Tag = Level.StartingPointTag };

    private static SceneObject BuildBlock(SceneObject parent, BlockPiece b)
    {
        var o = new SceneObject($"Block {b.Look}", parent) { Layer = 0 };
        o.AddComponent<ObstacleBlock>();
        Solid(o, new Vector3(b.Size, Depth));
        LevelArt.Block(o, b);
        return o;
    }

    /// <summary>A solid box collider of <paramref name="size"/> on <paramref name="o"/>, offset by <paramref name="center"/>.</summary>
    internal static BoxCollider Solid(SceneObject o, Vector3 size, Vector3 center = default)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
        return c;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 localPos, Vector3 size)
    {
        // Each part is an object of its own so that it can be solid on layer 0 while its parent is
        // a trigger on another layer.
        var o = new SceneObject(name, parent) { Layer = 0 };
        o.Transform.LocalPosition = localPos;
        Solid(o, size);
        return o;
    }

    private static BoxCollider Trigger(SceneObject o, Vector3 size, Vector3 center)
    {
        var c = Solid(o, size, center);
        c.IsTrigger = true;
        return c;
    }

    // The deadly hazards: the root carries the trigger on the layer "Obstacle" and the hazard component;
    // solid parts are children on the default layer. Their position is the middle of their bottom.
    private static SceneObject BuildKnife(SceneObject parent)
    {
        var o = new SceneObject("Knife", parent) { Layer = GameLayers.Obstacle };
        o.AddComponent<Knife>();
        // The blade's trigger reaches down past the low block it stands in, so what rolls into the knife meets the blade first.
        Trigger(o, new Vector3(1.0f, 1.5f, 1f), new Vector3(0f, 0.75f, 0f));
        // The block is 0.3 high and centred at 0.15, so it stands on the knife's origin. The
        // trigger is wider, reaching 0.15 past it on both sides.
        Part(o, "Knife block", new Vector3(0f, 0.15f, 0f), new Vector3(0.7f, 0.3f, Depth));
        LevelArt.Knife(o);
        return o;
    }

    private static SceneObject BuildBlender(SceneObject parent)
    {
        var o = new SceneObject("Blender", parent) { Layer = GameLayers.Obstacle };
        var blender = o.AddComponent<Blender>();
        // Spans y 0.55 to 1.65 and x -0.6 to 0.6, just above the base and inside the jar walls,
        // whose inner faces are at 0.66. Touching the jar from outside therefore does not set it
        // off.
        Trigger(o, new Vector3(1.2f, 1.1f, 1f), new Vector3(0f, 1.1f, 0f));
        Part(o, "Base", new Vector3(0f, 0.25f, 0f), new Vector3(1.5f, 0.5f, Depth));
        Part(o, "Jar left", new Vector3(-0.72f, 1.35f, 0f), new Vector3(0.12f, 1.7f, Depth));
        Part(o, "Jar right", new Vector3(0.72f, 1.35f, 0f), new Vector3(0.12f, 1.7f, Depth));
        // Looked up by the name given two lines earlier; renaming that part without this string
        // makes the lookup fail. The vibration component sits on the root but moves this wall
        // only.
        var jar = o.Transform.Find("Jar left")!.Object;
        blender.vibration = o.AddComponent<TweenAnimation>();
        blender.vibration.Kind = TweenAnimationKind.PunchPosition;
        blender.vibration.EndValue = new Vector3(0.08f, 0f, 0f);
        blender.vibration.Duration = 0.6f;
        blender.vibration.AutoPlay = false;
        blender.vibration.Target = jar.Transform;
        blender.blendParticle = Particles.Burst(o, new Vector3(0f, 1.2f, 0f), new Color(0.95f, 0.55f, 0.3f), 30);
        LevelArt.Blender(o, blender);
        return o;
    }

    private static SceneObject BuildPot(SceneObject parent)
    {
        var o = new SceneObject("Pot", parent) { Layer = GameLayers.Obstacle };
        var pot = o.AddComponent<Pot>();
        // Fills the inside of the pot from the top of the bottom plate (0.2) up to 0.9, which is
        // 0.3 below the rim, so a body has to drop in past the rim to reach it.
        Trigger(o, new Vector3(1.9f, 0.7f, 1f), new Vector3(0f, 0.55f, 0f));
        Part(o, "Bottom", new Vector3(0f, 0.1f, 0f), new Vector3(2.2f, 0.2f, Depth));
        Part(o, "Wall left", new Vector3(-1.05f, 0.65f, 0f), new Vector3(0.15f, 1.1f, Depth));
        Part(o, "Wall right", new Vector3(1.05f, 0.65f, 0f), new Vector3(0.15f, 1.1f, Depth));
        pot.dropParticle = Particles.Burst(o, new Vector3(0f, 0.9f, 0f), new Color(0.55f, 0.75f, 0.95f), 24);
        LevelArt.Pot(o);
        return o;
    }

    private static SceneObject BuildFan(SceneObject parent, FanPiece f)
    {
        var o = new SceneObject("Fan", parent) { Layer = 0 };
        var fan = o.AddComponent<Fan>();
        fan.isRunningDefault = f.IsRunningDefault;
        fan.minForce = f.MinForce;
        fan.maxForce = f.MaxForce;
        fan.affectAreaCurve = f.Curve;
        // The stream begins at the top of the 0.4 high base and runs up the local y axis, so the
        // piece's angle turns it too. A length of 5 puts the centre at 2.9 and covers y 0.4 to
        // 5.4.
        fan.affectArea = Trigger(o, new Vector3(f.Width, f.Length, 1f), new Vector3(0f, 0.4f + (f.Length * 0.5f), 0f));
        Part(o, "Fan base", new Vector3(0f, 0.2f, 0f), new Vector3(1.0f, 0.4f, Depth));
        var blades = new SceneObject("Blades", o);
        blades.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        fan.anim = blades.AddComponent<TweenAnimation>();
        fan.anim.Kind = TweenAnimationKind.RotateBy;
        fan.anim.EndValue = new Vector3(0f, 360f, 0f);
        fan.anim.Duration = 0.35f;
        // Constant speed over one full turn lets each loop run into the next without a visible
        // hitch.
        fan.anim.Ease = Ease.Linear;
        fan.anim.Loops = -1;
        fan.anim.AutoPlay = false;
        fan.runParticle = Particles.Stream(o, f);
        LevelArt.Fan(o, blades, f);
        return o;
    }

    private static SceneObject BuildJelly(SceneObject parent, JellyPiece j)
    {
        var o = new SceneObject("Jelly", parent) { Layer = 0 };
        var jelly = o.AddComponent<Jelly>();
        jelly.Force = j.Force;
        Solid(o, new Vector3(j.Width, 0.35f, Depth));
        // The squash plays on this child, so the pad's collider on the root keeps its size while
        // the look is punched.
        var look = new SceneObject("Jelly look", o);
        jelly.anim = look.AddComponent<TweenAnimation>();
        jelly.anim.Kind = TweenAnimationKind.PunchScale;
        jelly.anim.EndValue = new Vector3(0.15f, -0.3f, 0.15f);
        jelly.anim.Duration = 0.5f;
        jelly.anim.AutoPlay = false;
        LevelArt.Jelly(look, j);
        return o;
    }

    private static SceneObject BuildShelf(SceneObject parent, ShelfPiece s)
    {
        // The root sits at the hinge; the board hangs off it, so turning the root swings the board down.
        var o = new SceneObject("Shelf", parent) { Layer = 0 };
        var shelf = o.AddComponent<InteractableShelf>();
        shelf.isRunningDefault = s.IsRunningDefault;
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        // Points from the hinge towards the free end. A 3 wide board hinged left at x = 5 has its
        // root at 3.5 and its board at local +1.5.
        var side = s.HingeLeft ? 1f : -1f;
        var board = new SceneObject("Board", o) { Layer = 0 };
        board.Transform.LocalPosition = new Vector3(side * s.Size.X * 0.5f, 0f, 0f);
        Solid(board, new Vector3(s.Size, Depth));
        // Follows the board as the root turns and overlaps it by 0.1 at each end and 0.15 above
        // and below, so a body resting on the solid board is already inside the trigger.
        var sense = new SceneObject("Touch area", o) { Layer = 0 };
        sense.Transform.LocalPosition = board.Transform.LocalPosition;
        Trigger(sense, new Vector3(s.Size.X + 0.2f, s.Size.Y + 0.3f, 1f), Vector3.Zero);
        shelf.fallAnim = o.AddComponent<AnimationPlayer>();
        shelf.fallAnim.PlayOnEnable = false;
        // Positive z angles turn counter-clockwise, so the sign is flipped to bring the free end
        // down on either side. The squared t makes the fall speed up: with a left hinge and an
        // angle of 80, it is -20 at t = 0.5 and -80 at t = 1.
        var fall = -side * s.FallAngle;
        shelf.fallAnim.DefaultClip = new AnimationClip("Fall", 0.45f, false, t => PoseOffset.Rotate(new Vector3(0f, 0f, fall * t * t)));
        LevelArt.Shelf(board, s);
        return o;
    }

    /// <summary>Where a shelf's root (its hinge) must sit for the board's middle to be at the piece's position.</summary>
    internal static Vector2 HingeOf(ShelfPiece s) => s.Position - new Vector2((s.HingeLeft ? 1f : -1f) * s.Size.X * 0.5f, 0f);

    private static SceneObject BuildButton(SceneObject parent, List<(MechanicButton, string)> buttons, ButtonPiece b)
    {
        var o = new SceneObject("Button", parent) { Layer = 0 };
        var button = o.AddComponent<MechanicButton>();
        Solid(o, new Vector3(0.3f, 0.9f, Depth));
        var cap = new SceneObject("Cap", o);
        button.anim = o.AddComponent<AnimationPlayer>();
        button.anim.PlayOnEnable = false;
        // Only the cap moves; the collider on the button's root stays where it is during a press.
        button.anim.Target = cap.Transform;
        // The cap goes in by 0.12 at t = 0.25 and is back at t = 0.5; from there the sine stays at
        // about zero, so it rests for the second half of the clip.
        button.anim.DefaultClip = new AnimationClip("Press", 0.3f, false, t => PoseOffset.Move(new Vector3(-0.12f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 2f)) * (t < 0.5f ? 1f : 0.6f), 0f, 0f)));
        // Only noted here, as the target may not have been built yet; Build resolves the name
        // after its pass.
        buttons.Add((button, b.Target));
        LevelArt.Button(cap);
        return o;
    }

    private static SceneObject BuildCoin(SceneObject parent, int index)
    {
        var o = new SceneObject($"Coin {index}", parent) { Layer = 0 };
        o.AddComponent<Coin>();
        var c = o.AddComponent<SphereCollider>();
        c.Radius = 0.35f;
        c.IsTrigger = true;
        var look = new SceneObject("Coin look", o);
        var spin = look.AddComponent<AnimationPlayer>();
        // Turns the look and not the trigger. It ends at 360 degrees, the same pose as at 0, so
        // the loop has no jump.
        spin.DefaultClip = new AnimationClip("Spin", 1.4f, true, static t => PoseOffset.Rotate(new Vector3(0f, 360f * t, 0f)));
        LevelArt.Coin(look);
        return o;
    }
}
