/*
 * Gives each piece of a level its visible form: a public method per kind of piece takes the scene
 * object to dress, gets a mesh from Cached and hangs it on the object with Add. Cached runs the
 * building callback only when its key is new, so pieces with equal keys share one mesh; pieces of
 * variable size put their rounded size into the key. Parts that need another material or must move
 * on their own get a separate object. Coordinates are local to the dressed object, and front means
 * +z, the side on which LevelFramer places the camera.
 */
using System.Globalization;
using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>
/// The looks of the kitchen, the hazards, the enemies and the body, made in code from mesh primitives. Meshes are
/// built once per shape and shared by every level instance (built on the main thread only).
/// </summary>
internal static class LevelArt
{
    /// <summary>
    /// Finished meshes by key, compared exactly, case included. Only Cached touches it, under a
    /// lock on the dictionary itself. Entries are never removed, so each new size of a backdrop,
    /// block or fan stream adds one mesh that stays for the life of the process.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);
    /// <summary>
    /// The shared materials are white because the colours are given to the mesh builder piece by
    /// piece. That lets one mesh hold many colours and one material serve many shapes; the
    /// materials differ only in gloss and in alpha.
    /// </summary>
    private static readonly Material Plain = new(Color.White) { Specular = 0.2f };
    private static readonly Material Shiny = new(Color.White) { Specular = 0.8f };
    /// <summary>
    /// The see-through effect comes from the material's alpha, so glass parts cannot sit in the
    /// same mesh as solid ones: a renderer takes one material for its whole mesh.
    /// </summary>
    private static readonly Material Glass = new(new Color(1f, 1f, 1f, 0.35f)) { Specular = 0.9f };
    private static readonly Material Water = new(new Color(1f, 1f, 1f, 0.75f)) { Specular = 0.6f };

    private static readonly Color Black = new(0.08f, 0.06f, 0.06f);
    private static readonly Color Wood = new(0.66f, 0.43f, 0.26f);
    private static readonly Color WoodLight = new(0.8f, 0.58f, 0.36f);
    private static readonly Color Steel = new(0.74f, 0.77f, 0.8f);
    private static readonly Color SteelDark = new(0.42f, 0.45f, 0.5f);

    /// <summary>The warm tiled wall behind a level, covering <paramref name="min"/>..<paramref name="max"/> (world units).</summary>
    public static void Backdrop(SceneObject o, Vector2 min, Vector2 max)
    {
        var size = max - min;
        // The invariant culture keeps the decimal point the same under any system language, so a
        // size gives the same key everywhere. Two decimals are kept: widths 12.001 and 12.004 both
        // become "12" and share the mesh built for whichever came first.
        var key = string.Create(CultureInfo.InvariantCulture, $"backdrop {size.X:0.##} {size.Y:0.##}");
        var mesh = Cached(key, b =>
        {
            b.AddBox(new Vector3(size.X, size.Y, 0.1f), new Color(0.98f, 0.9f, 0.76f));
            const float tile = 1.2f;
            var grout = new Color(0.9f, 0.8f, 0.66f);
            // Grout lines are counted from the left edge, so a cut tile ends up at the right. For
            // a width of 5 they stand at -1.3, -0.1, 1.1 and 2.3; the next, 3.5, is past the edge
            // at 2.5, and the last column is only 0.2 wide.
            for (var x = -size.X / 2 + tile; x < size.X / 2; x += tile)
            {
                b.AddBox(new Vector3(0.05f, size.Y, 0.02f), grout, MeshBuilder.At(new Vector3(x, 0f, 0.06f)));
            }

            // The same spacing from the bottom edge up, which leaves any cut row at the top.
            for (var y = -size.Y / 2 + tile; y < size.Y / 2; y += tile)
            {
                b.AddBox(new Vector3(size.X, 0.05f, 0.02f), grout, MeshBuilder.At(new Vector3(0f, y, 0.06f)));
            }

            // A window with a blue sky, high on the wall.
            b.AddBox(new Vector3(2.6f, 2.2f, 0.04f), new Color(0.95f, 0.97f, 1f), MeshBuilder.At(new Vector3(size.X * 0.18f, size.Y * 0.28f, 0.08f)));
            // Frame, sky and bar are centred at z 0.08, 0.10 and 0.12 with equal thickness, so
            // each front lies 0.02 before the last. At equal depth they would flicker or hide one
            // another.
            b.AddBox(new Vector3(2.3f, 1.9f, 0.04f), new Color(0.55f, 0.78f, 0.95f), MeshBuilder.At(new Vector3(size.X * 0.18f, size.Y * 0.28f, 0.1f)));
            b.AddBox(new Vector3(0.08f, 1.9f, 0.04f), new Color(0.95f, 0.97f, 1f), MeshBuilder.At(new Vector3(size.X * 0.18f, size.Y * 0.28f, 0.12f)));
        });
        // The wall casts no shadow.
        Add(o, mesh, Plain, shadows: false);
    }

