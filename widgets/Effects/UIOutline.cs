using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Widgets.Pools;

namespace Tovenrik.Widgets.Effects;

/// <summary>
/// A hard black outline behind the graphic on the same object: each geometry rebuild adds four darkened copies of the
/// graphic's triangles, offset by (±x, ±y) of <see cref="effectDistance"/>, drawn before the graphic itself.
/// </summary>
/// <remarks>Offsets are canvas units in the graphic's rectangle space. A graphic of n stream vertices ends with 5n.</remarks>
public sealed class UIOutline : MeshEffect
{
    /// <summary>Largest outline offset on either axis, canvas units.</summary>
    public const float kMaxEffectDistance = 600f;

    /// <summary>Outline offset, canvas units; each component is kept within ±<see cref="kMaxEffectDistance"/>.</summary>
    public Vector2 m_EffectDistance = new(1f, -1f);

    /// <summary>Scale each outline vertex's alpha by the alpha of the vertex it copies.</summary>
    public bool m_UseGraphicAlpha = true;

    /// <summary>Outline offset in canvas units; a new value is clamped to ±600 per axis and rebuilds the graphic when it changed.</summary>
    public Vector2 effectDistance
    {
        get => m_EffectDistance;
        set
        {
            var v = new Vector2(
                Math.Clamp(value.X, -kMaxEffectDistance, kMaxEffectDistance),
                Math.Clamp(value.Y, -kMaxEffectDistance, kMaxEffectDistance));
            if (Vector2.DistanceSquared(m_EffectDistance, v) < 1e-10f)
            {
                return;
            }

            m_EffectDistance = v;
            Graphic?.SetVerticesDirty();
        }
    }

    /// <summary>Whether outline copies take the alpha of the vertices they copy (else they are opaque); rebuilds the graphic.</summary>
    public bool useGraphicAlpha
    {
        get => m_UseGraphicAlpha;
        set
        {
            m_UseGraphicAlpha = value;
            Graphic?.SetVerticesDirty();
        }
    }

    /// <inheritdoc/>
    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var verts = ListPool<MeshVertex>.Get();
        mesh.GetTriangleStream(verts);
        var n = verts.Count;
        var needed = n * 5;
        if (verts.Capacity < needed)
        {
            verts.Capacity = needed;
        }

        var d = m_EffectDistance;
        var start = 0;
        var end = n;
        ApplyShadow(verts, VertexColor.Black, start, end, d.X, d.Y);
        start = end;
        end = verts.Count;
        ApplyShadow(verts, VertexColor.Black, start, end, d.X, -d.Y);
        start = end;
        end = verts.Count;
        ApplyShadow(verts, VertexColor.Black, start, end, -d.X, d.Y);
        start = end;
        end = verts.Count;
        ApplyShadow(verts, VertexColor.Black, start, end, -d.X, -d.Y);

        mesh.ReplaceWithTriangleStream(verts);
        ListPool<MeshVertex>.Release(verts);
    }

    // Appends an untouched copy of each vertex in [start, end) and turns the vertex itself into an offset, coloured copy.
    private void ApplyShadow(List<MeshVertex> verts, VertexColor color, int start, int end, float x, float y)
    {
        for (var i = start; i < end; i++)
        {
            var vt = verts[i];
            verts.Add(vt);

            vt.Position += new Vector3(x, y, 0f);
            var c = color;
            if (m_UseGraphicAlpha)
            {
                c.A = (byte)(c.A * verts[i].Color.A / 255);
            }

            vt.Color = c;
            verts[i] = vt;
        }
    }
}
