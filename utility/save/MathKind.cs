namespace Tovenrik.Utilities.Save;

/// <summary>The seven math value records with their own member names in the text.</summary>
internal enum MathKind
{
    None,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Rect,
    Bounds,
}
