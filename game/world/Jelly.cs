using System.Numerics;
using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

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