    public static void Block(SceneObject o, BlockPiece p)
    {
        // The look is part of the key, so a wall and a shelf of equal size get separate meshes.
        // The depth is not: a mesh keeps the value LevelBuilder.Depth had when it was built.
        var key = string.Create(CultureInfo.InvariantCulture, $"block {p.Look} {p.Size.X:0.##} {p.Size.Y:0.##}");
        var mesh = Cached(key, b =>
        {
            var s = new Vector3(p.Size, LevelBuilder.Depth);
            switch (p.Look)
            {
                case "wall":
                    b.AddBox(s, new Color(0.86f, 0.72f, 0.56f));
                    // A lighter panel over the middle 60% of the width, lying on the front face:
                    // half the depth plus half its own 0.02 thickness.
                    b.AddBox(new Vector3(p.Size.X * 0.6f, p.Size.Y, 0.02f), new Color(0.92f, 0.8f, 0.64f), MeshBuilder.At(new Vector3(0f, 0f, (s.Z / 2) + 0.01f)));
                    break;
                case "shelf":
                    b.AddBox(s, Wood);
                    // The strip's centre is 0.03 below the top, half its height, so it ends level
                    // with the board. The 0.01 shift forward keeps its front out of the board's
                    // front plane, where the two colours would fight.
                    b.AddBox(new Vector3(p.Size.X, 0.06f, s.Z), WoodLight, MeshBuilder.At(new Vector3(0f, (p.Size.Y / 2) - 0.03f, 0.01f)));
                    break;
                case "cabinet":
                    b.AddBox(s, new Color(0.9f, 0.62f, 0.42f));
                    // The door leaves a rim of 0.1 on each side, so a cabinet must be more than
                    // 0.2 wide and high for the door to have a size.
                    b.AddBox(new Vector3(p.Size.X - 0.2f, p.Size.Y - 0.2f, 0.04f), new Color(0.96f, 0.7f, 0.5f), MeshBuilder.At(new Vector3(0f, 0f, (s.Z / 2) + 0.02f)));
                    // The handle spans 0.03 to 0.11 before the cabinet's front. The door ends at
                    // 0.04, so the handle is sunk 0.01 into it and shows no gap.
                    b.AddBox(new Vector3(0.3f, 0.08f, 0.08f), SteelDark, MeshBuilder.At(new Vector3(0f, (p.Size.Y / 2) - 0.3f, (s.Z / 2) + 0.07f)));
                    break;
                // Any look without a case of its own lands here: a brown block with a pale top
                // slab, which juts out 0.01 at front and back.
                default:
                    b.AddBox(s, new Color(0.52f, 0.36f, 0.26f));
                    b.AddBox(new Vector3(p.Size.X, 0.12f, s.Z + 0.02f), new Color(0.93f, 0.92f, 0.88f), MeshBuilder.At(new Vector3(0f, (p.Size.Y / 2) - 0.06f, 0f)));
                    break;
            }
        });
        Add(o, mesh, Plain);
    }

