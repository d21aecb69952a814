using KitchenFling.Game.Flow;

namespace KitchenFling.Bench;

/// <summary>The shipped levels as the game's catalogue reads them, found by their names.</summary>
public static class BenchLevels
{
    /// <summary>The busiest shipped level (the most enemies, hazards and coins), by name.</summary>
    public const string Busiest = "Full kitchen";

    /// <summary>The playable shipped level called <paramref name="name"/>; throws, listing the names, when there is none.</summary>
    public static LevelFileEntry ByName(string name)
    {
        var entries = LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder);
        var found = entries.Where(e => e.Definition?.Name == name).ToList();
        if (found.Count != 1)
        {
            var names = string.Join(", ", entries.Where(e => e.Definition is not null).Select(e => $"\"{e.Definition!.Name}\""));
            throw new InvalidOperationException($"{found.Count} playable levels are called \"{name}\" in {LevelCatalog.DefaultFolder}; the levels are {names}.");
        }

        return found[0];
    }
}
