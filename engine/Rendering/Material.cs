namespace Tovenrik.Runtime.Rendering;

/// <summary>
/// How a mesh's surface looks under the scene's light: a base colour, an optional texture, and whether the
/// mesh's vertex colours tint it. Many renderers may share one material; changing it changes all of them.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color, bool useVertexColors = true)
    {
        Color = color;
        UseVertexColors = useVertexColors;
    }

    /// <summary>Base colour, multiplied with the texture and (when <see cref="UseVertexColors"/>) the vertex colours; alpha is kept.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Optional texture, sampled with the mesh's texture coordinates; null means plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Whether the mesh's per-vertex colours tint the surface.</summary>
    public bool UseVertexColors { get; set; } = true;

    /// <summary>Strength of the soft highlight, 0 (matte) to 1.</summary>
    public float Specular { get; set; } = 0.25f;

    /// <summary>When true the surface shows its colour as is, without light or shadow.</summary>
    public bool Unlit { get; set; }
}
