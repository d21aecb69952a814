/*
 * Runs the soak with two simulated players and reads their folders back through MakersReport,
 * checking that what one tool writes the other can count. The soak must come first, and its
 * folders must still be there when it is run again, because that second run is expected to be
 * refused.
 */
using KitchenFling.Game.Flow;
using KitchenFling.Tools.Report;
using KitchenFling.Tools.Soak;

namespace KitchenFling.Report.Tests;

/// <summary>The soak's simulated players, each in its own data folder, read by the report.</summary>
public sealed class SimulatedPlayersTests
{
    [Fact]
    public void EachSimulatedPlayerGetsItsOwnDataFolderOfRecordsThatTheReportReads()
    {
        var root = Directory.CreateTempSubdirectory("report-players-");
        try
        {
            var output = new StringWriter();
            var code = SoakPlayers.Run(2, 4, root.FullName, output, levelsFolder: LevelCatalog.DefaultFolder);

            // Passes the soak's console text as the failure message, so a failing run explains
            // itself.
            Assert.True(code == 0, output.ToString());
            // The file system promises no order for folders, so the names are sorted before
            // comparing.
            Assert.Equal(["player-00001", "player-00002"], root.GetDirectories().Select(d => d.Name).Order(StringComparer.Ordinal));
            foreach (var player in root.GetDirectories())
            {
                Assert.True(File.Exists(Path.Combine(player.FullName, "settings.json")));
                Assert.Contains("\"RunEnded\"", File.ReadAllText(Path.Combine(player.FullName, "services", "firebase-analytics.jsonl")), StringComparison.Ordinal);
            }

            var data = MakersReport.Read([root.FullName]);
            Assert.Equal(2, data.Players);
            Assert.Equal(2, data.Levels[0].Players);
            Assert.True(data.Sessions.Measured, "the players' records hold their interstitial events");
            Assert.Equal(0, data.Levels.Sum(l => l.EndUnrecorded));
            // Ended and Rested are separate totals; equal sums mean that no ended run is missing
            // from the rested count.
            Assert.Equal(data.Levels.Sum(l => l.Ended), data.Levels.Sum(l => l.Rested));

            // A second soak into the same folder would mix new players into old ones' records: it is refused.
            var again = new StringWriter();
            Assert.Equal(2, SoakPlayers.Run(2, 4, root.FullName, again, levelsFolder: LevelCatalog.DefaultFolder));
            Assert.Contains("exists already", again.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
