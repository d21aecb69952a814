/*
 * Pins down which objects hear of triggers and collisions, how often and in what order, while
 * colliders meet, stay, part, are switched off or are destroyed. Tests attach Recorder components,
 * whose entries look like "begin ball" or "end fan" and which also keep the collisions received,
 * then run the scene and compare the logs. Messages go out during a physics step, so a change made
 * between runs shows in the logs after the next one. The small components declared here act from
 * inside a handler: they switch off, destroy or throw while messages are being delivered.
 */
using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Physics;
using static Tovenrik.Runtime.Tests.Physics.PhysicsFixture;
using PhysicsApi = Tovenrik.Runtime.Physics.Physics;

namespace Tovenrik.Runtime.Tests.Physics;

public class TriggerAndContactTests
{
    /// <summary>A body with two sphere colliders (its own and a child's), gravity off, sliding along +x.</summary>
    private static (RigidBody Body, Recorder BodyLog, Recorder ChildLog) TwoPartBody(Scene scene, Vector3 position, Vector3 velocity)
    {
        // Both spheres have the same radius and the same X, so they cross a face that lies across
        // X in the same step. The body is added after the colliders and takes in the child's as
        // well.
        var o = scene.CreateObject("body");
        o.Transform.Position = position;
        var log = o.AddComponent<Recorder>();
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        var child = scene.CreateObject("part", o.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        child.AddComponent<SphereCollider>().Radius = 0.3f;
        var childLog = child.AddComponent<Recorder>();
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.LinearDamping = 0;
        rb.Velocity = velocity;
        return (rb, log, childLog);
    }

    [Fact]
    public void TriggerEnteredByTwoCollidersOfOneBodyInOneStepBeginsOncePerPair()
    {
        var scene = NewScene(Vector3.Zero);
        // The box spans x from 1.5 to 2.5 and is tall enough for both spheres. At 0.1 units per
        // step they enter after about 12 steps and are out again after about 28, well within the
        // 60 run.
        var trigger = BoxTrigger(scene, new Vector3(2, 0.25f, 0), new Vector3(1, 3, 3), "hazard");
        var hazardLog = trigger.Object.AddComponent<Recorder>();
        var (_, bodyLog, childLog) = TwoPartBody(scene, Vector3.Zero, new Vector3(5, 0, 0));

        Run(scene, 60);

        // Both colliders crossed the face in the same step: one begin per collider pair, the body's own collider first.
        Assert.Equal(2, hazardLog.Count("begin"));
        Assert.Equal(new[] { "begin body", "begin part" }, hazardLog.Events.Where(e => e.StartsWith("begin", StringComparison.Ordinal)));
        var firstBegin = hazardLog.Events.IndexOf("begin body");
        // The two begins must be neighbours in the log, with no stay or end between them.
        Assert.Equal("begin part", hazardLog.Events[firstBegin + 1]);

        // The body's object hears about both of its colliders; the child's object about its own only.
        Assert.Equal(2, bodyLog.Count("begin hazard"));
        Assert.Equal(1, childLog.Count("begin hazard"));

        // Through and out again: each pair ends once, after staying for the steps in between.
        Assert.Equal(2, hazardLog.Count("end"));
        Assert.Equal(2, bodyLog.Count("end hazard"));
        Assert.True(hazardLog.Count("stay") > 2);
    }

    [Fact]
    public void TriggerStayFiresEveryPhysicsStepWhileInsideAndEndOnExit()
    {
        var scene = NewScene(Vector3.Zero);
        var trigger = BoxTrigger(scene, Vector3.Zero, new Vector3(4, 4, 4), "fan");
        var fanLog = trigger.Object.AddComponent<Recorder>();
        var ball = Ball(scene, Vector3.Zero, radius: 0.25f);
        ball.UseGravity = false;
        var ballLog = ball.Object.AddComponent<Recorder>();

        Run(scene, 1);
        // The step that begins an overlap sends no stay; the exact counts below rely on it.
        Assert.Equal(new[] { "begin ball" }, fanLog.Events);
        Assert.Equal(new[] { "begin fan" }, ballLog.Events);

        // Several physics steps in one frame: one stay per step.
        scene.Tick(0.1);
        Assert.Equal(5, fanLog.Count("stay ball"));

        // A body that sleeps inside still stays.
        Run(scene, 150);
        Assert.True(ball.IsSleeping);
        // The 5 stays from the long frame and 150 from this run make 155, so falling asleep has
        // not cost a single one.
        Assert.Equal(155, fanLog.Count("stay ball"));

        // The trigger reaches only to x = 2, so the teleport takes the ball out without crossing
        // the face. Of the three steps, one ends the overlap and the others must add nothing after
        // it.
        ball.Transform.Position = new Vector3(10, 0, 0);
        Run(scene, 3);
        Assert.Equal(1, fanLog.Count("end ball"));
        Assert.Equal(1, ballLog.Count("end fan"));
        Assert.Equal("end ball", fanLog.Events[^1]);
    }

    [Theory]
    [InlineData("destroy other")]
    [InlineData("deactivate other")]
    [InlineData("disable other collider")]
    [InlineData("deactivate trigger")]
    public void ColliderLeavingTheWorldEndsItsOverlapsAtTheNextStep(string how)
    {
        var scene = NewScene(Vector3.Zero);
        var trigger = BoxTrigger(scene, Vector3.Zero, new Vector3(4, 4, 4), "zone");
        var zoneLog = trigger.Object.AddComponent<Recorder>();
        var ball = Ball(scene, Vector3.Zero);
        ball.UseGravity = false;
        var ballLog = ball.Object.AddComponent<Recorder>();
        // The overlap has to be under way before a side is taken out, or there would be nothing to
        // end.
        Run(scene, 2);

        switch (how)
        {
            case "destroy other":
                // Immediate, so the object is gone before the ray below is cast and not at some
                // later point.
                scene.Destroy(ball.Object, immediate: true);
                break;
            case "deactivate other":
                ball.Object.SetActive(false);
                break;
            case "disable other collider":
                ball.GetComponent<SphereCollider>()!.Enabled = false;
                break;
            default:
                trigger.Object.SetActive(false);
                break;
        }

        // No step has run since the change: in the three cases that take the ball out, the ray
        // must miss it already, while the end messages wait for the next step.
        Assert.False(PhysicsApi.Raycast(scene, new Vector3(-10, 0, 0), Vector3.UnitX, out _, triggers: how == "deactivate trigger" ? TriggerHandling.Include : TriggerHandling.Ignore) && how != "deactivate trigger");
        Run(scene, 2);
        if (how == "deactivate trigger")
        {
            // The side still active hears the end; the deactivated trigger's own recorder does
            // not.
            Assert.Equal(1, ballLog.Count("end zone"));
            Assert.Equal(0, zoneLog.Count("end"));
        }
        else
        {
            Assert.Equal(1, zoneLog.Count("end ball"));
            // Disabling only the collider leaves the ball's object active, so its recorder still
            // hears the end. A destroyed or deactivated ball hears none.
            Assert.Equal(how == "disable other collider" ? 1 : 0, ballLog.Count("end"));
        }

        Assert.Equal(1, zoneLog.Count("begin"));
    }

    /// <summary>Collects on the first touch of the player's layer and switches its object off, as a coin does.</summary>
    private sealed class Collectible : Component
    {
        public int Collected { get; private set; }

        /// <summary>
        /// Counts whichever collider comes first, without looking at its layer. Switching the
        /// object off here, in the middle of delivery, is what puts the remaining pairs of the step
        /// to the test.
        /// </summary>
        protected internal override void OnTriggerBegin(Collider other)
        {
            Collected++;
            Object.SetActive(false);
        }
    }

    [Fact]
    public void TriggerSwitchedOffByItsFirstMessageGetsNoSecondBeginInTheSameStep()
    {
        var scene = NewScene(Vector3.Zero);
        var coin = BoxTrigger(scene, new Vector3(2, 0.25f, 0), new Vector3(1, 3, 3), "coin");
        var collectible = coin.Object.AddComponent<Collectible>();
        var (_, bodyLog, _) = TwoPartBody(scene, Vector3.Zero, new Vector3(5, 0, 0));
        Run(scene, 60);
        // Both colliders of the body reach the coin in one step, but the first message switches it
        // off, so the second pair never begins. The body still gets an end for the pair that did
        // begin, so its begins and ends match.
        Assert.Equal(1, collectible.Collected);
        Assert.Equal(1, bodyLog.Count("begin coin"));
        Assert.Equal(1, bodyLog.Count("end coin"));
    }

    [Fact]
    public void TriggersNeverPushAndDoNotReportEachOtherOrStaticGeometry()
    {
        var scene = NewScene(Vector3.Zero);
        var a = BoxTrigger(scene, Vector3.Zero, new Vector3(2, 2, 2), "a");
        var aLog = a.Object.AddComponent<Recorder>();
        BoxTrigger(scene, new Vector3(0.5f, 0, 0), new Vector3(2, 2, 2), "b");
        // The wall lies inside trigger a and has no body, so a must not report it, although the
        // two overlap from the start.
        var wall = scene.CreateObject("wall");
        wall.AddComponent<BoxCollider>();
        var ball = Ball(scene, new Vector3(-3, 0, 0));
        ball.UseGravity = false;
        ball.LinearDamping = 0;
        ball.Velocity = new Vector3(3, 0, 0);
        // Rests inside a as well: having a body does not make one trigger visible to another.
        var triggerBody = scene.CreateObject("moving trigger");
        triggerBody.AddComponent<SphereCollider>().IsTrigger = true;
        triggerBody.AddComponent<RigidBody>().UseGravity = false;

        Run(scene, 80);
        Assert.DoesNotContain(aLog.Events, e => e.EndsWith(" b", StringComparison.Ordinal) || e.EndsWith(" wall", StringComparison.Ordinal) || e.EndsWith(" moving trigger", StringComparison.Ordinal));
        Assert.Contains("begin ball", aLog.Events);

        // The ball stopped at the solid wall, not at the triggers.
        Assert.True(ball.Transform.Position.X is > -1.2f and < -0.9f, $"ball at {ball.Transform.Position.X}");
    }

    [Fact]
    public void SolidColliderTurnedIntoATriggerLetsBodiesThrough()
    {
        var scene = NewScene();
        var ground = Ground(scene);
        var groundLog = ground.AddComponent<Recorder>();
        var ball = Ball(scene, new Vector3(0, 0.5f, 0));
        Run(scene, 30);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);

        // Sleep has to set in first; a ball still awake would fall even if losing its support did
        // not wake it.
        Run(scene, 100);
        Assert.True(ball.IsSleeping);

        // The ball sleeps; losing its support wakes it.
        ground.GetComponent<BoxCollider>()!.IsTrigger = true;
        Run(scene, 30);
        Assert.True(ball.Transform.Position.Y < -0.5f, $"ball at {ball.Transform.Position.Y}");
        // The same pair, known so far as a contact, now begins once as a trigger overlap. The
        // landing does not count here, because collisions are logged with "collide".
        Assert.Equal(1, groundLog.Count("begin ball"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SleepingBodyFallsWhenItsSupportLeaves(bool staticSupport)
    {
        var scene = NewScene();
        var shelf = scene.CreateObject("shelf");
        shelf.AddComponent<BoxCollider>().Size = new Vector3(3, 0.2f, 3);
        // The same shelf is tried without a body and with a kinematic one, as both kinds of
        // support must wake the sleeper when they go.
        if (!staticSupport)
        {
            shelf.AddComponent<RigidBody>().IsKinematic = true;
        }

        // The shelf's top is at 0.1, so the ball starts in contact with its centre at 0.6 and soon
        // sleeps.
        var ball = Ball(scene, new Vector3(0, 0.6f, 0));
        Run(scene, 150);
        Assert.True(ball.IsSleeping);
        scene.Destroy(shelf);
        Run(scene, 30);
        Assert.True(ball.Transform.Position.Y < -0.5f, $"ball at {ball.Transform.Position.Y}");
    }

    [Fact]
    public void LayerMatrixAppliesToContactsAndTriggers()
    {
        // Built-in layer names, so the test needs no global layer definitions: "Water" is 4, "UI" is 5.
        var scene = NewScene();
        PhysicsApi.Settings(scene).SetLayersCollide("Water", "UI", false);
        // One call has to set both directions of the pair, and the pair of layer 4 with itself
        // stays on. The mask for layer 4 is therefore every bit except bit 5.
        Assert.False(PhysicsApi.Settings(scene).LayersCollide(4, 5));
        Assert.False(PhysicsApi.Settings(scene).LayersCollide(5, 4));
        Assert.True(PhysicsApi.Settings(scene).LayersCollide(4, 4));
        Assert.Equal(~(1 << 5), PhysicsApi.Settings(scene).CollisionMask(4));

        var ground = Ground(scene);
        ground.Layer = 4;
        var zone = BoxTrigger(scene, new Vector3(0, 3, 0), new Vector3(2, 1, 2), "zone");
        zone.Object.Layer = 4;
        var zoneLog = zone.Object.AddComponent<Recorder>();
        var ghost = Ball(scene, new Vector3(0, 5, 0), name: "ghost");
        ghost.Object.Layer = 5;
        // Falls at x = 3, clear of the zone, which ends at x = 1. The zone's log can thus stay
        // empty only if the ghost, which falls straight through it, is filtered out.
        var solid = Ball(scene, new Vector3(3, 5, 0), name: "solid");

        Run(scene, 80);
        Assert.True(ghost.Transform.Position.Y < -2f, "the ghost falls through the ground");
        Assert.True(solid.Transform.Position.Y > 0.3f, "the other ball lands");
        Assert.Empty(zoneLog.Events);

        // Changing the matrix takes effect for resting pairs too.
        solid.Object.Layer = 5;
        // The ball's new layer no longer collides with the ground's, so the pair already in
        // contact has to be filtered again and the ball must fall.
        Run(scene, 60);
        Assert.True(solid.Transform.Position.Y < -1f, $"solid at {solid.Transform.Position.Y}");
    }

    [Fact]
    public void CollisionBeginReportsNormalsFromTheOtherBodyTowardsTheReceiver()
    {
        var scene = NewScene();
        var ground = Ground(scene);
        var groundLog = ground.AddComponent<Recorder>();
        var ball = Ball(scene, new Vector3(0, 3, 0));
        var ballLog = ball.Object.AddComponent<Recorder>();

        Run(scene, 120);

        // One begin each for the landing, not one per step.
        var mine = Assert.Single(ballLog.Collisions);
        var theirs = Assert.Single(groundLog.Collisions);
        Assert.Equal("ground", mine.Other.Name);
        Assert.Same(ball.GetComponent<SphereCollider>(), mine.This);
        // Body is that of the other side: null for the ground, which has none, and the ball for
        // the ground's recorder.
        Assert.Null(mine.Body);
        Assert.Same(ball, theirs.Body);

        var n = mine.Contacts[0].Normal;
        Assert.True(n.Y > 0.99f, $"ball's normal {n}");
        Assert.True(theirs.Contacts[0].Normal.Y < -0.99f, $"ground's normal {theirs.Contacts[0].Normal}");
        // The ground's top is at y = 0, and that is where the contact point must lie.
        Assert.Equal(0f, mine.Contacts[0].Point.Y, 1);
        Assert.True(mine.Contacts[0].Separation < 0.01f);

        // The ground moves up relative to the falling ball.
        Assert.True(mine.RelativeVelocity.Y > 5f, $"relative velocity {mine.RelativeVelocity}");
        Assert.True(theirs.RelativeVelocity.Y < -5f);
    }

    [Fact]
    public void BodiesThatOnlyPassCloseGetNoCollisionBegin()
    {
        var scene = NewScene(Vector3.Zero);
        var post = scene.CreateObject("post");
        post.AddComponent<BoxCollider>();
        var postLog = post.AddComponent<Recorder>();
        // The ball's lowest point is at 0.52 and the post's top at 0.5, a gap of 0.02. Moving 0.4
        // per step with continuous collision on, it may be seen as near the post, but nearness
        // must not count as a hit.
        var ball = Ball(scene, new Vector3(-5, 1.02f, 0), radius: 0.5f);
        ball.LinearDamping = 0;
        ball.Velocity = new Vector3(20, 0, 0);
        ball.ContinuousCollision = true;
        Run(scene, 40);
        Assert.Empty(postLog.Collisions);
        // An unchanged speed shows that the post did not brake the ball either.
        Assert.Equal(20f, ball.Velocity.X, 2);
    }

    /// <summary>Destroys, at once, every body that hits its object.</summary>
    private sealed class Crusher : Component
    {
        public List<string> Crushed { get; } = new();

        /// <summary>
        /// Notes the name before destroying the object, and destroys it while the step's collisions
        /// are still being delivered.
        /// </summary>
        protected internal override void OnCollisionBegin(Collision collision)
        {
            Crushed.Add(collision.Object.Name);
            Scene.Destroy(collision.Object, immediate: true);
        }
    }

    [Fact]
    public void BodiesDestroyedByACollisionHandlerLeaveCleanly()
    {
        var scene = NewScene();
        var ground = Ground(scene);
        var crusher = ground.AddComponent<Crusher>();
        // Both balls start at the same height, so they land in the same step and the second report
        // comes after the first ball is already destroyed.
        var a = Ball(scene, new Vector3(-2, 2, 0), name: "a");
        var aLog = a.Object.AddComponent<Recorder>();
        Ball(scene, new Vector3(2, 2, 0), name: "b");
        Run(scene, 80);

        // Both landed in the same step; each was reported and crushed once, in joining order.
        Assert.Equal(new[] { "a", "b" }, crusher.Crushed);
        Assert.True(a.IsDestroyed);
        // The ground heard of the hit first and destroyed the ball, so the ball's own recorder got
        // no message.
        Assert.Empty(aLog.Collisions);
        Assert.Empty(PhysicsWorld.Of(scene).Bodies);
        // The ground's collider is the one left.
        Assert.Single(PhysicsWorld.Of(scene).Colliders);
        // The ray ends at y = 0.5, short of the ground at 0, so a hit could only come from a ball
        // left behind in the world.
        Assert.False(PhysicsApi.Raycast(scene, new Vector3(-2, 5, 0), -Vector3.UnitY, out var hit, 4.5f));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void HandlerExceptionsAreLoggedAndOtherReceiversStillHear()
    {
        var scene = NewScene(Vector3.Zero);
        var zone = BoxTrigger(scene, Vector3.Zero, new Vector3(4, 4, 4), "zone");
        // Added ahead of the recorder, so its exception comes before the recorder's turn on the
        // same object.
        zone.Object.AddComponent<Thrower>();
        var zoneLog = zone.Object.AddComponent<Recorder>();
        var ball = Ball(scene, Vector3.Zero);
        ball.UseGravity = false;
        Run(scene, 1);
        Assert.Equal(new[] { "begin ball" }, zoneLog.Events);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerBegin(Collider other) => throw new InvalidOperationException("handler fault");
    }

    [Fact]
    public void EveryMessageThatThrowsIsLoggedUnderItsOwnName()
    {
        var scene = NewScene(new Vector3(0, -10, 0));
        Ground(scene);
        // The ball starts inside the zone and above the ground, so trigger begin, stay and
        // collision messages all arise within the run.
        var zone = BoxTrigger(scene, new Vector3(0, 0.5f, 0), new Vector3(4, 2, 4), "zone");
        zone.Object.AddComponent<ThrowsOnEveryMessage>();
        var ball = Ball(scene, new Vector3(0, 0.5f, 0), radius: 0.25f);
        ball.Object.AddComponent<ThrowsOnEveryMessage>();
        var ballLog = ball.Object.AddComponent<Recorder>();
        // Opened before the first step so that no exception is missed, and disposed at the end of
        // the test.
        using var log = Log.Capture();

        Run(scene, 30);
        // Destroying the ball inside the zone brings about the trigger end, which the following
        // step delivers.
        scene.Destroy(ball.Object, immediate: true);
        Run(scene, 1);

        Assert.Contains("collide ground", ballLog.Events);
        // The text before the first ": " names object, component and method; the colon after the
        // object's name has no space and does not cut it short. Distinct is needed because stay
        // throws at each step, and ordinal order makes the comparison independent of delivery
        // order and culture.
        var names = log.Entries.Where(e => e.Level == LogLevel.Exception)
            .Select(e => e.Message[..e.Message.IndexOf(": ", StringComparison.Ordinal)])
            .Distinct()
            .Order(StringComparer.Ordinal);
        // Six names and no more: the ball is destroyed before its trigger end, and the zone, being
        // a trigger, gets no collision.
        Assert.Equal(
            new[]
            {
                "ball:ThrowsOnEveryMessage.OnCollisionBegin", "ball:ThrowsOnEveryMessage.OnTriggerBegin", "ball:ThrowsOnEveryMessage.OnTriggerStay",
                "zone:ThrowsOnEveryMessage.OnTriggerBegin", "zone:ThrowsOnEveryMessage.OnTriggerEnd", "zone:ThrowsOnEveryMessage.OnTriggerStay",
            },
            names);
    }

    /// <summary>
    /// The logged names must come from the message being delivered, as the exception texts do not
    /// contain the method names.
    /// </summary>
    private sealed class ThrowsOnEveryMessage : Component
    {
        protected internal override void OnTriggerBegin(Collider other) => throw new InvalidOperationException("begin fault");

        protected internal override void OnTriggerStay(Collider other) => throw new InvalidOperationException("stay fault");

        protected internal override void OnTriggerEnd(Collider other) => throw new InvalidOperationException("end fault");

        protected internal override void OnCollisionBegin(Collision collision) => throw new InvalidOperationException("collision fault");
    }
}
