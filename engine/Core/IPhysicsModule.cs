namespace Tovenrik.Runtime;

/// <summary>Steps the physics world once (<see cref="FrameStep.Physics"/>, after the physics-step calls) and sends its messages.</summary>
public interface IPhysicsModule
{
    void Step(Scene scene, float fixedDeltaTime);
}
