using System.Numerics;

namespace Tovenrik.Runtime.UI;

/// <summary>
/// A shader by name with named float, vector and colour properties. Graphics share a material unless they copy it;
/// a change is seen the next time the interface is drawn.
/// </summary>
public sealed class UIMaterial
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public UIMaterial(string shader)
    {
        Shader = shader;
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public UIMaterial(UIMaterial source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        foreach (var kv in source._floats)
        {
            _floats[kv.Key] = kv.Value;
        }

        foreach (var kv in source._vectors)
        {
            _vectors[kv.Key] = kv.Value;
        }

        foreach (var kv in source._colors)
        {
            _colors[kv.Key] = kv.Value;
        }
    }

    /// <summary>The shader's name (see <see cref="UIShaders"/>).</summary>
    public string Shader { get; }

    public string Name { get; set; } = "";

    /// <summary>Grows by one with every property write; drawers compare it to skip unchanged uploads.</summary>
    public int Version { get; private set; }

    /// <summary>The texture drawn by graphics with this material when they have none of their own, or null.</summary>
    public UITexture? MainTexture { get; set; }

    internal Dictionary<string, float> Floats => _floats;

    internal Dictionary<string, Vector4> Vectors => _vectors;

    internal Dictionary<string, Color> Colors => _colors;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _colors.ContainsKey(name);

    /// <summary>The float property, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    /// <summary>The vector property, or zero when it was never set.</summary>
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    /// <summary>The colour property, or transparent black when it was never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.Clear;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public override string ToString() => $"UIMaterial({Shader}{(Name.Length > 0 ? ", " + Name : "")})";
}
