using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Tweening;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// Base of everything drawn on a canvas: a colour, a material and the geometry it builds inside its rectangle
/// (<see cref="UIRect"/> on the same object, added when missing). Geometry is rebuilt when marked dirty
/// (<see cref="SetVerticesDirty"/>) or when the rectangle's size changes, then passed through the object's
/// <see cref="MeshEffect"/> components. Graphics draw in tree order (parents before children) and the one drawn
/// last on top takes the pointer when <see cref="PointerTarget"/> is on.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    private readonly UIMesh _mesh = new();
    private Color _color = Color.White;
    private Color _stateTint = Color.White;
    private UIMaterial? _material;
    private UIRect? _rect;
    private bool _dirty = true;
    private Rect _builtRect;

    /// <summary>Tint colour, 0..1 per channel; multiplied by the canvas groups' alpha when drawn.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>A second colour multiplied with <see cref="Color"/> when drawn: the tint a control's colour transition sets.</summary>
    public Color StateTint
    {
        get => _stateTint;
        set
        {
            if (_stateTint != value)
            {
                _stateTint = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Whether this graphic takes pointer events (and hides what is under it from the pointer).</summary>
    public bool PointerTarget { get; set; } = true;

    /// <summary>The material; null draws plain textured, coloured triangles.</summary>
    public UIMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material the drawer uses (a graphic may draw with its own copy).</summary>
    public virtual UIMaterial? MaterialForRendering => _material;

    /// <summary>The texture sampled by the triangles, or null for plain white.</summary>
    public virtual UITexture? MainTexture => _material?.MainTexture;

    /// <summary>Texture coordinates of the graphic's picture (min u, min v, max u, max v), handed to shaders.</summary>
    public virtual Vector4 TextureRect => new(0f, 0f, 1f, 1f);

    /// <summary>For text: the font whose glyphs the quads show; null for plain triangles.</summary>
    public virtual UIFont? GlyphFont => null;

    /// <summary>The rectangle of this graphic.</summary>
    public UIRect Rect => _rect ??= GetComponent<UIRect>() ?? Object.AddComponent<UIRect>();

    /// <summary>The canvas that draws this graphic, or null.</summary>
    public Canvas? Canvas => Rect.Canvas;

    /// <summary>Marks the geometry for rebuild before the next draw.</summary>
    public void SetVerticesDirty() => _dirty = true;

    /// <summary>Whether the mesh waits to be built again.</summary>
    internal bool IsVerticesDirty => _dirty;

    /// <summary>Marks the whole graphic (geometry and material) for rebuild before the next draw.</summary>
    public void SetAllDirty() => _dirty = true;

    /// <summary>Rebuilds the geometry now (effects included) and returns it; positions in rectangle space, canvas units.</summary>
    public UIMesh RebuildMesh()
    {
        _dirty = true;
        return GetMesh(Rect.Rect);
    }

    /// <summary>True when a point of this graphic's rectangle (canvas units, rectangle space) takes the pointer; the rectangle test is done before.</summary>
    public virtual bool IsPointerHit(Vector2 localPoint) => true;

    /// <summary>Fills <paramref name="mesh"/> with the graphic's triangles inside <paramref name="rect"/> (rectangle space, canvas units).</summary>
    protected abstract void BuildMesh(UIMesh mesh, Rect rect);

    /// <summary>Called after each rebuild of the geometry (effects applied), before it is drawn.</summary>
    protected virtual void OnGeometryRebuilt()
    {
    }

    /// <summary>True when the geometry must be rebuilt although nothing marked it (a font's metrics changed).</summary>
    protected virtual bool NeedsRebuild() => false;

    /// <summary>The graphic's colour times its state tint, as vertex bytes.</summary>
    protected VertexColor VertexColorOf() => VertexColor.From(_color * _stateTint);

    protected internal override void OnCreate() => _ = Rect;

    protected internal override void OnEnabled() => _dirty = true;

    internal UIMesh GetMesh(Rect r)
    {
        if (!_dirty && r == _builtRect && !NeedsRebuild())
        {
            return _mesh;
        }

        _dirty = false;
        _builtRect = r;
        _mesh.Clear();
        BuildMesh(_mesh, r);
        var comps = Object.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is MeshEffect fx && fx.IsActiveAndEnabled)
            {
                try
                {
                    fx.ModifyMesh(_mesh);
                }
                catch (Exception e)
                {
                    Log.Unhandled(e, $"{fx}.ModifyMesh");
                }
            }
        }

        try
        {
            OnGeometryRebuilt();
        }
        catch (Exception e)
        {
            Log.Unhandled(e, $"{this}.OnGeometryRebuilt");
        }

        return _mesh;
    }
}
