namespace Tovenrik.Runtime.Physics;

/// <summary>Axes along which a body may not move or about which it may not turn (world axes).</summary>
[Flags]
public enum BodyLocks
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    RotationX = 8,
    RotationY = 16,
    RotationZ = 32,

    /// <summary>No translation at all.</summary>
    Position = PositionX | PositionY | PositionZ,

    /// <summary>No rotation at all.</summary>
    Rotation = RotationX | RotationY | RotationZ,

    /// <summary>Motion kept in the x-y plane: no z translation, rotation only about z.</summary>
    PlaneXY = PositionZ | RotationX | RotationY,
}
