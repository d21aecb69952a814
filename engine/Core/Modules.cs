namespace Tovenrik.Runtime;

/// <summary>Reads the platform's input into the scene (frame step 2).</summary>
public interface IInputModule
{
    void ReadInput(Scene scene);
}

/// <summary>Steps the physics world once (frame step 4, after the physics-step calls) and sends its messages.</summary>
public interface IPhysicsModule
{
    void Step(Scene scene, float fixedDeltaTime);
}

/// <summary>Sends interface pointer events (frame step 5).</summary>
public interface IPointerModule
{
    void DispatchPointerEvents(Scene scene);
}

/// <summary>Advances tweens and delayed calls (frame step 8).</summary>
public interface ITweenModule
{
    void Advance(Scene scene, float scaledDelta, float unscaledDelta);
}

/// <summary>Lays out the interface (frame step 9, after the late per-frame calls).</summary>
public interface ILayoutModule
{
    void Layout(Scene scene);
}
