namespace Tovenrik.Runtime;

/// <summary>Steps the physics world once (frame step 4, after the physics-step calls) and sends its messages.</summary>
public interface IPhysicsModule
{
    void Step(Scene scene, float fixedDeltaTime);
}