    /// <summary>
    /// The origin is at the foot, not the centre: the base fills y 0 to 0.3, and the blade starts
    /// at 0.82 - 0.525 = 0.295, just inside it, so no gap shows.
    /// </summary>
    public static void Knife(SceneObject o)
    {
        var mesh = Cached("knife", b =>
        {
            b.AddBox(new Vector3(0.7f, 0.3f, 0.9f), Wood, MeshBuilder.At(new Vector3(0f, 0.15f, 0f)));
            b.AddBox(new Vector3(0.45f, 1.05f, 0.05f), Steel, MeshBuilder.At(new Vector3(0f, 0.82f, 0f)));
            b.AddBox(new Vector3(0.06f, 1.05f, 0.06f), new Color(0.95f, 0.97f, 1f), MeshBuilder.At(new Vector3(-0.22f, 0.82f, 0f)));
            // The tip is a round cone squeezed to a fifth of its depth, to suit the thin blade
            // below it.
            b.AddCone(0.23f, 0.3f, Steel, MeshBuilder.Pose(new Vector3(0f, 1.49f, 0f), Quaternion.Identity, new Vector3(1f, 1f, 0.2f)));
            b.AddCylinder(0.04f, 0.06f, Black, MeshBuilder.At(new Vector3(0.1f, 0.5f, 0.03f), new Vector3(90f, 0f, 0f)));
        });
        Add(o, mesh, Shiny);
    }

    /// <summary>
    /// Dresses the base, then adds the jar as a child. The blender's vibration must already be set,
    /// because it is dereferenced at the end without a check.
    /// </summary>
    public static void Blender(SceneObject o, Blender blender)
    {
        var body = Cached("blender", b =>
        {
            b.AddBox(new Vector3(1.5f, 0.5f, 1.2f), new Color(0.82f, 0.2f, 0.22f), MeshBuilder.At(new Vector3(0f, 0.25f, 0f)));
            b.AddCylinder(0.1f, 0.06f, new Color(0.95f, 0.95f, 0.95f), MeshBuilder.At(new Vector3(0f, 0.25f, 0.62f), new Vector3(90f, 0f, 0f)));
            b.AddBox(new Vector3(1.0f, 0.05f, 0.1f), SteelDark, MeshBuilder.At(new Vector3(0f, 0.62f, 0f), new Vector3(0f, 0f, 12f)));
            b.AddBox(new Vector3(0.1f, 0.05f, 0.8f), SteelDark, MeshBuilder.At(new Vector3(0f, 0.64f, 0f), new Vector3(0f, 0f, -12f)));
            b.AddCylinder(0.06f, 0.15f, SteelDark, MeshBuilder.At(new Vector3(0f, 0.55f, 0f)));
        });
        Add(o, body, Shiny);
        var jar = Cached("blender jar", b =>
        {
            b.AddBox(new Vector3(0.12f, 1.7f, 1.2f), new Color(0.75f, 0.9f, 1f), MeshBuilder.At(new Vector3(-0.72f, 1.35f, 0f)));
            b.AddBox(new Vector3(0.12f, 1.7f, 1.2f), new Color(0.75f, 0.9f, 1f), MeshBuilder.At(new Vector3(0.72f, 1.35f, 0f)));
            // Only the two sides and this back wall are built. The front stays open towards the
            // camera, so what is inside can be seen.
            b.AddBox(new Vector3(1.44f, 1.7f, 0.04f), new Color(0.8f, 0.92f, 1f), MeshBuilder.At(new Vector3(0f, 1.35f, -0.6f)));
        });
        var jarObject = new SceneObject("Jar look", o);
        Add(jarObject, jar, Glass, shadows: false);
        // The vibration targets the jar's own transform rather than the blender's, so moving the
        // target leaves the base and its blades still.
        blender.vibration!.Target = jarObject.Transform;
    }

    public static void Pot(SceneObject o)
    {
        var mesh = Cached("pot", b =>
        {
            b.AddBox(new Vector3(2.2f, 0.2f, 1.3f), SteelDark, MeshBuilder.At(new Vector3(0f, 0.1f, 0f)));
            b.AddBox(new Vector3(0.15f, 1.1f, 1.3f), Steel, MeshBuilder.At(new Vector3(-1.05f, 0.65f, 0f)));
            b.AddBox(new Vector3(0.15f, 1.1f, 1.3f), Steel, MeshBuilder.At(new Vector3(1.05f, 0.65f, 0f)));
            // As with the blender jar, there is a back wall but no front one, which leaves the
            // water in view.
            b.AddBox(new Vector3(2.25f, 1.1f, 0.06f), Steel, MeshBuilder.At(new Vector3(0f, 0.65f, -0.62f)));
            b.AddBox(new Vector3(0.35f, 0.1f, 0.2f), Black, MeshBuilder.At(new Vector3(-1.28f, 1.0f, 0f)));
            b.AddBox(new Vector3(0.35f, 0.1f, 0.2f), Black, MeshBuilder.At(new Vector3(1.28f, 1.0f, 0f)));
        });
        Add(o, mesh, Shiny);
        var water = Cached("pot water", b =>
        {
            b.AddBox(new Vector3(1.9f, 0.75f, 1.2f), new Color(0.35f, 0.62f, 0.92f), MeshBuilder.At(new Vector3(0f, 0.57f, 0f)));
            for (var i = 0; i < 4; i++)
            {
                // Four light spheres at x -0.6, -0.2, 0.2 and 0.6, half sunk in the surface: the
                // water's top is at 0.57 + 0.375 = 0.945 and their centres are at 0.95.
                b.AddSphere(0.07f, new Color(0.85f, 0.95f, 1f), MeshBuilder.At(new Vector3(-0.6f + (i * 0.4f), 0.95f, 0.45f)), 8, 6);
            }
        });
        Add(new SceneObject("Water", o), water, Water, shadows: false);
    }

