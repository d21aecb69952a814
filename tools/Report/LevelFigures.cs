namespace KitchenFling.Tools.Report;

/// <summary>The figures of one level (one level id) over every player who played it; see Sql/figures.sql.</summary>
public sealed record LevelFigures
{
    /// <summary>The level's position from 1 (the lowest it was played at).</summary>
    public required int Number { get; init; }

    /// <summary>The level's stable id (its file's name and content hash).</summary>
    public required string LevelId { get; init; }

    /// <summary>Players who started it.</summary>
    public required long Players { get; init; }

    /// <summary>Tries (runs started).</summary>
    public required long Tries { get; init; }

    /// <summary>Tries that ended won or lost (the others were left).</summary>
    public required long Ended { get; init; }

    public required long Wins { get; init; }

    /// <summary>Tries with a recorded length.</summary>
    public required long Timed { get; init; }

    /// <summary>Players who won it at least once.</summary>
    public required long PlayersWon { get; init; }

    /// <summary>Players whose first try won.</summary>
    public required long FirstTryWins { get; init; }

    /// <summary>Median of the try of the first win, over the players who won; null when none did.</summary>
    public double? TriesToWinMedian { get; init; }

    /// <summary>90th percentile of the try of the first win, over the players who won; null when none did.</summary>
    public double? TriesToWinP90 { get; init; }

    /// <summary>Median game seconds of the tries that ended; null when none did.</summary>
    public double? SecondsPerTryMedian { get; init; }

    /// <summary>Median game seconds played up to the first win (the ended tries, the win included); null when no one won.</summary>
    public double? SecondsToWinMedian { get; init; }

    public long EndWon { get; init; }

    public long EndKnife { get; init; }

    public long EndBlender { get; init; }

    public long EndPot { get; init; }

    public long EndOutOfBounds { get; init; }

    public long EndStuck { get; init; }

    /// <summary>Lost any other way.</summary>
    public long EndOther { get; init; }

    /// <summary>Ended, but no record says how (records from before the run-end event).</summary>
    public long EndUnrecorded { get; init; }

    /// <summary>Left before they ended: restarted, or the game closed mid-run.</summary>
    public long EndLeft { get; init; }

    /// <summary>Tries with a recorded resting place of the body.</summary>
    public long Rested { get; init; }

    /// <summary>Sessions whose last level event was a loss here.</summary>
    public long SessionsLeftAfterLoss { get; init; }

    /// <summary>Players whose last try of all was lost here.</summary>
    public long PlayersLastLost { get; init; }

    public long Hints { get; init; }

    public long HintPlayers { get; init; }

    public long HintsCoins { get; init; }

    public long HintsRewarded { get; init; }

    /// <summary>The level's title from its file, when the file with this id is in the levels folder; else null.</summary>
    public string? Name { get; set; }

    /// <summary>The ramp's measure of the level, when given for this level id; else null.</summary>
    public RampFigure? Ramp { get; set; }

    /// <summary>How the ramp and the observed win rate compare; null when either is unmeasured.</summary>
    public RampVerdict? Verdict { get; set; }
}
