using System.Numerics;
using KitchenFling.Game.Flow;
using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>A coin: collected once when the player's body touches its trigger; announces its world position.</summary>
public sealed class Coin : Component
{
    /// <summary>True once collected.</summary>
    public bool isCollected;

    /// <summary>Raised with the coin's world position (world units) when a coin of the current scene is collected (subscribing needs a scene).</summary>
    public static event Action<Vector3>? OnGetCollectible
    {
        add => GameSceneState.Writable(nameof(OnGetCollectible)).CoinCollected += value;
        remove
        {
            if (GameSceneState.Current is { } state)
            {
                state.CoinCollected -= value;
            }
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (isCollected || other.Object.Layer != GameLayers.Brokoli)
        {
            return;
        }

        isCollected = true;
        SoundPlayer.Of(Scene).Play(SoundEffect.Coin, Transform.Position);
        GameSceneState.For(this)?.CoinCollected?.Invoke(Transform.Position);
        Object.SetActive(false);
    }
}
