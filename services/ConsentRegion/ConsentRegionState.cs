namespace Tovenrik.Services.ConsentRegion;

/// <summary>The consent-region stand-in's state for one host.</summary>
internal sealed class ConsentRegionState
{
    public RegionSource Source;

    public string? NamedCountry;

    public int Questions;
}
