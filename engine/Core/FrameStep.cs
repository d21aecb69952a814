namespace Tovenrik.Runtime;

/// <summary>
/// The steps of one frame, in the order they run; each step's number is its value. This is the one place the
/// numbers live: <see cref="Scene.Tick"/> runs steps 1 to 10 in this order, the main loop's backend draws (step 11),
/// and documentation elsewhere names a step by its member. The order is the contract of every timeline the game and
/// the libraries rely on ("on the first frame", "one frame later", "after all per-frame updates", "in the same physics step").
/// </summary>
public enum FrameStep
{
    /// <summary>The clock advances: unscaled delta clamped to <see cref="FrameTime.MaxDeltaTime"/>, scaled delta = unscaled x time scale, frame count + 1.</summary>
    Clock = 1,

    /// <summary>Input is read: the touch list with its phases, pointer targets (<see cref="Scene.InputModule"/>).</summary>
    Input = 2,

    /// <summary>
    /// First-frame calls (<see cref="Component.OnStart"/>) of components created since the last frame that are enabled
    /// on active objects, in scene order; components created by these calls get theirs in the same pass.
    /// </summary>
    FirstFrameCalls = 3,

    /// <summary>
    /// Physics, once per fixed step owed by the scaled-time accumulator (capped): physics-step calls, then
    /// <see cref="Scene.PhysicsModule"/> steps the world and sends trigger and collision messages.
    /// </summary>
    Physics = 4,

    /// <summary>Interface pointer events: down, up, click, drag, enter, exit (<see cref="Scene.PointerModule"/>).</summary>
    PointerEvents = 5,

    /// <summary>Per-frame calls (<see cref="Component.OnUpdate"/>), in scene order.</summary>
    PerFrameCalls = 6,

    /// <summary>Waiting routines resume (next frame, n frames, scaled and unscaled seconds, conditions).</summary>
    Routines = 7,

    /// <summary>Tweens and delayed calls advance, scaled ones by scaled time, unscaled ones by unscaled time (<see cref="Scene.TweenModule"/>).</summary>
    Tweens = 8,

    /// <summary>Late per-frame calls (<see cref="Component.OnLateUpdate"/>, "after all per-frame updates"), then interface layout (<see cref="Scene.LayoutModule"/>).</summary>
    LateCallsAndLayout = 9,

    /// <summary>End-of-frame destroys.</summary>
    Destroys = 10,

    /// <summary>Drawing, by the window backend after the tick: the world (interpolated between physics steps), the interface canvases, the developer overlay.</summary>
    Drawing = 11,
}
