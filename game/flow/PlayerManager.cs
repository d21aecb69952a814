using System.Numerics;
using KitchenFling.Game.World;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow;

/// <summary>
/// Sits on the player's object: holds the body's rigid body, switches its physics on and off, and turns the body's
/// death into <see cref="OnPlayerDied"/>.
/// </summary>
public sealed class PlayerManager : Component
{
    /// <summary>The rigid body the fling control pushes, set in the scene.</summary>
    public RigidBody rb = null!;

    /// <summary>The player's body, set in the scene.</summary>
    public Brokoli brokoli = null!;

    private InputController? _input;

    /// <summary>Raised when the body died (after its rigid body was made kinematic).</summary>
    public event Action? OnPlayerDied;

    /// <summary>Holds the body still at <paramref name="startingWorldPos"/> (world units), upright, whole and alive.</summary>
    public void ResetForGameplay(Vector3 startingWorldPos)
    {
        rb.IsKinematic = true;
        Transform.EulerAngles = Vector3.Zero;
        Transform.Position = startingWorldPos;
        brokoli.ResetBrokoli();
        _input ??= GetComponent<InputController>();
        _input?.ResetFlingCount();
    }

    /// <summary>Lets physics and the fling control move the body.</summary>
    public void StartGameplay() => rb.IsKinematic = false;

    protected override void OnCreate()
    {
        brokoli.BrokoliDied += Die;
        _input = GetComponent<InputController>();
    }

    protected override void OnDestroyed() => brokoli.BrokoliDied -= Die;

    private void Die()
    {
        rb.IsKinematic = true;
        OnPlayerDied?.Invoke();
    }
}
