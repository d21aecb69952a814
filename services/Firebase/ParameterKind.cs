namespace Tovenrik.Services.Firebase;

/// <summary>The kind of value an analytics parameter carries.</summary>
public enum ParameterKind
{
    /// <summary>A 64-bit integer.</summary>
    Integer = 0,

    /// <summary>A 64-bit floating-point number.</summary>
    Floating = 1,

    /// <summary>A text.</summary>
    Text = 2,
}
