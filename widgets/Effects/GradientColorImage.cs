using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.Effects;

/// <summary>
/// An image drawn in a back colour with a band of a fore colour across it (the bar of the accuracy meter). The band is
/// painted by the band shader (<see cref="UIShaders.Band"/>) through this image's own copy of its material, so several
/// bars can show different bands. Without a material, or where the window cannot use the shader, the image draws the
/// same band itself with vertex colours.
/// </summary>
/// <remarks>Positions and widths are fractions (0..1) of the image's width, left to right.</remarks>
public class GradientColorImage : Image
{
    /// <summary>Material property of the back colour.</summary>
    public const string BackColorProperty = "_BackColor";

    /// <summary>Material property of the band colour.</summary>
    public const string ForeColorProperty = "_ForeColor";

    /// <summary>Material property of the band: position, width, solidify factor, 0.</summary>
    public const string ForeColorPropertiesProperty = "_ForeColorProperties";

    /// <summary>Stencil and mask properties copied from the base material, so masks above the image still clip it.</summary>
    public static readonly IReadOnlyList<string> StencilProperties =
        ["_StencilComp", "_Stencil", "_StencilOp", "_StencilWriteMask", "_StencilReadMask", "_ColorMask", "_UseUIAlphaClip"];

    /// <summary>Colour outside the band.</summary>
    public Color backColor = new(0.96f, 0.65f, 0.13f, 1f);

    /// <summary>Colour of the band.</summary>
    public Color foreColor = new(0.56f, 0.83f, 0.16f, 1f);

    /// <summary>Band centre, 0..1 across the image.</summary>
    public float foreColorPosition = 0.5f;

    /// <summary>Band width, fraction of the image's width.</summary>
    public float foreColorWidth = 0.25f;

    /// <summary>Inner share of the band drawn in the full fore colour (0..1); the rest blends to the back colour.</summary>
    public float foreColorSolidifyFactor = 0f;

    private UIMaterial? _renderMaterial;
    private UIMaterial? _renderMaterialSource;
    private bool _builtPlain;

    /// <summary>This image's own copy of its material, made on first use; null while the image has no material.</summary>
    public UIMaterial? RenderMaterial
    {
        get
        {
            var source = Material;
            if (source is null)
            {
                return null;
            }

            if (_renderMaterial is null || !ReferenceEquals(_renderMaterialSource, source))
            {
                _renderMaterial = new UIMaterial(source) { Name = source.Name + " (copy)" };
                _renderMaterialSource = source;
            }

            return _renderMaterial;
        }
    }

    /// <inheritdoc/>
    public override UIMaterial? MaterialForRendering => RenderMaterial;

    /// <summary>True while the image paints the band itself (no material, or the window cannot use its shader).</summary>
    public bool DrawsPlainBand => Material is not { } m || UIShaders.IsUnavailable(m.Shader);

    /// <summary>
    /// Writes the colours and band to the material copy when any of them differs from it, and marks the image for
    /// rebuild then; copies the stencil and mask settings from the base material when its stencil differs.
    /// </summary>
    public void UpdateGradientMaterial()
    {
        var mat = RenderMaterial;
        if (mat is null)
        {
            // The plain band is geometry: rebuild it when the values it was built from changed.
            if (!_builtPlain || !SameAsPlain())
            {
                SetAllDirty();
            }

            return;
        }

        var props = BandProperties;
        if (Differs(mat.GetColor(BackColorProperty), backColor) || Differs(mat.GetColor(ForeColorProperty), foreColor)
            || Vector4.DistanceSquared(mat.GetVector(ForeColorPropertiesProperty), props) >= 1e-10f)
        {
            mat.SetColor(BackColorProperty, backColor);
            mat.SetColor(ForeColorProperty, foreColor);
            mat.SetVector(ForeColorPropertiesProperty, props);
            SetAllDirty();
        }

        var baseMaterial = Material!;
        if (baseMaterial.GetFloat("_Stencil") != mat.GetFloat("_Stencil"))
        {
            foreach (var name in StencilProperties)
            {
                mat.SetFloat(name, baseMaterial.GetFloat(name));
            }
        }
    }

    private Vector4 BandProperties => new(foreColorPosition, foreColorWidth, foreColorSolidifyFactor, 0f);

    private Color _plainBack;
    private Color _plainFore;
    private Vector4 _plainProps;

    private bool SameAsPlain() => !Differs(_plainBack, backColor) && !Differs(_plainFore, foreColor)
        && Vector4.DistanceSquared(_plainProps, BandProperties) < 1e-10f;

    private static bool Differs(Color a, Color b) =>
        Vector4.DistanceSquared(new Vector4(a.R, a.G, a.B, a.A), new Vector4(b.R, b.G, b.B, b.A)) >= 1e-10f;

    /// <inheritdoc/>
    protected override bool NeedsRebuild() => _builtPlain != DrawsPlainBand;

    /// <inheritdoc/>
    protected override void BuildMesh(UIMesh mesh, Rect rect)
    {
        _builtPlain = DrawsPlainBand;
        if (!_builtPlain)
        {
            base.BuildMesh(mesh, rect);
            return;
        }

        _plainBack = backColor;
        _plainFore = foreColor;
        _plainProps = BandProperties;
        BuildPlainBand(mesh, rect);
    }

    /// <inheritdoc/>
    protected override void OnGeometryRebuilt() => UpdateGradientMaterial();

    // Vertical strips with vertex colours: back colour, a linear blend into the solid share of the band, back colour.
    private void BuildPlainBand(UIMesh mesh, Rect rect)
    {
        var tint = Color * StateTint;
        var uv = TextureRect;
        var half = Math.Max(foreColorWidth, 0f) * 0.5f;
        var solid = half * Math.Clamp(foreColorSolidifyFactor, 0f, 1f);
        var c = foreColorPosition;
        Span<float> stops = [0f, c - half, c - solid, c + solid, c + half, 1f];
        var prev = 0f;
        for (var i = 1; i < stops.Length; i++)
        {
            var a = Math.Clamp(stops[i - 1], prev, 1f);
            var b = Math.Clamp(stops[i], a, 1f);
            prev = b;
            if (b <= a)
            {
                continue;
            }

            var ca = VertexColor.From(tint * BandColorAt(a, c, half, solid));
            var cb = VertexColor.From(tint * BandColorAt(b, c, half, solid));
            var x0 = rect.X + (rect.Width * a);
            var x1 = rect.X + (rect.Width * b);
            var u0 = uv.X + ((uv.Z - uv.X) * a);
            var u1 = uv.X + ((uv.Z - uv.X) * b);
            mesh.AddQuad(
                new MeshVertex(new Vector2(x0, rect.YMin), ca, new Vector2(u0, uv.W)),
                new MeshVertex(new Vector2(x0, rect.YMax), ca, new Vector2(u0, uv.Y)),
                new MeshVertex(new Vector2(x1, rect.YMax), cb, new Vector2(u1, uv.Y)),
                new MeshVertex(new Vector2(x1, rect.YMin), cb, new Vector2(u1, uv.W)));
        }
    }

    private Color BandColorAt(float x, float centre, float half, float solid)
    {
        var d = MathF.Abs(x - centre);
        if (d <= solid + 1e-6f)
        {
            return foreColor;
        }

        if (d >= half - 1e-6f || half <= solid)
        {
            return backColor;
        }

        return Color.Lerp(foreColor, backColor, (d - solid) / (half - solid));
    }
}
