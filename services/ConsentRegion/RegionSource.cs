namespace Tovenrik.Services.ConsentRegion;

/// <summary>Where the consent-region stand-in takes the player's country from.</summary>
public enum RegionSource
{
    /// <summary>It does not look: every question is answered "not known" (a run that must stay the same on every machine).</summary>
    NotAsked = 0,

    /// <summary>The country of the system's locale.</summary>
    System = 1,

    /// <summary>The country named by <see cref="ConsentRegionService.NamedCountry"/> (an option or a test).</summary>
    Named = 2,
}
