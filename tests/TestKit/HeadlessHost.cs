using Tovenrik.Runtime.Hosting;
using Tovenrik.Runtime;

namespace KitchenFling.TestKit;

/// <summary>
/// The runtime's <see cref="HeadlessDriver"/> as tests use it: a scene run by the real main loop on the real headless
/// backend, one frame at a time, under the host current where it is made, else a host of its own whose log and output
/// go to the running test's output (shown with the test's result) instead of the test process's standard error.
/// Every test that steps frames uses it.
/// </summary>
public sealed class HeadlessHost : HeadlessDriver
{
    /// <summary>
    /// Hosts <paramref name="scene"/> (a new scene on an in-memory store when none) on a screen of
    /// <paramref name="width"/> x <paramref name="height"/> pixels, stepping <paramref name="frameSeconds"/> seconds a
    /// frame; see <see cref="HeadlessDriver"/>.
    /// </summary>
    public HeadlessHost(Scene? scene = null, double frameSeconds = 1.0 / 60.0, int width = 540, int height = 960)
        : base(scene, frameSeconds, width, height, scene?.Host ?? HostContext.Current ?? TestHost.Make())
    {
    }
}
