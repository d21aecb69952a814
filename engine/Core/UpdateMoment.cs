/*
 * Adapts Component.OnUpdate to IComponentMoment, accepting each component it is asked about.
 */
namespace Tovenrik.Runtime;

internal readonly struct UpdateMoment : IComponentMoment
{
    public string Name => nameof(Component.OnUpdate);

    public bool Wants(Component c) => true;

    public void Call(Component c) => c.OnUpdate();
}
