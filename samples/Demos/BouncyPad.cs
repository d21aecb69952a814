using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Demos;

/// <summary>Kicks a body that hits it away from its surface, along the contact normal.</summary>
public sealed class BouncyPad : Component
{
    /// <summary>Impulse of a kick (newton seconds).</summary>
    public float Force { get; set; } = 6f;

    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.RigidBody is not { } body || collision.Contacts.Count == 0)
        {
            return;
        }

        // Contact normals point from the other body towards this one: the kick goes the other way.
        var kick = -collision.Contacts[0].Normal * Force;
        body.AddForce(kick, ForceMode.Impulse);
        EventLines.Write(("event", "pad-kick"), ("x", kick.X), ("y", kick.Y), ("frame", Scene.Time.FrameCount));
    }
}
