using System.Numerics;
using Tovenrik.Utilities.Save;

namespace KitchenFling.Bench;

/// <summary>A save class whose text grows with its lists: a few numbers, a path, a score table and names.</summary>
[SaveDefinitionClass]
public static class ScalingSave
{
    public static int level;
    public static float volume;
    public static string? player;
    public static List<Vector3>? path;
    public static Dictionary<int, float>? scores;
    public static List<string>? names;

    /// <summary>Fills the fields with <paramref name="entries"/> entries in each list (about 55 characters of text each).</summary>
    public static void Fill(int entries)
    {
        level = 12;
        volume = 0.75f;
        player = "Chef \"B\"";
        path = Enumerable.Range(0, entries).Select(k => new Vector3(k * 0.1f, k % 17, -k * 2.5f)).ToList();
        scores = Enumerable.Range(0, entries).ToDictionary(k => k, k => k * 0.75f);
        names = Enumerable.Range(0, entries).Select(k => $"name {k}").ToList();
    }
}
