/*
 * Builds a whole physics scene in code and reports on it at shutdown. Build places the set, the
 * crate, the ball and the goal around the plane z = 0, with the worktop's surface at y = 0, so
 * most positions follow from half an object's size. StaticBox makes the fixed pieces that things
 * collide with, and BroccoliMesh makes the ball's look. GoalZone is added late because it needs
 * the crate and the label; its state is read when the scene shuts down. An AfterFrame handler
 * samples memory for the same report.
 */
using System.Globalization;
using System.Numerics;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime;

namespace KitchenFling.Demos;

/// <summary>
/// A small lit and shadowed kitchen counter: a ball on the left that a drag flings, a crate it can knock into a goal
/// zone (the crate turns red there and the entries are counted), a sloped ramp, a bouncy pad and a backstop.
/// Headless with <c>--script</c> it replays the drag and reports whether the crate ended in the goal.
/// </summary>
public sealed class WorldDemo : IDemo
{
    public string Name => "world";

    public string Description => "a lit, shadowed counter: fling the ball (drag and release) to knock the crate into the goal";

    public void Build(Scene scene, bool headless, RunOptions run)
    {
        WorldRenderer.Install(scene);

        // Camera: looks along -z at the x-y plane, tipped down a little to show the worktop.
        var camObj = scene.CreateObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.Background = new Color(0.96f, 0.9f, 0.8f);
        camObj.Transform.Position = new Vector3(0, 3, 20);
        // The yaw of 180 turns the view to -z, which puts +x on the right of the screen.
        camObj.Transform.EulerAngles = new Vector3(12, 180, 0);

        var lightObj = scene.CreateObject("Sun");
        var light = lightObj.AddComponent<DirectionalLight>();
        // Points right, down and away from the camera, so shadows fall to the right and towards
        // the back wall.
        light.PointAlong(new Vector3(0.38f, -0.72f, -0.85f));
        light.ShadowMapSize = 2048;
        // The shadow area is centred on the play area, not on the 40-wide set; move it along if
        // the layout moves.
        light.ShadowCenter = new Vector3(0, 3.5f, 0);
        light.ShadowExtent = 9f;

        // The kitchen: worktop on mint cabinets, a tiled wall, a tall cupboard on the right, a low stop on the left.
        var wood = new Material(new Color(0.86f, 0.64f, 0.43f)) { Specular = 0.2f };
        var mint = new Material(new Color(0.6f, 0.8f, 0.74f)) { Specular = 0.15f };
        var door = new Material(new Color(0.53f, 0.74f, 0.68f)) { Specular = 0.3f };
        var brass = new Material(new Color(0.95f, 0.78f, 0.4f)) { Specular = 0.8f };
        var tiles = new Material(Color.White)
        {
            Texture = Tovenrik.Runtime.Rendering.Texture.Checker(1024, 16, new Color(0.95f, 0.91f, 0.84f), new Color(0.89f, 0.84f, 0.76f)),
            Specular = 0.3f,
        };
        // Centre -0.2 with height 0.4 puts the top at y = 0, the level everything else rests on.
        // The back edge at z = -2 meets the front of the wall.
        StaticBox(scene, "Worktop", new Vector3(0, -0.2f, 0.6f), new Vector3(40, 0.4f, 5.2f), wood, Vector3.Zero);
        var cabinet = scene.CreateObject("Cabinets");
        // The top comes to y = -0.4, the worktop's underside, and the front to z = 2.7. There is
        // only a mesh here, no collider.
        cabinet.Transform.Position = new Vector3(0, -8.4f, 0.4f);
        cabinet.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(new Vector3(40, 16, 4.6f)), mint);
        var doors = new MeshBuilder();
        var knobs = new MeshBuilder();
        // Thirteen doors 2.6 wide stand 3 apart, from x = -18 to 18. They go into one mesh and the
        // knobs into another, so each set needs a single renderer.
        for (var i = -6; i <= 6; i++)
        {
            var x = i * 3f;
            // The door's back lies at z = 2.705, just in front of the cabinet's face at 2.7, so
            // the two surfaces do not coincide and flicker.
            doors.AddBox(new Vector3(2.6f, 6f, 0.08f), Color.White, MeshBuilder.At(new Vector3(x, -4f, 2.745f)));
            // Even doors have the knob on the right and odd ones on the left, so neighbours pair
            // up: door 0 has it at x = 1, door 1 at x = 2. Comparing with 0 also works for
            // negative odd numbers, where % gives -1.
            knobs.AddSphere(0.16f, Color.White, MeshBuilder.At(new Vector3(x + (i % 2 == 0 ? 1f : -1f), -1.6f, 2.9f)), 12, 8);
        }

