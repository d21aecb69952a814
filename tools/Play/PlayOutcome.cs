namespace KitchenFling.Tools.Play;

/// <summary>How a headless play of a level ended.</summary>
public enum PlayOutcome
{
    /// <summary>Every enemy died and the win was reported.</summary>
    Won,

    /// <summary>The body died and the loss was reported.</summary>
    Lost,

    /// <summary>No result came before the time ran out.</summary>
    Undecided,

    /// <summary>The kitchen came to rest with the run undecided: nothing more happens without another throw.</summary>
    Stuck,
}
