namespace Tovenrik.Runtime.Diagnostics;

/// <summary>The parts of a frame's work that the profiler times separately.</summary>
public enum FramePart
{
    /// <summary>Input, first-frame calls, per-frame and late calls, routines, tweens, destroys.</summary>
    Update,

    /// <summary>Physics-step calls, the physics step and its messages.</summary>
    Physics,

    /// <summary>Interface pointer events, layout and draw-list building.</summary>
    Interface,

    /// <summary>Drawing the world, without the shadow pass.</summary>
    WorldDraw,

    /// <summary>The shadow pass of the world drawing.</summary>
    Shadows,

    /// <summary>Drawing the canvases and the overlay.</summary>
    InterfaceDraw,

    /// <summary>All of the frame's work: everything but the wait for the display.</summary>
    Total,
}
