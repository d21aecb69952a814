using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime;

namespace KitchenFling.Demos;

/// <summary>Switches the world's shadows off and on with the S key (the shadow quality setting).</summary>
public sealed class ShadowSwitch : Component
{
    protected override void OnUpdate()
    {
        if (Scene.RawInput.WasKeyPressed(Key.S))
        {
            Scene.Device.ShadowsEnabled = !Scene.Device.ShadowsEnabled;
        }
    }
}
