/*
 * Pins down the form of a level's analytics id: the file name without its extension, a dot, and
 * eight lowercase hex digits of a hash. The tests write JSON to a temporary folder and wrap each
 * file in an entry, then compare the ids computed from them. Only a change to the objects may
 * alter the hash; layout, name, comments and solution may not. A final test applies the same form,
 * and uniqueness, to the levels in the default folder.
 */
using KitchenFling.Game.Flow;
using KitchenFling.Game.Run;

namespace KitchenFling.Game.Tests.Flow;

/// <summary>A level's id in analytics follows the level, not its place in the list.</summary>
public sealed class LevelIdTests : IDisposable
{
    private const string Level = """
        {
          "name": "Test",
          "objects": [ {"kind": "start", "x": 0, "y": 1}, {"kind": "enemy", "type": "carrot", "x": 2, "y": 1} ],
          "solution": [ {"t": 0.3, "type": "down", "x": 0.2, "y": 0.5} ]
        }
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("kf-level-id-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// The first two rows change only spacing, or the name, the solution and a comment, so the id
    /// holds. The third moves the enemy from x 2 to 2.5, which must give a new hash.
    /// </summary>
    [Theory]
    [InlineData("same level, laid out otherwise", """{"name":"Test","objects":[{"kind":"start","x":0,"y":1},{"kind":"enemy","type":"carrot","x":2,"y":1}]}""", true)]
    [InlineData("same level, another name and solution", """{ /* renamed */ "name": "Renamed", "objects": [ {"kind": "start", "x": 0, "y": 1}, {"kind": "enemy", "type": "carrot", "x": 2, "y": 1} ], "solution": [] }""", true)]
    [InlineData("an enemy moved", """{"name":"Test","objects":[{"kind":"start","x":0,"y":1},{"kind":"enemy","type":"carrot","x":2.5,"y":1}]}""", false)]
    public void TheIdIsTheFileNameAndAHashOfTheLevelsObjects(string change, string other, bool same)
    {
        // This id must be computed before the next entry is made, because that one overwrites the
        // same file.
        var id = MarketingRun.LevelId(Entry("07-test.json", Level));
        Assert.Matches("^07-test\\.[0-9a-f]{8}$", id);
        Assert.Equal(same, MarketingRun.LevelId(Entry("07-test.json", other)) == id);

        // Moved to another place in the list under another file name, the hash stays.
        Assert.Equal(id.Split('.')[1], MarketingRun.LevelId(Entry("12-test.json", Level)).Split('.')[1]);
        // The label only names the case in the test results; the discard counts as a use, which
        // keeps the analyser for unused theory parameters quiet.
        _ = change;
    }

    /// <summary>
    /// Files that did not parse are left out. The allowed characters exclude a dot in the name
    /// part, so an id has one dot and can be split into name and hash.
    /// </summary>
    [Fact]
    public void EveryShippedLevelHasItsOwnId()
    {
        var entries = LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder).Where(e => e.Definition is not null).ToList();
        var ids = entries.Select(MarketingRun.LevelId).ToList();
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.Ordinal).Count());
        Assert.All(ids, id => Assert.Matches("^[A-Za-z0-9_-]+\\.[0-9a-f]{8}$", id));
    }

    /// <summary>
    /// The last two arguments are null, so the id has to be worked out from the file itself and not
    /// from an already parsed level.
    /// </summary>
    private LevelFileEntry Entry(string name, string json)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, json);
        return new LevelFileEntry(path, name, null, null);
    }
}
