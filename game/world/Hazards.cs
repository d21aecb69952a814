using System.Numerics;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Particles;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>Something a button can switch: a fan or a shelf.</summary>
public interface IRunnable
{
    void Stop();

    void Run();
}

/// <summary>
/// Base of the deadly hazards, on their trigger on the layer "Obstacle". The ingredient that enters dies by itself;
/// the hazard decides the dead look (by its class) and plays its own feedback in <see cref="Run"/>, with its sound
/// (<see cref="FeedbackSound"/>) where the ingredient entered.
/// </summary>
public abstract class Obstacle : Component
{
    private Ingredient? soundedFor;

    /// <summary>Times the feedback played.</summary>
    public int RunCount { get; private set; }

    /// <summary>The sound the hazard makes when an ingredient enters it.</summary>
    public abstract SoundEffect FeedbackSound { get; }

    /// <summary>The hazard's feedback when an ingredient enters it.</summary>
    public abstract void Run();

    protected override void OnTriggerBegin(Collider other)
    {
        if (GameLayers.IsIngredient(other.Object.Layer))
        {
            RunCount++;

            // An ingredient of several colliders sounds once, not once per collider.
            var ingredient = other.Object.GetComponentInParent<Ingredient>();
            if (ingredient is null || ingredient != soundedFor)
            {
                soundedFor = ingredient;
                SoundPlayer.Of(Scene).Play(FeedbackSound, other.Object.Transform.Position);
            }

            Run();
        }
    }
}

/// <summary>A knife: shreds what falls into it.</summary>
public class Knife : Obstacle
{
    /// <inheritdoc />
    public override SoundEffect FeedbackSound => SoundEffect.Chop;

    /// <inheritdoc />
    public override void Run()
    {
    }
}

/// <summary>A blender: swallows what falls into it, with particles and a shake.</summary>
public class Blender : Obstacle
{
    /// <summary>The blending particles.</summary>
    public ParticleEmitter? blendParticle;

    /// <summary>The jar's shake.</summary>
    public TweenAnimation? vibration;

    /// <inheritdoc />
    public override SoundEffect FeedbackSound => SoundEffect.Blend;

    /// <inheritdoc />
    public override void Run()
    {
        blendParticle?.Play();
        if (vibration is not null)
        {
            vibration.Rewind();
            vibration.Play();
        }
    }
}

/// <summary>A pot of water: kills without changing the look, with a splash.</summary>
public class Pot : Obstacle
{
    /// <summary>The splash.</summary>
    public ParticleEmitter? dropParticle;

    /// <inheritdoc />
    public override SoundEffect FeedbackSound => SoundEffect.Splash;

    /// <inheritdoc />
    public override void Run() => dropParticle?.Play();
}

/// <summary>
/// A fan that blows bodies (player and enemies) along its up axis while it runs. The push is a change of velocity
/// each physics step of normalised(axis) x ((curve(t) + minForce) x maxForce), t being the distance from the fan over
/// the stream's length. It hums while it runs.
/// </summary>
public sealed class Fan : Component, IRunnable
{
    /// <summary>Volume of the hum, 0 to 1.</summary>
    public const float HumVolume = 0.45f;

    private int humSlot = -1;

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
        if (humSlot < 0)
        {
            humSlot = SoundPlayer.Of(Scene).StartLoop(SoundEffect.FanHum, Transform.Position, HumVolume);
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
        if (humSlot >= 0)
        {
            Object.Scene?.FindService<SoundPlayer>()?.StopLoop(humSlot);
            humSlot = -1;
        }
    }
}

/// <summary>A jelly pad that kicks the player's body away from its surface with an impulse of <see cref="Force"/>.</summary>
public sealed class Jelly : Component
{
    /// <summary>The wobble.</summary>
    public TweenAnimation? anim;

    /// <summary>Impulse of the kick, newton seconds.</summary>
    public float Force;

    /// <summary>Kicks given so far.</summary>
    public int Kicks { get; private set; }

