using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Flow;
using KitchenFling.Game.World;
using KitchenFling.Tools.Soak;
using Tovenrik.Runtime;

namespace KitchenFling.App.Tests;

/// <summary>The soak's player and its verdicts: ads closed as a player closes them, runs that end and runs that never do.</summary>
public sealed class SoakTests
{
    private static IReadOnlyList<Template> Shipped() => LevelCatalog.Templates(LevelCatalog.ReadFolder(LevelCatalog.DefaultFolder));

    [Fact]
    public void TheSoaksPlayerClosesEveryPlaceholderAdThatCoversTheGame()
    {
        // Some twenty runs last long enough for several interstitials (one at most every 30 s).
        var result = Soak.Play(Shipped(), runs: 20, seed: 5);

        Assert.True(result.AdsSeen >= 2, $"{result.AdsSeen} ads seen");
        Assert.Equal(result.AdsSeen, result.AdsClosed);
        Assert.Null(result.Stalled);
        Assert.Equal(20, result.Runs);
        Assert.True(result.IsClean, $"never ended {result.NeverEnded}, exceptions {result.Exceptions}");
    }

    [Fact]
    public void AnAdThatCannotBeClosedStopsTheSoakAsAStallAndItsTimeCountsTowardsNoRun()
    {
        var first = Shipped()[0];
        var level = new Template(first.Name, () =>
        {
            var root = first.Build();
            root.AddComponent<HidesTheAdsClose>();
            return root;
        });

        var result = Soak.Play([level], runs: 500, seed: 3);

        Assert.NotNull(result.Stalled);
        Assert.Contains("an ad stayed up", result.Stalled, StringComparison.Ordinal);
        Assert.Equal(1, result.AdsSeen);
        Assert.Equal(0, result.AdsClosed);
        Assert.Equal(0, result.NeverEnded);
        Assert.False(result.IsClean);
        Assert.True(result.Runs < 500);
    }

    [Theory]
    [InlineData(0.0, 59.95, true)]
    [InlineData(0.0, -1.0, false)]
    [InlineData(62.0, 70.5, true)]
    [InlineData(62.0, -1.0, false)]
    public void ARunWhoseBodyLiesStillAtTheCapNeverEndedUnlessItsResultIsOnItsWay(double movesUntil, double diesAfter, bool dies)
    {
        var quiet = LevelFileReader.Read(
            """
            {
              "name": "Quiet",
              "objects": [
                {"kind": "block", "x": 0, "y": -0.5, "w": 9.4, "h": 1},
                {"kind": "block", "look": "wall", "x": -4.9, "y": 5, "w": 0.4, "h": 12},
                {"kind": "block", "look": "wall", "x": 4.9, "y": 5, "w": 0.4, "h": 12},
                {"kind": "start", "x": -3, "y": 0.45},
                {"kind": "enemy", "type": "strawberry", "x": 3, "y": 0.34}
              ]
            }
            """,
            "quiet.json").ToTemplate();
        var level = new Template(quiet.Name, () =>
        {
            var root = quiet.Build();
            var still = root.AddComponent<IgnoresFlings>();
            still.MovesUntil = movesUntil;
            still.DiesAfter = diesAfter;
            return root;
        });

        // The player restarts now and then; of thirty runs several last until the cap. A body that still moves at the
        // cap plays on until it lies still.
        var result = Soak.Play([level], runs: 30, seed: 2);

        Assert.Equal(30, result.Runs);
        Assert.Equal(result.Runs, result.Lost + result.NeverEnded + result.Restarted);
        Assert.True(dies ? result.Lost > 0 && result.NeverEnded == 0 : result.Lost == 0 && result.NeverEnded > 0, $"lost {result.Lost}, never ended {result.NeverEnded}");
        Assert.Equal(0, result.Exceptions);
    }
}

/// <summary>
/// On a level: the player's drags do nothing; the body is moved to and fro each second until <see cref="MovesUntil"/>
/// seconds of play, then lies still, and dies after <see cref="DiesAfter"/> seconds of play (never when negative).
/// </summary>
public sealed class IgnoresFlings : Component
{
    /// <summary>Game seconds of play during which the body is moved 1.5 units to and fro each second.</summary>
    public double MovesUntil;

    /// <summary>Game seconds of play after which the body dies; negative: never.</summary>
    public double DiesAfter = -1;

    private double _played;
    private int _moves;

    protected override void OnUpdate()
    {
        var input = Scene.FindFirst<InputController>();
        if (input is not null)
        {
            input.enabledInput = false;
        }

        if (GameManager.Instance?.CurrentGameState != GameState.Gameplay)
        {
            return;
        }

        _played += Scene.Time.DeltaTime;
        if (_played < MovesUntil && (int)_played > _moves && Scene.FindFirst<Brokoli>() is { } body)
        {
            _moves = (int)_played;
            body.Transform.Position += new System.Numerics.Vector3(_moves % 2 == 0 ? 1.5f : -1.5f, 0f, 0f);
        }

        if (DiesAfter >= 0 && _played >= DiesAfter)
        {
            Scene.FindFirst<Brokoli>()?.Die(null);
        }
    }
}

/// <summary>On a level: while the placeholder interstitial is up, its close button is hidden, so no player can close it.</summary>
public sealed class HidesTheAdsClose : Component
{
    protected override void OnUpdate()
    {
        if (Scene.FindFirst<Tovenrik.MarketingSDK.DummyInterstitialAd>(includeInactive: true) is { IsShowing: true } ad)
        {
            ad.closeButton?.Object.SetActive(false);
        }
    }
}
