namespace Tovenrik.Runtime.Overlay;

/// <summary>Drives the scene's <see cref="DebugOverlay"/> once per frame (keys and frame times); put one on a lasting object.</summary>
public sealed class DebugOverlayHost : Component
{
    protected internal override void OnUpdate() => DebugOverlay.Of(Scene).Update();
}
