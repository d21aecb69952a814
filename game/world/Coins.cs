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

/// <summary>Groups a level's coins (no behaviour of its own).</summary>
public sealed class CoinContainer : Component
{
}

/// <summary>Restarts the camera rig's framing each time a level is built, by switching its virtual camera off and on.</summary>
public sealed class CameraResolution : Component
{
    private readonly Action<LevelManager.LevelInfo> onLevelCreated;

    public CameraResolution()
    {
        onLevelCreated = _ =>
        {
            if (cV is null)
            {
                return;
            }

            cV.Enabled = false;
            cV.Enabled = true;
        };
    }

    /// <summary>The camera rig's virtual camera, set in the scene.</summary>
    public Component? cV;

    protected override void OnCreate() => LevelManager.OnLevelCreated += onLevelCreated;

    protected override void OnDestroyed() => LevelManager.OnLevelCreated -= onLevelCreated;
}
