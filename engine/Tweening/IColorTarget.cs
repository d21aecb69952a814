namespace Tovenrik.Runtime.Tweening;

/// <summary>Something with a tint colour that tweens can fade or recolour (an image, a text, a material).</summary>
public interface IColorTarget
{
    /// <summary>The colour, 0..1 per channel.</summary>
    Color Color { get; set; }
}
