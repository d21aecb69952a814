using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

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

    private readonly List<Collider> _carried = new();
    private readonly List<Ingredient> _dropped = new();

    /// <summary>The enemies that stood on the shelf, or came onto it, while it fell (each once, in order).</summary>
    public IReadOnlyList<Ingredient> Dropped => _dropped;

    /// <summary>Plays the fall (again, if called directly).</summary>
    public void Run()
    {
        fallAnim?.Play();
        isKinematic = false;
        for (var i = 0; i < _carried.Count; i++)
        {
            NoteDropped(_carried[i]);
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
            _carried.Add(other);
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

    protected override void OnTriggerEnd(Collider other) => _carried.Remove(other);

    private void NoteDropped(Collider c)
    {
        if (c.Object.GetComponentInParent<Ingredient>() is { } ingredient && !_dropped.Contains(ingredient))
        {
            _dropped.Add(ingredient);
        }
    }
}
