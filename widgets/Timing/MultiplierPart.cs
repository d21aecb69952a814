namespace Tovenrik.Widgets.Timing;

/// <summary>One angle sector of a <see cref="MultiplierAccuracyWidget"/> and the multiplier it gives.</summary>
[Serializable]
public struct MultiplierPart
{
    /// <summary>Two angles in degrees (−180..180, counter-clockwise) bounding the sector, in either order.</summary>
    public System.Numerics.Vector2 angleLimits;

    /// <summary>The multiplier given while the arrow points into this sector.</summary>
    public float multiplier;

    public MultiplierPart(float angleA, float angleB, float multiplier)
    {
        angleLimits = new System.Numerics.Vector2(angleA, angleB);
        this.multiplier = multiplier;
    }
}
