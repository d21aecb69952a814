using KitchenFling.Game.Flow;
using KitchenFling.Tools.Levels;

namespace KitchenFling.Game.Tests.Levels;

/// <summary>
/// The shipped levels: each reads, and its stored solution wins it headless from the menu using every hazard and
/// mechanism that is not a decoy (as --check-levels does).
/// </summary>
public sealed class ShippedLevelTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(LevelCatalog.DefaultFolder, "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(f));
        }

        return data;
    }

    [Fact]
    public void TwentyLevelsShipAndEveryOneReads()
    {
        var entries = LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder);
        Assert.Equal(20, entries.Count);
        Assert.All(entries, e => Assert.True(e.Definition is not null, e.Error?.Message));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void TheStoredSolutionWinsAndUsesEveryPiece(string file)
    {
        var entry = LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder).Single(e => Path.GetFileName(e.Path) == file);
        var line = LevelCheck.Check(entry, out var ok);
        Assert.True(ok, line);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void NoEnemyDiesBeforeTheFirstThrow(string file)
    {
        var level = LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder).Single(e => Path.GetFileName(e.Path) == file).Definition!;
        Assert.Empty(LevelCheck.IdleFaults(level));
    }
}
