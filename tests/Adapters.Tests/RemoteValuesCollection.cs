namespace Tovenrik.MarketingSDK.Adapters.Tests;

/// <summary>
/// Tests that fetch or read remote values run one after another in this collection (beside every other collection):
/// remote values are the public static fields of definition classes, one set per process.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RemoteValuesCollection
{
    public const string Name = "Remote values";
}
