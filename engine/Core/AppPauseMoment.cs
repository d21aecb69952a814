/*
 * Lets ComponentList.CallEach hand one paused flag to OnAppPause on active, enabled components.
 */
namespace Tovenrik.Runtime;

internal readonly struct AppPauseMoment(bool paused) : IComponentMoment
{
    public string Name => nameof(Component.OnAppPause);

    public bool Wants(Component c) => true;

    public void Call(Component c) => c.OnAppPause(paused);
}
