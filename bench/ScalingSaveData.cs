using System.Numerics;

namespace KitchenFling.Bench;

/// <summary>The data of <see cref="ScalingSave"/> in per-object fields, for System.Text.Json.</summary>
public sealed class ScalingSaveData
{
    public int level;
    public float volume;
    public string? player;
    public List<Vector3>? path;
    public Dictionary<int, float>? scores;
    public List<string>? names;
}