    /// <summary>
    /// The blades go on an object of their own so that they can turn without the housing.
    /// </summary>
    public static void Fan(SceneObject o, SceneObject blades, FanPiece f)
    {
        var housing = Cached("fan housing", b =>
        {
            b.AddBox(new Vector3(1.0f, 0.3f, 1.0f), SteelDark, MeshBuilder.At(new Vector3(0f, 0.15f, 0f)));
            b.AddTorus(0.5f, 0.06f, Steel, MeshBuilder.At(new Vector3(0f, 0.45f, 0f)));
            b.AddCylinder(0.1f, 0.2f, Black, MeshBuilder.At(new Vector3(0f, 0.4f, 0f)));
        });
        Add(o, housing, Shiny);
        var bladeMesh = Cached("fan blades", b =>
        {
            for (var i = 0; i < 3; i++)
            {
                var turn = Rotation.Euler(0f, i * 120f, 0f);
                // The product of rotations applies the right one first: the blade is pitched 12
                // degrees about its own length, then turned to its place around the hub. Swapping
                // them would tilt the three blades differently. Each reaches from 0.03 to 0.45 off
                // the axis, inside the ring.
                b.AddBox(new Vector3(0.42f, 0.03f, 0.16f), new Color(0.3f, 0.7f, 0.95f), MeshBuilder.Pose(Vector3.Transform(new Vector3(0.24f, 0f, 0f), turn), turn * Rotation.Euler(12f, 0f, 0f)));
            }
        });
        Add(blades, bladeMesh, Plain);
        var stream = Cached(string.Create(CultureInfo.InvariantCulture, $"fan stream {f.Width:0.##} {f.Length:0.##}"), b =>
        {
            // Faint bands along the stream show where it blows.
            for (var i = 0; i < 3; i++)
            {
                // Bands stand at -0.3, 0 and 0.3 of the width, so a stream 2 wide has them at
                // -0.6, 0 and 0.6. They start 0.4 above the fan's origin and run its full length.
                var x = (i - 1) * f.Width * 0.3f;
                b.AddBox(new Vector3(0.04f, f.Length, 0.02f), new Color(0.75f, 0.9f, 1f), MeshBuilder.At(new Vector3(x, 0.4f + (f.Length * 0.5f), -0.3f)));
            }
        });
        Add(new SceneObject("Stream look", o), stream, new Material(new Color(1f, 1f, 1f, 0.35f)) { Unlit = true }, shadows: false);
    }

    public static void Jelly(SceneObject look, JellyPiece j)
    {
        var mesh = Cached(string.Create(CultureInfo.InvariantCulture, $"jelly {j.Width:0.##}"), b =>
        {
            b.AddBox(new Vector3(j.Width, 0.35f, 1.2f), new Color(0.95f, 0.35f, 0.6f));
            // This lighter layer is 0.1 narrower than the pad and rises to 0.22, above the pad's
            // top at 0.175.
            b.AddBox(new Vector3(j.Width - 0.1f, 0.08f, 1.1f), new Color(1f, 0.6f, 0.8f), MeshBuilder.At(new Vector3(0f, 0.18f, 0f)));
            b.AddSphere(0.06f, Color.White, MeshBuilder.At(new Vector3(-j.Width * 0.3f, 0.08f, 0.6f)), 8, 6);
        });
        Add(look, mesh, Shiny);
    }

