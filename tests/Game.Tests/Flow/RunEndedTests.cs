/*
 * Plays a single level headless through MarketingGame and checks the "RunEnded" analytics record.
 * Both tests subscribe a list to Analytics.OnEventSent before ToMenu, tap the start button and
 * step until the state is Gameplay, so the list holds the records in the order they were sent. The
 * theory then ends the run in one of three ways and compares the record with the body's position;
 * the fact lets the run go on and expects no such record.
 */
using KitchenFling.Game.Flow;
using KitchenFling.Game.World;
using Tovenrik.MarketingSDK;

namespace KitchenFling.Game.Tests.Flow;

/// <summary>After each won or lost run the game tells how it ended and where the body came to rest ("RunEnded").</summary>
public sealed class RunEndedTests
{
    [Theory]
    [InlineData("knife", "Fail", "Knife")]
    [InlineData("out of bounds", "Fail", "OutOfBounds")]
    [InlineData("won", "Success", "Won")]
    public void ARunsEndIsReportedWithItsCauseAndTheBodysRestingPlaceBesideTheLevelEvent(string how, string status, string cause)
    {
        // The knife case needs no help, as gravity ends the run; the other two start from a quiet
        // level and are ended by the switch below.
        using var g = new MarketingGame(MarketingGame.Placeholders(), [how == "knife" ? TestLevels.BodyAboveKnife() : TestLevels.Quiet()]);
        var sent = new List<AnalyticsEventRecord>();
        MarketingSDK.Analytics.OnEventSent += sent.Add;
        g.ToMenu();
        g.Host.Tap("StartButton");
        g.StepUntil("the run", () => g.Manager.CurrentGameState == GameState.Gameplay, 2);
        var body = g.Scene.FindFirst<Brokoli>()!;
        switch (how)
        {
            case "out of bounds":
                // Quiet starts the body near x = -3, so the shift puts it at about 17, which is
                // where expectedX comes from.
                body.Transform.Position += new System.Numerics.Vector3(20f, 0f, 0f);
                break;
            case "won":
                g.Manager.ChangeCurrentGameState(GameState.FinishSuccess);
                break;
        }

        g.StepUntil("the run's end", () => g.Manager.CurrentGameState is GameState.FinishFail or GameState.FinishSuccess, 6);

        var end = Assert.Single(sent, r => r.Name == MarketingHooks.RunEndedEvent);
        var values = end.Parameters.ToDictionary(p => p.Name!, p => p.Value);
        // The names are compared as a sequence, so adding, dropping or reordering a parameter
        // fails here.
        Assert.Equal(["LevelProgressIndex", "LevelID", "LevelStatus", "Cause", "RestX", "RestY"], end.Parameters.Select(p => p.Name));
        Assert.Equal((1, status, cause), ((int)values["LevelProgressIndex"]!, (string)values["LevelStatus"]!, (string)values["Cause"]!));
        var (x, y) = ((float)values["RestX"]!, (float)values["RestY"]!);
        Assert.Equal(body.Transform.Position.X, x, 2);
        Assert.Equal(body.Transform.Position.Y, y, 2);
        var expectedX = how switch { "knife" => 0f, "out of bounds" => 17f, _ => -3f };
        Assert.InRange(x, expectedX - 1.5f, expectedX + 1.5f);

        // It follows the level event of the same end, so a report can pair the two.
        var index = sent.IndexOf(end);
        // Looks at the record directly before, so nothing may be sent between the level event and
        // the run's end.
        Assert.Equal("LevelEvent", sent[index - 1].Name);
        Assert.Equal(status, sent[index - 1].Parameters.Single(p => p.Name == "LevelStatus").Value?.ToString());
    }

    [Fact]
    public void AStartSendsNoRunEnd()
    {
        using var g = new MarketingGame(MarketingGame.Placeholders(), [TestLevels.Quiet()]);
        var sent = new List<AnalyticsEventRecord>();
        MarketingSDK.Analytics.OnEventSent += sent.Add;
        g.ToMenu();
        g.Host.Tap("StartButton");
        g.StepUntil("the run", () => g.Manager.CurrentGameState == GameState.Gameplay, 2);
        g.Step(30);

        Assert.Contains(sent, r => r.Name == "LevelEvent");
        Assert.DoesNotContain(sent, r => r.Name == MarketingHooks.RunEndedEvent);
    }
}
