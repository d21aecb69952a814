using KitchenFling.Game.Flow;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>Restarts the camera rig's framing each time a level is built, by switching its virtual camera off and on.</summary>
public sealed class CameraResolution : Component
{
    private readonly Action<LevelManager.LevelInfo> _onLevelCreated;

    public CameraResolution()
    {
        _onLevelCreated = _ =>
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

    protected override void OnCreate() => LevelManager.OnLevelCreated += _onLevelCreated;

    protected override void OnDestroyed() => LevelManager.OnLevelCreated -= _onLevelCreated;
}
