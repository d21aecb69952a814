/*
 * Accepts every component for the late per-frame call, without consulting its TypeInfo.
 */
namespace Tovenrik.Runtime;

internal readonly struct LateUpdateMoment : IComponentMoment
{
    public string Name => nameof(Component.OnLateUpdate);

    public bool Wants(Component c) => true;

    public void Call(Component c) => c.OnLateUpdate();
}
