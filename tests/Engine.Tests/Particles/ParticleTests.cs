/*
 * Checks the particle emitter by its alive count and particle state, mostly after scene ticks of
 * an eighth of a second. Emitter builds a quiet emitter, applies the test's settings and adds it
 * to the scene; the test then starts it with Play or makes particles directly with Emit. Run moves
 * the time on. IsEmitting tells whether new particles still come, while IsPlaying also stays true
 * until the last particle has died, and several tests rest on that difference.
 */
using System.Numerics;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Particles;

namespace Tovenrik.Runtime.Tests.Particles;

public class ParticleTests
{
    private readonly Scene _scene = new();

    /// <summary>
    /// Time moves in whole ticks of 0.125 s, a value that binary floating point holds exactly, so
    /// sums such as 0.5 or 1 are reached without drift. Run(0.375) is 3 ticks; other lengths are
    /// rounded to the nearest tick.
    /// </summary>
    private void Run(double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / 0.125); i++)
        {
            _scene.Tick(0.125);
        }
    }

    /// <summary>
    /// Emission is set to zero so that only bursts or Emit make particles unless a test sets a
    /// rate. The settings run before the object joins the scene, and they can override the defaults
    /// given here.
    /// </summary>
    private ParticleEmitter Emitter(Action<ParticleEmitter>? setUp = null, string name = "fx")
    {
        var o = new SceneObject(name);
        var e = o.AddComponent<ParticleEmitter>();
        e.EmissionRate = 0f;
        e.StartLifetime = 1f;
        setUp?.Invoke(e);
        _scene.Add(o);
        return e;
    }

    [Fact]
    public void BurstEmitsItsCountAtOnce()
    {
        var e = Emitter(e => e.Bursts.Add(new ParticleBurst(0f, 30)));
        Assert.False(e.IsPlaying);
        e.Play();
        // No tick comes between Play and this count, so a burst at time 0 must go out within Play
        // itself.
        Assert.Equal(30, e.AliveCount);
        Assert.True(e.IsPlaying);
    }

    [Fact]
    public void LaterBurstsAndLoopingCyclesRepeat()
    {
        var e = Emitter(e =>
        {
            e.Duration = 1f;
            e.StartLifetime = 10f;
            // The bursts are added out of time order on purpose of the check: 2 at time 0, 5 more
            // at 0.5 s makes 7, the new cycle at 1 s makes 9, and 1.5 s makes 14. The life of 10 s
            // keeps any from dying in between.
            e.Bursts.Add(new ParticleBurst(0.5f, 5));
            e.Bursts.Add(new ParticleBurst(0f, 2));
        });
        e.Play();
        Assert.Equal(2, e.AliveCount);
        Run(0.5);
        Assert.Equal(7, e.AliveCount);
        Run(0.5);
        Assert.Equal(9, e.AliveCount);
        Run(0.5);
        Assert.Equal(14, e.AliveCount);
    }

    [Fact]
    public void RateEmitsPerSecondAndOneShotsEnd()
    {
        var e = Emitter(e =>
        {
            // A rate of 8 a second is one particle a tick, so 0.5 s gives 4. The second run goes
            // on to 1.5 s, but the duration of 1 s ends emission at 8. Those live for 10 s, so the
            // emitter is still playing.
            e.EmissionRate = 8f;
            e.StartLifetime = 10f;
            e.Duration = 1f;
            e.Looping = false;
        });
        e.Play();
        Run(0.5);
        Assert.Equal(4, e.AliveCount);
        Run(1);
        Assert.Equal(8, e.AliveCount);
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLife()
    {
        var e = Emitter(e =>
        {
            // Lives are spread from 0.5 to 1 s, so the checks fall before, inside and after that
            // span: all 50 alive at 0.375 s, some gone at 0.625 s, none left at 1.125 s.
            e.StartLifetime = new FloatRange(0.5f, 1f);
            e.Looping = false;
            e.Duration = 0.1f;
            e.Bursts.Add(new ParticleBurst(0f, 50));
        });
        e.Play();
        Run(0.375);
        Assert.Equal(50, e.AliveCount);
        Run(0.25);
        Assert.InRange(e.AliveCount, 1, 49);
        Run(0.5);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void StopLetsAliveParticlesFinish()
    {
        var e = Emitter(e =>
        {
            e.EmissionRate = 16f;
            e.StartLifetime = 1f;
        });
        e.Play();
        Run(0.5);
        var alive = e.AliveCount;
        // 16 a second for 0.5 s is 8 particles. After Stop this number can only fall, and 1.25 s
        // later even the youngest has passed its life of 1 s.
        Assert.Equal(8, alive);
        e.Stop();
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);
        Run(0.25);
        Assert.InRange(e.AliveCount, 1, alive);
        Run(1);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void StopWithClearAndClear()
    {
        var e = Emitter(e => e.Bursts.Add(new ParticleBurst(0f, 10)));
        e.Play();
        e.Stop(clear: true);
        Assert.Equal(0, e.AliveCount);
        // Play after a clearing stop starts the cycle from time 0 again, so the burst comes a
        // second time. Clear, in contrast, removes the particles but leaves the emitter running.
        e.Play();
        Assert.Equal(10, e.AliveCount);
        e.Clear();
        Assert.Equal(0, e.AliveCount);
        Assert.True(e.IsEmitting);
    }

    [Fact]
    public void SameSeedSameParticles()
    {
        // The ranges, the two colours and the sphere shape give the seed something to vary; with
        // fixed values a different seed could give the same particles.
        void SetUp(ParticleEmitter e)
        {
            e.EmissionRate = 40f;
            e.StartSpeed = new FloatRange(1f, 3f);
            e.StartSize = new FloatRange(0.1f, 0.3f);
            e.StartColorA = Color.Red;
            e.StartColorB = Color.Blue;
            e.AngularVelocity = new FloatRange(-90f, 90f);
            e.Shape = EmitterShape.Sphere;
            e.Seed = 42;
        }

        var a = Emitter(SetUp, "a");
        var b = Emitter(SetUp, "b");
        var c = Emitter(e =>
        {
            SetUp(e);
            e.Seed = 43;
        }, "c");
        a.Play();
        b.Play();
        c.Play();
        Run(0.5);
        Assert.Equal(a.AliveCount, b.AliveCount);
        // Compares the particles in order and by value, not just their number. Emitters a and b
        // differ in name only, so the name must not affect the random sequence.
        Assert.True(a.Particles.SequenceEqual(b.Particles));
        Assert.False(a.Particles.SequenceEqual(c.Particles));
    }

    [Fact]
    public void GravityAndColourAndSizeOverLife()
    {
        var e = Emitter(e =>
        {
            // With no start speed and no radius the particle starts at rest at the emitter, so
            // gravity is the only thing that moves it.
            e.StartSpeed = 0f;
            e.Radius = 0f;
            e.StartLifetime = 1f;
            e.StartSize = 2f;
            e.Gravity = new Vector3(0, -8, 0);
            e.ColorOverLife = ColorGradient.Between(Color.White, new Color(1, 1, 1, 0));
            e.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0f);
        });
        e.Emit(1);
        // This is half of the particle's life: speed is -8 * 0.5 = -4, alpha is halfway from 1 to
        // 0, and size is 2 * 0.5 = 1. Four ticks that update velocity before position fall (1 + 2
        // + 3 + 4) * 0.125 = 1.25; the other order would fall only 0.75 and miss the range below.
        Run(0.5);
        var p = e.Particles[0];
        Assert.Equal(-4f, p.Velocity.Y, 4);
        // Half of g t squared is 1; stepping at 8 frames a second lands a little lower.
        Assert.InRange(p.Position.Y, -1.3f, -1f);
        Assert.Equal(0.5f, p.Color.A, 4);
        Assert.Equal(1f, p.Size, 4);
    }

    [Fact]
    public void ConeLeavesAlongTheEmittersUpAxis()
    {
        var e = Emitter(e =>
        {
            e.ConeAngle = 20f;
            e.Radius = 0.2f;
            e.MaxParticles = 200;
        });
        e.Transform.Position = new Vector3(5, 0, 0);
        e.Transform.WorldRotation = Rotation.Euler(0, 0, -90); // local up now points along world +x
        // Asks for more than MaxParticles, so the count must stop at 200.
        e.Emit(500);
        Assert.Equal(200, e.AliveCount);
        var axis = Vector3.Transform(Vector3.UnitY, e.Transform.WorldRotation);
        // The dot product of two unit vectors is the cosine of their angle, so a value of at least
        // cos 20° (about 0.94) means within 20° of the axis. The small allowance is for float
        // rounding.
        var cosLimit = MathF.Cos(20f * Rotation.Deg2Rad) - 1e-4f;
        foreach (var p in e.Particles)
        {
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), axis) >= cosLimit);
            Assert.True(Vector3.Distance(p.Position, e.Transform.Position) <= 0.2001f);
        }
    }

    [Fact]
    public void BoxAndSphereStayInsideTheirShapes()
    {
        var box = Emitter(e =>
        {
            e.Shape = EmitterShape.Box;
            e.BoxSize = new Vector3(2, 4, 6);
        }, "box");
        // No tick follows, so the positions are still those at birth; a tick would let the start
        // speed carry particles outside. BoxSize is the full size, so a size of 2 reaches from -1
        // to 1.
        box.Emit(100);
        foreach (var p in box.Particles)
        {
            Assert.InRange(p.Position.X, -1f, 1f);
            Assert.InRange(p.Position.Y, -2f, 2f);
            Assert.InRange(p.Position.Z, -3f, 3f);
        }

        var ball = Emitter(e =>
        {
            e.Shape = EmitterShape.Sphere;
            e.Radius = 1.5f;
        }, "ball");
        ball.Emit(100);
        foreach (var p in ball.Particles)
        {
            Assert.True(p.Position.Length() <= 1.5001f);
        }
    }

    [Fact]
    public void WorldEmittersAreDrawnInterfaceOnesAreNot()
    {
        var world = Emitter(name: "world");
        var ui = Emitter(e => e.Space = ParticleSpace.Interface, "ui");
        var drawer = _scene.FindService<ParticleWorldDrawer>();
        Assert.NotNull(drawer);
        Assert.Contains(drawer, _scene.Drawing.WorldDrawers);
        Assert.Contains(world, drawer.Emitters);
        Assert.DoesNotContain(ui, drawer.Emitters);
        // Disabling must take the emitter out of the drawer at once, with no tick in between.
        world.Enabled = false;
        Assert.DoesNotContain(world, drawer.Emitters);
    }

    [Fact]
    public void UnscaledEmittersRunWhileTimeIsStopped()
    {
        var scaled = Emitter(e => e.EmissionRate = 8f, "scaled");
        var unscaled = Emitter(e =>
        {
            e.EmissionRate = 8f;
            e.UseUnscaledTime = true;
        }, "unscaled");
        scaled.Play();
        unscaled.Play();
        // At time scale 0 the scaled emitter gets no time and makes nothing, while the unscaled
        // one still makes 8 * 0.5 = 4.
        _scene.Time.TimeScale = 0f;
        Run(0.5);
        Assert.Equal(0, scaled.AliveCount);
        Assert.Equal(4, unscaled.AliveCount);
    }
}