        scene.CreateObject("Doors").AddComponent<MeshRenderer>().Set(doors.Build("doors"), door);
        scene.CreateObject("Knobs").AddComponent<MeshRenderer>().Set(knobs.Build("knobs"), brass);
        var wall = scene.CreateObject("Back Wall");
        wall.Transform.Position = new Vector3(0, 12, -2.25f);
        wall.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(new Vector3(40, 40, 0.5f)), tiles).CastsShadows = false;
        var cupboard = new Material(new Color(0.93f, 0.55f, 0.45f)) { Specular = 0.2f };
        // Its left face is at x = 4.9; the bouncy pad and the goal are placed against that value.
        StaticBox(scene, "Cupboard", new Vector3(5.5f, 4f, 0), new Vector3(1.2f, 8f, 2.4f), cupboard, Vector3.Zero);
        StaticBox(scene, "Left Stop", new Vector3(-5.4f, 0.6f, 0), new Vector3(0.8f, 1.2f, 2f), wood, Vector3.Zero);

        // A sloped ramp up on the left, falling to the right.
        var rampColor = new Material(new Color(0.52f, 0.68f, 0.9f));
        // The tilt of -14 degrees lowers the right end: the centre line drops from about y = 6.2
        // to 5.0.
        StaticBox(scene, "Ramp", new Vector3(-2.8f, 5.6f, 0), new Vector3(5f, 0.35f, 2f), rampColor, new Vector3(0, 0, -14));

        // The bouncy pad: a pink jelly on the cupboard's side, kicking the ball away from its face.
        var padObj = scene.CreateObject("Bouncy Pad");
        padObj.Transform.Position = new Vector3(4.72f, 5.2f, 0);
        // Turns the pad's own up axis to -x, so its face looks away from the cupboard.
        padObj.Transform.EulerAngles = new Vector3(0, 0, 90);
        var padMesh = new MeshBuilder()
            .AddCylinder(0.8f, 0.35f, new Color(1f, 0.55f, 0.68f), null, 32)
            .AddTorus(0.75f, 0.12f, new Color(0.95f, 0.4f, 0.58f), MeshBuilder.At(new Vector3(0, 0.17f, 0)), 32, 10)
            .Build("jelly pad");
        padObj.AddComponent<MeshRenderer>().Set(padMesh, new Material(Color.White) { Specular = 0.6f });
        // The thin y side becomes the x direction after the turn: the box spans x = 4.495 to
        // 4.945, reaching slightly into the cupboard so no gap is left behind it.
        padObj.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.45f, 1.6f);
        padObj.AddComponent<BouncyPad>();

        // The goal: a trigger zone against the cupboard, marked by a green strip and a see-through box.
        var goalObj = scene.CreateObject("Goal");
        // Spans x = 2.5 to 4.9, ending at the cupboard's face, and y = 0 to 1.6. The glass box
        // repeats the trigger's size, so change both together.
        goalObj.Transform.Position = new Vector3(3.7f, 0.8f, 0);
        var goalTrigger = goalObj.AddComponent<BoxCollider>();
        goalTrigger.Size = new Vector3(2.4f, 1.6f, 2f);
        // The zone must detect the crate without blocking it.
        goalTrigger.IsTrigger = true;
        var glass = goalObj.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(new Vector3(2.4f, 1.6f, 2f)), new Material(new Color(0.45f, 0.85f, 0.5f, 0.28f)) { Specular = 0.5f });
        glass.CastsShadows = false;
        var strip = scene.CreateObject("Goal Strip");
        // Lies on the worktop, 0.02 thick, and has no collider, so nothing catches on its edge.
        strip.Transform.Position = new Vector3(3.7f, 0.01f, 0);
        strip.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(new Vector3(2.4f, 0.02f, 2f)), new Material(new Color(0.35f, 0.72f, 0.42f))).CastsShadows = false;

        // The crate.
        var crateObj = scene.CreateObject("Crate");
        // Half its height above the worktop, so it starts at rest. Its right face is at x = 0,
        // leaving 2.5 to the goal's edge.
        crateObj.Transform.Position = new Vector3(-0.5f, 0.5f, 0);
        var crateBody = crateObj.AddComponent<RigidBody>();
        crateBody.Mass = 0.6f;
        // The ball has the same lock, which keeps both in one plane so that they can meet.
        crateBody.Locks = BodyLocks.PlaneXY;
        crateObj.AddComponent<BoxCollider>().Size = Vector3.One;
        // The bands are as wide as the unit collider; the body between them is 0.02 smaller on
        // each side, so the bands stand out.
        var crateMesh = new MeshBuilder()
            .AddBox(new Vector3(0.96f, 0.96f, 0.96f), Color.White)
            .AddBox(new Vector3(1f, 0.18f, 1f), new Color(0.8f, 0.8f, 0.8f), MeshBuilder.At(new Vector3(0, 0.3f, 0)))
            .AddBox(new Vector3(1f, 0.18f, 1f), new Color(0.8f, 0.8f, 0.8f), MeshBuilder.At(new Vector3(0, -0.3f, 0)))
            .Build("crate");
        // Made for the crate alone and also handed to Crate.Look, so recolouring it leaves the
        // other objects as they are.
        var crateLook = new Material(new Color(0.98f, 0.66f, 0.3f));
        crateObj.AddComponent<MeshRenderer>().Set(crateMesh, crateLook);
        var crate = crateObj.AddComponent<Crate>();
        crate.Look = crateLook;

        // The ball: a broccoli-like bunch of florets on a stem, flung by a drag.
        var ballObj = scene.CreateObject("Ball");
        ballObj.Transform.Position = new Vector3(-3.6f, 0.5f, 0);
        var ballBody = ballObj.AddComponent<RigidBody>();
        ballBody.Mass = 1f;
        ballBody.Locks = BodyLocks.PlaneXY;
        ballObj.AddComponent<SphereCollider>().Radius = 0.5f;
        ballObj.AddComponent<MeshRenderer>().Set(BroccoliMesh(), new Material(Color.White) { Specular = 0.2f });
        var fling = ballObj.AddComponent<FlingControl>();
        fling.Body = ballBody;

        // Frame the play area in any window shape.
        var rig = camObj.AddComponent<CameraRig>();
        // Covers x = -6.1 to 6.1 and y = -0.3 to 8.3, enough for the left stop, the cupboard's
        // right side and its top at 8. Enlarge it if the play area grows.
        rig.TargetBounds.Add(new Bounds(new Vector3(0, 4f, 0), new Vector3(12.2f, 8.6f, 2.6f)));
        rig.Padding = 0.4f;

        camObj.AddComponent<ShadowSwitch>();
        var label = new ScreenLabel { Text = "Drag and release to fling" };
        scene.Drawing.Add(new ScreenLabel { Text = "S: shadows on/off", Anchor = new Vector2(0.04f, 0.05f), Size = 0.035f, Color = new Color(0.2f, 0.35f, 0.3f) });
        scene.Drawing.Add(label);
        var goal = goalObj.AddComponent<GoalZone>();
        goal.Crate = crate;
        goal.Label = label;

        // Memory allocated per frame once things have settled (frames 300 to 600 of a window run), for the measurements.
        long allocAt300 = 0;
        long allocAt600 = 0;
        run.AfterFrame = s =>
        {

            // The counter is a running total for the current thread, so only the difference
            // between the two samples means anything.
            if (s.Time.FrameCount == 300)
            {
                allocAt300 = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (s.Time.FrameCount == 600)
            {
                allocAt600 = GC.GetAllocatedBytesForCurrentThread();
            }
        };

        scene.ShuttingDown += () =>
        {
            // Still 0 when the run ended before frame 600, and then no allocation line is written.
            // Otherwise a growth of 60,000 bytes over the 300 frames reports 200 per frame.
            if (allocAt600 > 0)
            {
                EventLines.Write(("event", "world-allocation"), ("bytesPerFrame", (allocAt600 - allocAt300) / 300.0));
            }

            EventLines.Write(("event", "world-result"), ("crateInGoal", goal.CrateInside), ("entries", goal.Entries), ("frame", scene.Time.FrameCount));
            // The drawing time is reported only for runs with a window.
            if (!headless)
            {
                var ms = WorldRenderer.For(scene).DrawMillisecondsMedian();
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"world drawing: median {ms:0.00} ms per frame"));
                EventLines.Write(("event", "world-draw-time"), ("medianMs", ms));
            }
        };
    }

    /// <summary>
    /// Uses one size for collider and mesh and one rotation for both, so what is seen is what gets
    /// hit. No rigid body is added, so the box stays put.
    /// </summary>
    private static void StaticBox(Scene scene, string name, Vector3 position, Vector3 size, Material material, Vector3 euler)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(size), material);
    }

    /// <summary>
    /// Only the look: the ball collides as a sphere of radius 0.5. The florets reach 0.44 sideways,
    /// so they stay inside it.
    /// </summary>
    private static Mesh BroccoliMesh()
    {
        var dark = new Color(0.26f, 0.55f, 0.2f);
        var light = new Color(0.38f, 0.68f, 0.27f);
        var stem = new Color(0.66f, 0.82f, 0.45f);
        var b = new MeshBuilder()
            .AddCylinder(0.17f, 0.45f, stem, MeshBuilder.At(new Vector3(0, -0.28f, 0)), 16)
            .AddSphere(0.3f, light, MeshBuilder.At(new Vector3(0, 0.12f, 0)), 20, 12);
        for (var i = 0; i < 6; i++)
        {
            // Six florets 60 degrees apart on a circle of radius 0.24; odd ones sit 0.08 higher
            // and are lighter. Floret 1 lands at about (0.12, 0.10, 0.21).
            var a = i * MathF.PI / 3f;
            var p = new Vector3(MathF.Cos(a) * 0.24f, 0.02f + (i % 2 * 0.08f), MathF.Sin(a) * 0.24f);
            b.AddSphere(0.2f, i % 2 == 0 ? dark : light, MeshBuilder.At(p), 16, 10);
        }

        return b.Build("broccoli");
    }
}