    public static void Shelf(SceneObject board, ShelfPiece s)
    {
        var mesh = Cached(string.Create(CultureInfo.InvariantCulture, $"loose shelf {s.Size.X:0.##} {s.Size.Y:0.##}"), b =>
        {
            b.AddBox(new Vector3(s.Size, LevelBuilder.Depth), Wood);
            b.AddBox(new Vector3(s.Size.X, 0.05f, LevelBuilder.Depth), WoodLight, MeshBuilder.At(new Vector3(0f, (s.Size.Y / 2) - 0.02f, 0.01f)));
            var hinge = (s.HingeLeft ? -1f : 1f) * s.Size.X * 0.5f;
            b.AddCylinder(0.12f, LevelBuilder.Depth + 0.1f, SteelDark, MeshBuilder.At(new Vector3(hinge, 0f, 0f), new Vector3(90f, 0f, 0f)));
        });
        Add(board, mesh, Plain);
    }

    public static void Button(SceneObject cap)
    {
        var mesh = Cached("button", b =>
        {
            b.AddBox(new Vector3(0.3f, 0.9f, 0.7f), SteelDark);
            // The quarter turn about z lays the cylinder along x, so the red cap sticks out of the
            // plate's left side.
            b.AddCylinder(0.22f, 0.18f, new Color(0.92f, 0.18f, 0.16f), MeshBuilder.At(new Vector3(-0.2f, 0f, 0f), new Vector3(0f, 0f, 90f)));
        });
        Add(cap, mesh, Shiny);
    }

    public static void Coin(SceneObject look)
    {
        var mesh = Cached("coin", b =>
        {
            b.AddCylinder(0.3f, 0.08f, new Color(1f, 0.78f, 0.15f), MeshBuilder.At(Vector3.Zero, new Vector3(90f, 0f, 0f)));
            b.AddTorus(0.28f, 0.04f, new Color(1f, 0.88f, 0.4f), MeshBuilder.At(Vector3.Zero, new Vector3(90f, 0f, 0f)));
            // At 0.1 deep against the disc's 0.08, the mark stands out 0.01 on both faces and
            // shows from either side.
            b.AddBox(new Vector3(0.08f, 0.28f, 0.1f), new Color(0.9f, 0.62f, 0.08f));
        });
        Add(look, mesh, Shiny);
    }