    /// <summary>Kicks <paramref name="affectedRb"/> along <paramref name="contacNormal"/> with an impulse of <see cref="Force"/>.</summary>
    public void ApplyForce(Vector3 contacNormal, RigidBody affectedRb)
    {
        Kicks++;
        anim?.Play();
        SoundPlayer.Of(Scene).Play(SoundEffect.Boing, affectedRb.Transform.Position);
        affectedRb.AddForce(contacNormal * Force, ForceMode.Impulse);
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.Object.Layer != GameLayers.Brokoli || collision.Contacts.Count == 0)
        {
            return;
        }

        anim?.Rewind();
        var normal = -collision.Contacts[0].Normal;
        var body = collision.RigidBody ?? collision.Object.GetComponentInParent<RigidBody>();
        if (body is not null)
        {
            ApplyForce(normal, body);
        }
    }
}

/// <summary>A shelf that falls when the player's body brushes it (if allowed) or when its button runs it.</summary>
public sealed class InteractableShelf : Component, IRunnable
{
    /// <summary>A body attached to the shelf (not used by any operation).</summary>
    public RigidBody? attachedInteractable;

    /// <summary>Plays the fall (its default clip).</summary>
    public AnimationPlayer? fallAnim;

    /// <summary>The player's body can trigger the fall.</summary>
    public bool isRunningDefault = true;

    /// <summary>True until the shelf has fallen.</summary>
    public bool isKinematic = true;

    private readonly List<Collider> carried = new();
    private readonly List<Ingredient> dropped = new();

    /// <summary>The enemies that stood on the shelf, or came onto it, while it fell (each once, in order).</summary>
    public IReadOnlyList<Ingredient> Dropped => dropped;

    /// <summary>Plays the fall (again, if called directly).</summary>
    public void Run()
    {
        fallAnim?.Play();
        isKinematic = false;
        for (var i = 0; i < carried.Count; i++)
        {
            NoteDropped(carried[i]);
        }

        SoundPlayer.Of(Scene).Play(SoundEffect.Thud, Transform.Position);
    }

    /// <summary>Does nothing.</summary>
    public void Stop()
    {
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Object.Layer == GameLayers.Fruits)
        {
            carried.Add(other);
            if (fallAnim is { IsPlaying: true })
            {
                NoteDropped(other);
            }
        }

        if (isKinematic && isRunningDefault && other.Object.Layer == GameLayers.Brokoli)
        {
            Run();
        }
    }

    protected override void OnTriggerEnd(Collider other) => carried.Remove(other);

    private void NoteDropped(Collider c)
    {
        if (c.Object.GetComponentInParent<Ingredient>() is { } ingredient && !dropped.Contains(ingredient))
        {
            dropped.Add(ingredient);
        }
    }
}

/// <summary>A wall button: when the player's body hits it, it runs the fan or shelf it drives, once.</summary>
public sealed class MechanicButton : Component
{
    /// <summary>The object the button drives (a fan or a shelf, or a parent of one).</summary>
    public SceneObject? attachedObject;

    /// <summary>The button being pressed.</summary>
    public AnimationPlayer? anim;

    private IRunnable? _runnable;

    /// <summary>Armed until pressed; false from the start when it drives nothing.</summary>
    public bool isActive;

    /// <summary>What the button drives, found on creation.</summary>
    public IRunnable? Runnable => _runnable;

    /// <summary>True once the button was pressed and ran what it drives.</summary>
    public bool WasPressed { get; private set; }

    /// <summary>Presses the button (once per level instance).</summary>
    public void PressedButton()
    {
        if (!isActive)
        {
            return;
        }

        isActive = false;
        WasPressed = true;
        anim?.Play();
        SoundPlayer.Of(Scene).Play(SoundEffect.Click, Transform.Position);
        _runnable?.Run();
    }

    protected override void OnCreate()
    {
        _runnable = attachedObject?.GetComponentInChildren<IRunnable>(includeInactive: true);
        isActive = _runnable is not null;
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.Object.Layer == GameLayers.Brokoli)
        {
            PressedButton();
        }
    }
}

/// <summary>Kitchen furniture block (no behaviour of its own).</summary>
public sealed class ObstacleBlock : Component
{
}

/// <summary>The oven's glow (no behaviour of its own).</summary>
public sealed class OvenGlow : Component
{
}
