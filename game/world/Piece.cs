using System.Numerics;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>A loose part of the player's body: held in place while the body lives, falling freely after its death.</summary>
public sealed class Piece : Component
{
    /// <summary>Local position (parent's units) on creation.</summary>
    public Vector3 localInitPos;

    /// <summary>The piece's rigid body; taken from its own object on the first reset if not set.</summary>
    public RigidBody? rb;

    /// <summary>Holds the piece again (kinematic) at its starting local position; its rotation stays as it fell.</summary>
    public void ResetPiece()
    {
        rb ??= GetComponent<RigidBody>();
        if (rb is not null)
        {
            rb.IsKinematic = true;
        }

        Transform.LocalPosition = localInitPos;
    }

    /// <summary>Lets the piece fall freely.</summary>
    public void GetFree()
    {
        if (rb is not null)
        {
            rb.IsKinematic = false;
        }
    }

    protected override void OnCreate() => localInitPos = Transform.LocalPosition;
}
