namespace Tovenrik.Runtime.UI;

/// <summary>How a control shows its state on its target graphic.</summary>
public enum ControlTransition
{
    None = 0,

    /// <summary>Multiply the target graphic's colour by the state's tint.</summary>
    ColorTint = 1,

    /// <summary>Show the state's swap picture on the target image (the original picture where a state has none).</summary>
    SpriteSwap = 2,
}
