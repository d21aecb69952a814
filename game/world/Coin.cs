using System.Numerics;
using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>A coin: collected once when the player's body touches its trigger; announces its world position.</summary>
public sealed class Coin : Component
{
    /// <summary>True once collected.</summary>
    public bool isCollected;

    /// <summary>Raised with the coin's world position (world units) when a coin is collected.</summary>
    public static event Action<Vector3>? OnGetCollectible;

    protected override void OnTriggerBegin(Collider other)
    {
        if (isCollected || other.Object.Layer != GameLayers.Brokoli)
        {
            return;
        }

        isCollected = true;
        SoundPlayer.Of(Scene).Play(SoundEffect.Coin, Transform.Position);
        OnGetCollectible?.Invoke(Transform.Position);
        Object.SetActive(false);
    }
}
