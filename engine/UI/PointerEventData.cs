using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>What a pointer event carries. One object per finger, reused from event to event: read it during the call.</summary>
public sealed class PointerEventData
{
    /// <summary>The touch's finger id (the mouse is 0).</summary>
    public int FingerId { get; internal set; }

    /// <summary>Where the finger is, screen pixels (origin bottom left, y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pixels moved since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the finger went down, screen pixels (origin bottom left, y up).</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object under the finger now (the topmost pointer target's object), or null.</summary>
    public SceneObject? HitObject { get; internal set; }

    /// <summary>The object that took the press (its down handler, or its click handler when it has no down handler), or null.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>True between drag begin and drag end.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>True when the touch was taken away by the system (focus lost) rather than lifted.</summary>
    public bool IsCancelled { get; internal set; }
}
