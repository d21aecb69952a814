namespace Tovenrik.Runtime.UI;

/// <summary>Names of the interface shaders the window drawer knows.</summary>
public static class UIShaders
{
    /// <summary>Plain textured, vertex-coloured triangles (no material needed).</summary>
    public const string Default = "UI/Default";

    /// <summary>
    /// A back colour with a band of a fore colour: properties "_BackColor", "_ForeColor" (colours) and
    /// "_ForeColorProperties" (x: band centre 0..1 across the graphic, y: band width as a fraction, z: inner share drawn solid).
    /// "Across" is measured over the graphic's drawn width on screen, so sliced images band evenly too.
    /// </summary>
    public const string Band = "UI/Band";

    /// <summary>
    /// Draws the part of a sprite left of the progress: properties "_Progress" (0..1) and "_SpriteRect"
    /// (the sprite's texture rectangle as min x, min y, max x, max y over the texture's width and height).
    /// Use it on simple (not sliced) images, whose texture coordinates run evenly across the picture.
    /// </summary>
    public const string Fill = "UI/Fill";

    private static readonly HashSet<string> Unavailable = new(StringComparer.Ordinal);

    /// <summary>
    /// True once the window drawer found it cannot use the named shader (unknown, or it did not compile); graphics with
    /// such a material are then drawn plainly, and graphics that matter can draw a plain stand-in themselves.
    /// Runs without a window never report a shader unavailable.
    /// </summary>
    public static bool IsUnavailable(string shader) => Unavailable.Contains(shader);

    internal static void ReportUnavailable(string shader) => Unavailable.Add(shader);
}
