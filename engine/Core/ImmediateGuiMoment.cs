/*
 * Selects components whose TypeInfo, which must already be set, reports the immediate GUI hook.
 */
namespace Tovenrik.Runtime;

internal readonly struct ImmediateGuiMoment : IComponentMoment
{
    public string Name => nameof(Component.OnImmediateGui);

    public bool Wants(Component c) => c.TypeInfo!.HasImmediateGui;

    public void Call(Component c) => c.OnImmediateGui();
}