    /// <summary>
    /// Fills both looks of an enemy, whole and shredded; neither is hidden here. A kind without its
    /// own case gets the red, seeded look in both switches.
    /// </summary>
    public static void Enemy(SceneObject healthy, SceneObject shredded, EnemyKind kind)
    {
        var (body, dark) = kind switch
        {
            EnemyKind.Banana => (new Color(1f, 0.86f, 0.25f), new Color(0.45f, 0.32f, 0.1f)),
            EnemyKind.Carrot => (new Color(0.98f, 0.5f, 0.12f), new Color(0.25f, 0.65f, 0.2f)),
            EnemyKind.Leek => (new Color(0.92f, 0.96f, 0.85f), new Color(0.3f, 0.68f, 0.25f)),
            EnemyKind.Orange => (new Color(1f, 0.58f, 0.1f), new Color(0.3f, 0.6f, 0.2f)),
            EnemyKind.Potato => (new Color(0.78f, 0.6f, 0.38f), new Color(0.5f, 0.36f, 0.2f)),
            _ => (new Color(0.9f, 0.12f, 0.18f), new Color(0.25f, 0.6f, 0.2f)),
        };
        var mesh = Cached($"enemy {kind}", b =>
        {
            // Left unassigned on purpose of the switch: the compiler rejects a case that does not
            // set both, so a new kind cannot be added without placing its face.
            float faceY;
            float faceZ;
            switch (kind)
            {
                case EnemyKind.Banana:
                    b.AddCapsule(0.24f, 1.0f, body, MeshBuilder.At(Vector3.Zero, new Vector3(0f, 0f, 80f)));
                    b.AddSphere(0.08f, dark, MeshBuilder.At(new Vector3(-0.52f, 0.12f, 0f)), 8, 6);
                    b.AddCylinder(0.05f, 0.16f, dark, MeshBuilder.At(new Vector3(0.55f, 0.14f, 0f), new Vector3(0f, 0f, -60f)));
                    faceY = 0.02f;
                    faceZ = 0.22f;
                    break;
                case EnemyKind.Carrot:
                    b.AddCone(0.26f, 1.0f, body, MeshBuilder.At(new Vector3(0f, -0.02f, 0f), new Vector3(180f, 0f, 0f)));
                    for (var i = -1; i <= 1; i++)
                    {
                        // The leaves fan outwards: i = -1 sits at x -0.1 and leans 25 degrees
                        // left, 0 stands upright, 1 leans right.
                        b.AddCone(0.07f, 0.4f, dark, MeshBuilder.At(new Vector3(i * 0.1f, 0.62f, 0f), new Vector3(0f, 0f, -i * 25f)));
                    }

                    faceY = 0.22f;
                    faceZ = 0.19f;
                    break;
                case EnemyKind.Leek:
                    b.AddCapsule(0.2f, 0.9f, body, MeshBuilder.At(new Vector3(0f, -0.35f, 0f)));
                    b.AddCapsule(0.19f, 0.9f, dark, MeshBuilder.At(new Vector3(0f, 0.35f, 0f)));
                    b.AddCone(0.08f, 0.35f, dark, MeshBuilder.At(new Vector3(0.08f, 0.85f, 0f), new Vector3(0f, 0f, -20f)));
                    faceY = -0.25f;
                    faceZ = 0.19f;
                    break;
                case EnemyKind.Orange:
                    b.AddSphere(0.4f, body);
                    b.AddSphere(0.05f, dark, MeshBuilder.At(new Vector3(0f, 0.4f, 0f)), 8, 6);
                    b.AddSphere(0.1f, dark, MeshBuilder.Pose(new Vector3(0.1f, 0.42f, 0f), Quaternion.Identity, new Vector3(1.6f, 0.4f, 0.8f)), 8, 6);
                    faceY = 0.05f;
                    // Slightly less than the radius of 0.4, because the eyes sit off centre. At x
                    // 0.1 and y 0.13 the sphere's surface is at z 0.365, so eyes centred at 0.36
                    // are about half sunk.
                    faceZ = 0.36f;
                    break;
                case EnemyKind.Potato:
                    b.AddSphere(0.3f, body, MeshBuilder.Pose(Vector3.Zero, Quaternion.Identity, new Vector3(1.5f, 1f, 1f)));
                    b.AddSphere(0.04f, dark, MeshBuilder.At(new Vector3(-0.3f, 0.12f, 0.22f)), 6, 4);
                    b.AddSphere(0.04f, dark, MeshBuilder.At(new Vector3(0.32f, -0.1f, 0.22f)), 6, 4);
                    faceY = 0.04f;
                    faceZ = 0.27f;
                    break;
                default:
                    b.AddSphere(0.34f, body, MeshBuilder.Pose(new Vector3(0f, -0.02f, 0f), Quaternion.Identity, new Vector3(1f, 1.05f, 1f)));
                    for (var i = 0; i < 5; i++)
                    {
                        var a = i * 72f * MathF.PI / 180f;
                        // Five leaves, 72 degrees apart, on a ring of radius 0.12. The sine and
                        // cosine in the angles tip each one 50 degrees away from the middle.
                        b.AddCone(0.1f, 0.12f, dark, MeshBuilder.At(new Vector3(MathF.Cos(a) * 0.12f, 0.33f, MathF.Sin(a) * 0.12f), new Vector3(MathF.Sin(a) * 50f, 0f, -MathF.Cos(a) * 50f)));
                    }

                    for (var i = 0; i < 6; i++)
                    {
                        // Three columns by two rows: the remainder picks the column and the
                        // whole-number division the row. For i = 4 that is column 1, row 1, at x 0
                        // and y -0.24.
                        b.AddSphere(0.025f, new Color(1f, 0.92f, 0.4f), MeshBuilder.At(new Vector3(-0.18f + ((i % 3) * 0.18f), -0.12f - ((i / 3) * 0.12f), 0.3f)), 6, 4);
                    }

                    faceY = 0.06f;
                    faceZ = 0.31f;
                    break;
            }

            Face(b, faceY, faceZ);
        });
        Add(healthy, mesh, Plain);
        Add(shredded, Shreds(kind.ToString(), body), Plain);
    }

