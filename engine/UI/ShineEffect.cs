using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// A band of light across the graphic on the same object, at <see cref="Location"/> (0: before its left edge,
/// 1: past its right edge), following the graphic's own shape and transparency. It draws the graphic with its own
/// band material (<see cref="UIShaders.Band"/>): plain colour outside the band, brightened inside it.
/// </summary>
public sealed class ShineEffect : Component
{
    private readonly UIMaterial _material = new(UIShaders.Band) { Name = "Shine" };
    private Graphic? _graphic;
    private UIMaterial? _previous;
    private float _location;

    /// <summary>Where the band is: 0 puts it just before the left edge, 1 just past the right edge.</summary>
    public float Location
    {
        get => _location;
        set
        {
            _location = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            SetDirty();
        }
    }

    /// <summary>Band width as a fraction of the graphic's width.</summary>
    public float Width { get; set; } = 0.25f;

    /// <summary>How much the band brightens: 0 none, 1 doubles the colour (clamped to white).</summary>
    public float Intensity { get; set; } = 0.8f;

    /// <summary>Inner share of the band drawn at full brightness (0..1); the rest fades to the edges.</summary>
    public float Solid { get; set; } = 0.2f;

    /// <summary>The band material this effect draws with.</summary>
    public UIMaterial Material => _material;

    /// <summary>Writes the current values to the material (call after changing width, intensity or solid share).</summary>
    public void SetDirty()
    {
        var centre = -Width + ((1f + (2f * Width)) * _location);
        var fore = 1f + Math.Max(0f, Intensity);
        _material.SetColor("_BackColor", Color.White);
        _material.SetColor("_ForeColor", new Color(fore, fore, fore, 1f));
        _material.SetVector("_ForeColorProperties", new Vector4(centre, Width, Solid, 0f));
        _graphic?.SetVerticesDirty();
    }

    protected internal override void OnEnabled()
    {
        _graphic ??= GetComponent<Graphic>();
        if (_graphic is null)
        {
            return;
        }

        _previous = _graphic.Material;
        _graphic.Material = _material;
        SetDirty();
    }

    protected internal override void OnDisabled()
    {
        if (_graphic is not null && ReferenceEquals(_graphic.Material, _material))
        {
            _graphic.Material = _previous;
        }
    }
}
