using System.Numerics;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Particles;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>
/// A fan that blows bodies (player and enemies) along its up axis while it runs. The push is a change of velocity
/// each physics step of normalised(axis) x ((curve(t) + minForce) x maxForce), t being the distance from the fan over
/// the stream's length. It hums while it runs.
/// </summary>
public sealed class Fan : Component, IRunnable
{
    /// <summary>Volume of the hum, 0 to 1.</summary>
    public const float HumVolume = 0.45f;

    private int _humSlot = -1;

    /// <summary>Start running on creation.</summary>
    public bool isRunningDefault;

    /// <summary>The air stream.</summary>
    public ParticleEmitter? runParticle;

    /// <summary>Force factor by relative distance along the stream, sampled on 0..1.</summary>
    public Curve affectAreaCurve = Curve.Constant(1f);

    /// <summary>The blades' motion.</summary>
    public TweenAnimation? anim;

    /// <summary>The trigger volume of the air stream (a child box along the fan's up axis).</summary>
    public BoxCollider affectArea = null!;

    /// <summary>Added to the curve value.</summary>
    public float minForce;

    /// <summary>Multiplies the sum; world units per second of velocity change per physics step.</summary>
    public float maxForce;

    /// <summary>Current state.</summary>
    public bool isRunning;

    /// <summary>Sum of the velocity changes the stream gave to bodies so far, world units per second.</summary>
    public float PushGiven { get; private set; }

    /// <summary>Length of the air stream along the fan's up axis, world units; computed on creation.</summary>
    public float totalAffectAreaDistance;

    /// <summary>Toggles the fan: starts it when stopped, stops it when running.</summary>
    public void Run()
    {
        if (isRunning)
        {
            StopRunning();
            return;
        }

        StartRunning();
    }

    /// <summary>Toggles the fan: stops it when running, starts it when stopped.</summary>
    public void Stop()
    {
        if (!isRunning)
        {
            StartRunning();
            return;
        }

        StopRunning();
    }

    /// <summary>Pushes <paramref name="affectedRb"/> along <paramref name="distanceFromSource"/>'s direction (velocity change).</summary>
    public void ApplyForce(Vector3 distanceFromSource, RigidBody affectedRb)
    {
        var t = totalAffectAreaDistance > 0f ? distanceFromSource.Length() / totalAffectAreaDistance : 0f;
        var c = affectAreaCurve.Evaluate(t);
        var dir = distanceFromSource.LengthSquared() > 0f ? Vector3.Normalize(distanceFromSource) : Transform.Up;
        var push = (c + minForce) * maxForce;
        PushGiven += MathF.Abs(push);
        affectedRb.AddForce(dir * push, ForceMode.VelocityChange);
    }

    protected override void OnCreate()
    {
        // The stream's length along the fan's own axis; for an upright fan this is the height of its world box.
        totalAffectAreaDistance = affectArea.Size.Y * MathF.Abs(affectArea.Transform.LossyScale.Y);
        if (isRunningDefault)
        {
            Run();
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!isRunning || !GameLayers.IsIngredient(other.Object.Layer))
        {
            return;
        }

        var body = other.Object.GetComponentInParent<RigidBody>();
        if (body is null)
        {
            return;
        }

        var d = Vector3.Distance(Transform.Position, other.Object.Transform.Position);
        ApplyForce(Transform.Up * d, body);
    }

    protected override void OnDestroyed() => StopHum();

    // A fan switched off with its object falls silent, and hums again when it comes back still running.
    protected override void OnDisabled() => StopHum();

    protected override void OnEnabled()
    {
        if (isRunning && HasStarted)
        {
            StartHum();
        }
    }

    private void StartRunning()
    {
        anim?.Play();
        isRunning = true;
        runParticle?.Play();
        if (HasStarted && IsActiveAndEnabled)
        {
            StartHum();
        }
    }

    // The hum of a fan that runs from its creation starts on its first frame, once the camera frames the new level
    // (the hum's place in the stereo field is taken from the camera).
    protected override void OnStart()
    {
        if (isRunning)
        {
            StartHum();
        }
    }

    private void StartHum()
    {
        if (_humSlot < 0)
        {
            _humSlot = SoundPlayer.Of(Scene).StartLoop(SoundEffect.FanHum, Transform.Position, HumVolume);
        }
    }

    private void StopRunning()
    {
        anim?.Pause();
        isRunning = false;
        runParticle?.Stop(clear: true);
        StopHum();
    }

    private void StopHum()
    {
        if (_humSlot >= 0)
        {
            Object.Scene?.FindService<SoundPlayer>()?.StopLoop(_humSlot);
            _humSlot = -1;
        }
    }
}