    /// <summary>
    /// Only the stem, a small head and the face; the florets are objects of their own, dressed by
    /// Floret.
    /// </summary>
    public static void BrokoliCore(SceneObject healthy, SceneObject shredded)
    {
        var green = new Color(0.2f, 0.55f, 0.2f);
        var mesh = Cached("brokoli core", b =>
        {
            b.AddCylinder(0.2f, 0.55f, new Color(0.6f, 0.82f, 0.42f), MeshBuilder.At(new Vector3(0f, -0.18f, 0f)));
            b.AddSphere(0.3f, green, MeshBuilder.At(new Vector3(0f, 0.12f, 0f)));
            Face(b, -0.12f, 0.2f);
        });
        Add(healthy, mesh, Plain);
        Add(shredded, Shreds("brokoli", green), Plain);
    }

    public static void Floret(SceneObject floret, int index)
    {
        var mesh = Cached("floret", b =>
        {
            b.AddSphere(0.17f, new Color(0.16f, 0.5f, 0.18f), null, 12, 8);
            b.AddSphere(0.08f, new Color(0.24f, 0.62f, 0.24f), MeshBuilder.At(new Vector3(0.06f, 0.1f, 0.08f)), 8, 6);
        });
        Add(floret, mesh, Plain);
    }

    /// <summary>
    /// Adds eyes and mouth around a point given by the caller, who must put z near the body's front
    /// surface. The offsets are fixed, so the face has the same size on each body.
    /// </summary>
    private static void Face(MeshBuilder b, float y, float z)
    {
        b.AddSphere(0.06f, Color.White, MeshBuilder.At(new Vector3(-0.1f, y + 0.08f, z)), 10, 8);
        b.AddSphere(0.06f, Color.White, MeshBuilder.At(new Vector3(0.1f, y + 0.08f, z)), 10, 8);
        // The pupil reaches z + 0.072 and the white only z + 0.06, so the pupil shows in front.
        b.AddSphere(0.032f, Black, MeshBuilder.At(new Vector3(-0.1f, y + 0.08f, z + 0.04f)), 8, 6);
        b.AddSphere(0.032f, Black, MeshBuilder.At(new Vector3(0.1f, y + 0.08f, z + 0.04f)), 8, 6);
        b.AddBox(new Vector3(0.12f, 0.03f, 0.03f), Black, MeshBuilder.At(new Vector3(0f, y - 0.06f, z + 0.01f)));
    }

    private static Mesh Shreds(string name, Color color) => Cached($"shreds {name}", b =>
    {
        // A fixed seed makes a name give the same scatter in each run. It depends on the name's
        // length alone: Banana and Carrot, six letters each, share seed 186 and differ only in
        // colour. The order of the random draws is part of the result, so reordering them moves
        // the pieces.
        var rng = new Random(name.Length * 31);
        for (var i = 0; i < 7; i++)
        {
            var p = new Vector3((rng.NextSingle() - 0.5f) * 0.8f, (rng.NextSingle() - 0.5f) * 0.5f, (rng.NextSingle() - 0.5f) * 0.3f);
            // Even pieces take the full colour, odd ones are 35% lighter. They lie within 0.4,
            // 0.25 and 0.15 of the centre along x, y and z, tilted up to 60 degrees either way.
            b.AddBox(new Vector3(0.28f, 0.06f, 0.2f), i % 2 == 0 ? color : Color.Lerp(color, Color.White, 0.35f), MeshBuilder.At(p, new Vector3(0f, rng.NextSingle() * 90f, (rng.NextSingle() - 0.5f) * 120f)));
        }
    });

    // The meshes are shared by every scene of the process (levels built on several threads at once, in tests).
    private static Mesh Cached(string key, Action<MeshBuilder> build)
    {
        // The lock spans lookup, build and store, so two threads cannot build one key twice or
        // change the dictionary together. Others wait while a mesh is built. If the callback
        // throws, nothing is stored and the next call tries again.
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var mesh))
            {
                var b = new MeshBuilder();
                build(b);
                mesh = b.Build(key);
                Meshes[key] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>
    /// Adds a renderer on each call without looking for an existing one, so an object should be
    /// dressed once. Shadows are on unless the caller opts out, as the backdrop and the see-through
    /// parts do.
    /// </summary>
    private static void Add(SceneObject o, Mesh mesh, Material material, bool shadows = true)
    {
        var r = o.AddComponent<MeshRenderer>().Set(mesh, material);
        r.CastsShadows = shadows;
    }
}
