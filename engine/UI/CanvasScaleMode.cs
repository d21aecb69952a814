namespace Tovenrik.Runtime.UI;

/// <summary>How a canvas turns its reference resolution into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize = 0,

    /// <summary>Scale by the width ratio, the height ratio, or between the two (<see cref="Canvas.MatchWidthOrHeight"/>, on a log scale).</summary>
    MatchWidthOrHeight = 1,

    /// <summary>The smaller of the two ratios: the whole reference area is always visible, the canvas grows on the other axis.</summary>
    Expand = 2,
}
