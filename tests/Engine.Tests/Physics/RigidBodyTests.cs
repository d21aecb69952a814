/*
 * Checks how rigid bodies answer forces, gravity, locks, damping, kinematic moves, sleep,
 * teleports and collider changes, by stepping a small scene and comparing the outcome with
 * hand-worked numbers. Each test builds its own scene, then in general changes a body, calls Run
 * with a count of physics steps and reads transforms, velocities or raycast hits. A step lasts
 * 0.02 s, so 50 steps make one second, and the expected distances rest on that. Pushes and
 * transform writes are taken up by the following step, so the Run between a change and its
 * assertion matters.
 */
using System.Numerics;
using Tovenrik.Runtime.Physics;
using static Tovenrik.Runtime.Tests.Physics.PhysicsFixture;
using PhysicsApi = Tovenrik.Runtime.Physics.Physics;

namespace Tovenrik.Runtime.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Switches off gravity and both dampings, so that the velocity a test reads back comes from
    /// what it applied. The comparisons to four or more decimals depend on this.
    /// </summary>
    private static RigidBody FreeBall(Scene scene, float mass)
    {
        var rb = Ball(scene, new Vector3(0, 10, 0), mass: mass);
        rb.UseGravity = false;
        rb.LinearDamping = 0;
        rb.AngularDamping = 0;
        return rb;
    }

    /// <summary>
    /// With 0.02 s steps the rows expect 1, 1.5, 3, 1 and 0.4. Force is multiplied by the step and
    /// divided by the mass, Impulse is divided by the mass, Acceleration is multiplied by the step,
    /// and VelocityChange is used as it stands.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 100f, 100f * Step / 2f)]
    [InlineData(ForceMode.Impulse, 2f, 3f, 1.5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 3f, 3f)]
    [InlineData(ForceMode.Acceleration, 2f, 50f, 50f * Step)]
    [InlineData(ForceMode.Force, 0.5f, 10f, 10f * Step / 0.5f)]
    public void ForceModesGiveExactVelocityChanges(ForceMode mode, float mass, float amount, float expected)
    {
        var scene = NewScene();
        var rb = FreeBall(scene, mass);
        // Opposite signs on X and Z make a lost sign or a swapped axis visible.
        rb.AddForce(new Vector3(amount, 0, -amount), mode);
        Run(scene, 1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        Assert.Equal(-expected, rb.Velocity.Z, 4);

        // A push acts once: the next step keeps the velocity.
        Run(scene, 1);
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    [InlineData(ForceMode.Acceleration)]
    public void TorqueModesGiveExactAngularVelocityChanges(ForceMode mode)
    {
        // Mass and radius must match the ball that FreeBall makes, as the expected values come
        // from the inertia of a solid sphere: 0.4 * 2 * 0.5 * 0.5 = 0.2.
        const float mass = 2f;
        const float radius = 0.5f;
        var inertia = 0.4f * mass * radius * radius;
        var scene = NewScene();
        var rb = FreeBall(scene, mass);
        rb.AddTorque(new Vector3(0, 0, 3f), mode);
        Run(scene, 1);
        // The four cases come to 0.3, 15, 3 and 0.06 rad/s. Inertia plays the part that mass plays
        // for linear pushes, so the last two cases leave it out.
        var expected = mode switch
        {
            ForceMode.Force => 3f * Step / inertia,
            ForceMode.Impulse => 3f / inertia,
            ForceMode.VelocityChange => 3f,
            _ => 3f * Step,
        };
        Assert.Equal(expected, rb.AngularVelocity.Z, 3);
        Assert.Equal(0f, rb.AngularVelocity.X, 5);
    }

    [Fact]
    public void TriggersOnABodyAddNoMassOrInertia()
    {
        var scene = NewScene();
        var plain = FreeBall(scene, 2f);
        var withZone = FreeBall(scene, 2f);
        var zone = scene.CreateObject("zone", withZone.Transform);
        // The trigger box covers local x from 1 to 5, far off the ball's centre, so any mass
        // counted for it would raise the inertia and slow the spin.
        zone.Transform.LocalPosition = new Vector3(3, 0, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
        // Impulse is divided by inertia, which is why it can tell the two bodies apart;
        // VelocityChange would give both the same spin whatever their inertia.
        plain.AddTorque(new Vector3(0, 0, 1), ForceMode.Impulse);
        withZone.AddTorque(new Vector3(0, 0, 1), ForceMode.Impulse);
        Run(scene, 1);
        Assert.Equal(plain.AngularVelocity.Z, withZone.AngularVelocity.Z, 4);
    }

    [Fact]
    public void ForceAtPositionAddsTheTorqueItMakes()
    {
        var scene = NewScene();
        var rb = FreeBall(scene, 1f);
        // The torque is the lever arm crossed with the push: (1, 0, 0) x (0, 1, 0) = (0, 0, 1).
        // The mode holds for this torque too, so the spin is 1 rad/s and is not divided by the
        // inertia of 0.1.
        rb.AddForceAtPosition(new Vector3(0, 1, 0), rb.Transform.Position + new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Run(scene, 1);
        Assert.Equal(1f, rb.Velocity.Y, 4);
        Assert.Equal(1f, rb.AngularVelocity.Z, 4);
    }

    [Fact]
    public void GravityPullsAndCanBeSwitchedOffOrChanged()
    {
        var scene = NewScene();
        var falling = Ball(scene, new Vector3(0, 10, 0));
        var floating = Ball(scene, new Vector3(5, 10, 0));
        floating.UseGravity = false;
        // One second of free fall covers about 4.9 units and leaves the ball near 5.1; the limit
        // of 6 allows for differences in how the steps add up.
        Run(scene, 50);
        Assert.True(falling.Transform.Position.Y < 6f, $"fell to {falling.Transform.Position.Y}");
        Assert.Equal(10f, floating.Transform.Position.Y, 4);

        // Turning gravity upwards while the ball falls must show in the velocity, which is
        // compared with its value before the change since the ball may still be moving down.
        PhysicsApi.Of(scene).Gravity = new Vector3(0, 9.81f, 0);
        var before = falling.Velocity.Y;
        Run(scene, 10);
        Assert.True(falling.Velocity.Y > before);
    }

    [Fact]
    public void KinematicBodyIsNotMovedByGravityContactsOrForcesButFollowsItsTransform()
    {
        var scene = NewScene();
        var block = scene.CreateObject("block");
        block.Transform.Position = new Vector3(0, 2, 0);
        // The block is 0.5 thick and centred at y = 2, so its top is at 2.25 and a resting ball's
        // centre is near 2.75. The later limit of 2.2 separates resting from having fallen
        // through.
        block.AddComponent<BoxCollider>().Size = new Vector3(4, 0.5f, 4);
        var kb = block.AddComponent<RigidBody>();
        kb.IsKinematic = true;

        var ball = Ball(scene, new Vector3(0, 4, 0), mass: 50f);
        ball.Velocity = new Vector3(0, -20, 0);
        // The kinematic body must ignore this impulse as well as the heavy ball that strikes it;
        // the position is then compared exactly, with no tolerance.
        kb.AddForce(new Vector3(0, -1000, 0), ForceMode.Impulse);
        Run(scene, 60);
        Assert.Equal(new Vector3(0, 2, 0), block.Transform.Position);
        Assert.Equal(Vector3.Zero, kb.Velocity);
        Assert.True(ball.Transform.Position.Y > 2.2f, "the ball rests on the kinematic block");

        // Raised a little each step, the block carries the ball up.
        for (var i = 1; i <= 20; i++)
        {
            // Twenty rises of 0.05 lift the block from 2 to 3 and its top to 3.25, so a ball left
            // behind or pushed through would end below 3.2.
            block.Transform.Position = new Vector3(0, 2 + (i * 0.05f), 0);
            Run(scene, 1);
        }

        Run(scene, 10);
        Assert.Equal(new Vector3(0, 3, 0), block.Transform.Position);
        Assert.True(ball.Transform.Position.Y > 3.2f, $"the ball was lifted to {ball.Transform.Position.Y}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KinematicMoveCarriesWhatRestsOnItWhileATeleportSlidesUnderIt(bool move)
    {
        var scene = NewScene();
        var platform = scene.CreateObject("platform");
        platform.AddComponent<BoxCollider>().Size = new Vector3(6, 0.5f, 4);
        var kb = platform.AddComponent<RigidBody>();
        kb.IsKinematic = true;
        var crate = scene.CreateObject("crate");
        // The platform's top is at 0.25 and the crate is one unit high, so it starts in contact at
        // 0.75.
        crate.Transform.Position = new Vector3(-1, 0.75f, 0);
        crate.AddComponent<BoxCollider>();
        // Without rotation the crate cannot tip, so its X position shows sliding or carrying
        // alone. The friction of 1 set next is what lets a moving platform drag it.
        crate.AddComponent<RigidBody>().Locks = BodyLocks.Rotation;
        crate.GetComponent<BoxCollider>()!.Material = new SurfaceMaterial(1f);
        Run(scene, 30);

        for (var i = 1; i <= 100; i++)
        {
            var target = new Vector3(i * 0.02f, 0, 0);
            if (move)
            {
                // Moving 0.02 in a step of 0.02 s amounts to 1 unit per second, which friction
                // passes on to the crate. The transform write in the other branch shifts the
                // platform without such a velocity.
                kb.MovePosition(target);
            }
            else
            {
                platform.Transform.Position = target;
            }

            Run(scene, 1);
        }

        Assert.Equal(2f, platform.Transform.Position.X, 3);
        Assert.Equal(0f, platform.Transform.Position.Y, 3);
        var x = crate.Transform.Position.X;
        // The platform travels 2 units. A carried crate goes from -1 to beyond 0.5, while one that
        // the platform slid under stays near -1.
        Assert.True(move ? x > 0.5f : x < -0.7f, $"crate at {x}");
        // With no new target the platform must stop: these steps would show a velocity left over
        // from the last move.
        Run(scene, 5);
        Assert.Equal(2f, platform.Transform.Position.X, 3);
        Assert.Equal(Vector3.Zero, kb.Velocity);
    }

    [Fact]
    public void KinematicMoveRotationTurnsTheBodyInOneStep()
    {
        var scene = NewScene();
        var door = scene.CreateObject("door");
        door.AddComponent<BoxCollider>();
        var kb = door.AddComponent<RigidBody>();
        kb.IsKinematic = true;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        kb.MoveRotation(target);
        Run(scene, 1);
        // A quaternion and its negative describe the same rotation, so the dot product may be near
        // 1 or near -1; the absolute value accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(target, door.Transform.WorldRotation)) > 0.9999f, $"turned to {door.Transform.WorldRotation}");
        // A turn meant for one step must not go on: more steps without a new target keep the same
        // rotation.
        Run(scene, 3);
        Assert.True(MathF.Abs(Quaternion.Dot(target, door.Transform.WorldRotation)) > 0.9999f);
    }

    [Fact]
    public void SwitchingToKinematicStopsTheBodyWhereItIsAndBackLetsItFall()
    {
        var scene = NewScene();
        var rb = Ball(scene, new Vector3(0, 10, 0));
        rb.Velocity = new Vector3(5, 0, 0);
        Run(scene, 10);
        rb.IsKinematic = true;
        var held = rb.Transform.Position;
        Run(scene, 20);
        Assert.Equal(held, rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        // In 0.4 s the ball falls about 0.8 units. X staying at the held value shows that the
        // earlier velocity of 5 does not come back with the switch.
        Run(scene, 20);
        Assert.True(rb.Transform.Position.Y < held.Y - 0.5f);
        Assert.Equal(held.X, rb.Transform.Position.X, 3);
    }

    [Fact]
    public void BodySleepsAtRestAndAForceWakesIt()
    {
        var scene = NewScene();
        Ground(scene);
        var rb = Ball(scene, new Vector3(0, 0.5f, 0));
        Run(scene, 200);
        Assert.True(rb.IsSleeping, "a resting body falls asleep");

        // The push overcomes gravity for these 5 steps: 4 units per second over 0.1 s lifts the
        // ball from 0.5 to nearly 0.9, past the limit of 0.7.
        rb.AddForce(new Vector3(0, 4, 0), ForceMode.VelocityChange);
        Run(scene, 5);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.Y > 0.7f, $"woken body rose to {rb.Transform.Position.Y}");

        Run(scene, 200);
        Assert.True(rb.IsSleeping);
        // WakeUp is tried with no push, so the body is awake after a step although nothing moves
        // it.
        rb.WakeUp();
        Run(scene, 1);
        Assert.False(rb.IsSleeping);
    }

    [Fact]
    public void PlaneLocksKeepTheBodyInTheXyPlane()
    {
        var scene = NewScene();
        var rb = FreeBall(scene, 1f);
        rb.Locks = BodyLocks.PlaneXY;
        // Both pushes have a part on each axis. PlaneXY must drop Z from the movement and X and Y
        // from the spin, leaving exactly (1, 2, 0) and (0, 0, 6).
        rb.AddForce(new Vector3(1, 2, 3), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(4, 5, 6), ForceMode.VelocityChange);
        Run(scene, 10);
        Assert.Equal(0f, rb.Transform.Position.Z);
        Assert.Equal(new Vector3(1, 2, 0), rb.Velocity);
        Assert.Equal(new Vector3(0, 0, 6), rb.AngularVelocity);
    }

    [Fact]
    public void DampingIsPerSecond()
    {
        var scene = NewScene();
        var rb = FreeBall(scene, 1f);
        rb.LinearDamping = 1f;
        rb.Velocity = new Vector3(10, 0, 0);
        Run(scene, 50);
        // Damping of 1 over one second leaves 10 / e, about 3.68. Two decimals are enough to tell
        // true exponential decay from a factor of 1 - 0.02 per step, which gives 3.64.
        Assert.Equal(10f * MathF.Exp(-1f), rb.Velocity.X, 2);
    }

    [Fact]
    public void DynamicPoseIsWrittenBackAndCodeTeleportsTheBody()
    {
        var scene = NewScene();
        var rb = Ball(scene, new Vector3(0, 10, 0));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        Run(scene, 10);
        Assert.Equal(0.2f, rb.Transform.Position.X, 4);

        rb.Transform.Position = new Vector3(-5, 3, 0);
        Run(scene, 1);
        // The step starts from the written position and still applies the kept velocity of 1,
        // hence -5 + 0.02 = -4.98.
        Assert.Equal(-5f + Step, rb.Transform.Position.X, 4);
        Assert.Equal(3f, rb.Transform.Position.Y, 4);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void InterpolatedPoseRunsFromThePreviousStepToTheLatestAndATeleportDoesNotSmear()
    {
        var scene = NewScene();
        var rb = FreeBall(scene, 1f);
        rb.Velocity = new Vector3(1, 0, 0);
        Run(scene, 2);
        // The two steps end at 0.02 and 0.04. Factor 0 gives the older pose, 1 the newer, and 0.5
        // lies halfway at 0.03.
        Assert.Equal(0.02f, rb.GetInterpolatedPose(0f).Position.X, 5);
        Assert.Equal(0.03f, rb.GetInterpolatedPose(0.5f).Position.X, 5);
        Assert.Equal(0.04f, rb.GetInterpolatedPose(1f).Position.X, 5);

        rb.Transform.Position = new Vector3(100, 10, 0);
        Run(scene, 1);
        // The older pose has to jump along with the teleport; otherwise factor 0 would still give
        // 0.04.
        Assert.True(rb.GetInterpolatedPose(0f).Position.X > 99f, "no smear across a teleport");

        // The correction is a matrix that takes the body's current position to the interpolated
        // one, here back by the 0.02 moved in the last step.
        var m = rb.GetInterpolationCorrection(0f);
        var moved = Vector3.Transform(rb.Transform.Position, m);
        Assert.Equal(rb.GetInterpolatedPose(0f).Position.X, moved.X, 4);
    }

    [Fact]
    public void CompoundBodyTakesChildCollidersAndTheirOffsets()
    {
        var scene = NewScene(Vector3.Zero);
        var root = scene.CreateObject("root");
        root.Transform.Position = new Vector3(0, 5, 0);
        var rb = root.AddComponent<RigidBody>();
        var core = root.AddComponent<SphereCollider>();
        var arm = scene.CreateObject("arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(2, 0, 0);
        var armBox = arm.AddComponent<BoxCollider>();
        // The child's offset of 2 and the collider's own 0.5 add up, so the box spans x from 2 to
        // 3 and a ray coming from x = 10 meets it after 7. No step is run before the ray.
        armBox.Center = new Vector3(0.5f, 0, 0);

        Assert.Same(rb, core.AttachedBody);
        Assert.Same(rb, armBox.AttachedBody);
        Assert.Equal(2, rb.Colliders.Count);

        Assert.True(PhysicsApi.Raycast(scene, new Vector3(10, 5, 0), -Vector3.UnitX, out var hit));
        Assert.Same(armBox, hit.Collider);
        Assert.Same(rb, hit.RigidBody);
        Assert.Equal(7f, hit.Distance, 3);

        // The compound moves as one.
        rb.Velocity = new Vector3(0, 1, 0);
        Run(scene, 50);
        Assert.Equal(6f, arm.Transform.Position.Y, 3);

        // Without its body the colliders become static geometry where they are.
        rb.Enabled = false;
        Assert.Null(armBox.AttachedBody);
        Assert.True(PhysicsApi.Raycast(scene, new Vector3(10, 6, 0), -Vector3.UnitX, out hit));
        Assert.Same(armBox, hit.Collider);
        Assert.Null(hit.RigidBody);
    }

    [Fact]
    public void KinematicChildBodyFollowsItsParentAndFallsFreeWhenReleased()
    {
        var scene = NewScene();
        var core = Ball(scene, Vector3.Zero, name: "core");
        core.UseGravity = false;
        core.LinearDamping = 0;
        core.Velocity = new Vector3(2, 0, 0);
        var piece = scene.CreateObject("piece", core.Transform);
        // At z = 1.5 the box starts at z = 1, clear of the core's sphere, so no contact disturbs
        // either body.
        piece.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        piece.AddComponent<BoxCollider>();
        var pieceBody = piece.AddComponent<RigidBody>();
        pieceBody.IsKinematic = true;

        Run(scene, 50);
        Assert.Equal(2f, core.Transform.Position.X, 3);
        Assert.Equal(piece.Transform.Position, pieceBody.Pose.Position);
        // The core has carried the piece to x = 2. The box's top is at y = 0.5, so the ray from y
        // = 5 travels 4.5 if the physics body followed the parent too.
        Assert.True(PhysicsApi.Raycast(scene, new Vector3(2, 5, 1.5f), -Vector3.UnitY, out var hit));
        Assert.Same(pieceBody, hit.RigidBody);
        Assert.Equal(4.5f, hit.Distance, 2);

        pieceBody.IsKinematic = false;
        // Half a second later the freed piece has fallen about 1.2 units, while the core has kept
        // its 2 units per second and reached 3.
        Run(scene, 25);
        Assert.True(piece.Transform.Position.Y < -0.5f, $"the freed piece falls, at {piece.Transform.Position.Y}");
        Assert.Equal(3f, core.Transform.Position.X, 2);

        pieceBody.IsKinematic = true;
        piece.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        Run(scene, 1);
        Assert.True(PhysicsApi.Raycast(scene, core.Transform.Position + new Vector3(0, 5, 1.5f), -Vector3.UnitY, out hit));
        Assert.Same(pieceBody, hit.RigidBody);
        Assert.Equal(4.5f, hit.Distance, 2);
    }

    /// <summary>
    /// The boundary is an upper limit when bounciness is 0 and a lower limit otherwise; a ball at
    /// rest has its centre at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.7f)]
    [InlineData(1f, 2.5f)]
    public void BouncinessDecidesTheRebound(float bounciness, float boundary)
    {
        var scene = NewScene();
        Ground(scene);
        var rb = Ball(scene, new Vector3(0, 4, 0));
        rb.GetComponent<SphereCollider>()!.Material = new SurfaceMaterial(0.2f, bounciness);
        var highest = 0f;
        var landed = false;
        for (var i = 0; i < 150; i++)
        {
            Run(scene, 1);
            var y = rb.Transform.Position.Y;
            // Heights count from the step after the ball first drops below 0.7. Counting sooner
            // would let the starting height of 4 pass as a rebound.
            if (!landed && y < 0.7f)
            {
                landed = true;
            }
            else if (landed)
            {
                highest = MathF.Max(highest, y);
            }
        }

        Assert.True(landed);
        if (bounciness > 0)
        {
            Assert.True(highest > boundary, $"bounced to {highest}");
        }
        else
        {
            Assert.True(highest < boundary, $"bounced to {highest}");
        }
    }

    [Fact]
    public void ScaleAppliesToShapesWhenTheyAreBuiltAndOnRefresh()
    {
        var scene = NewScene(Vector3.Zero);
        var o = scene.CreateObject("scaled");
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = o.AddComponent<BoxCollider>();
        Assert.True(PhysicsApi.Raycast(scene, new Vector3(-10, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(2, 1, 1)), box.WorldBounds);

        o.Transform.LocalScale = new Vector3(4, 1, 1);
        // The shape keeps the scale it was built with, even over a step: the face stays at x = -1
        // and the distance at 9. RefreshShape then takes up the scale of 4, moving the face to -2
        // and the distance to 8.
        Run(scene, 1);
        Assert.True(PhysicsApi.Raycast(scene, new Vector3(-10, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal(9f, hit.Distance, 3);

        box.RefreshShape();
        Assert.True(PhysicsApi.Raycast(scene, new Vector3(-10, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Fact]
    public void ShapeSettingsRejectNonsense()
    {
        var scene = NewScene();
        var o = scene.CreateObject("o");
        // Assert.Throws needs the exact exception type, so out-of-range numbers and unusable point
        // sets are kept apart. The component is added before its setter throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.AddComponent<BoxCollider>().Size = new Vector3(-1, 1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => o.AddComponent<SphereCollider>().Radius = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.AddComponent<RigidBody>().Mass = 0f);
        var hull = o.AddComponent<ConvexHullCollider>();
        Assert.Throws<ArgumentException>(() => hull.Points = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
        // Four points are still refused when they lie in one plane, here z = 0, since they enclose
        // no volume.
        Assert.Throws<ArgumentException>(() => hull.Points = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One with { Z = 0 } });
    }
}
