/*
 * Delivers one fixed step to the components of the scene's physics list; Wants can accept them all
 * because RunStarts lists only types whose info has HasPhysicsStep.
 */
namespace Tovenrik.Runtime;

internal readonly struct PhysicsStepMoment : IComponentMoment
{
    public string Name => nameof(Component.OnPhysicsStep);

    public bool Wants(Component c) => true;

    public void Call(Component c) => c.OnPhysicsStep();
}
