/*
 * Exercises the helpers of GenericUtilities that build objects from type names, list derived
 * types, strip white space and find types by full name. The small classes declared first are the
 * raw material: the tests name them as text, and Made reports which constructor ran. Most tests
 * call CreateInstanceFromTypeName with a wanted name, a fallback name and the constructor
 * arguments, then check the object returned or the null. Where messages matter, a LogLevelScope
 * sets the SDK threshold first and Log.Capture collects what is logged until the test ends. The
 * unqualified LogLevel is that threshold, while the fully qualified one is the kind of a captured
 * entry.
 */
using Tovenrik.MarketingSDK.Dummy;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Tests.Foundation;

/// <summary>
/// Being abstract, this type cannot be built even when it is named directly, which gives the theory
/// below a name that resolves to a type and still ends at the fallback.
/// </summary>
public abstract class FactoryBase
{
    protected FactoryBase(string made) => Made = made;

    public string Made { get; }
}

public sealed class FactoryTarget : FactoryBase
{
    /// <summary>
    /// Matches the argument list (host, settings) and leaves Made as "target".
    /// </summary>
    public FactoryTarget(Component host, Settings settings)
        : base("target")
    {
        Host = host;
        Settings = settings;
    }

    /// <summary>
    /// Matches only when a third, string argument is passed; "x" makes Made "target+x", so the
    /// result tells the two constructors apart.
    /// </summary>
    public FactoryTarget(Component host, Settings settings, string extra)
        : base("target+" + extra)
    {
        Host = host;
        Settings = settings;
    }

    public Component Host { get; }

    public Settings Settings { get; }
}

/// <summary>
/// Has just the two-argument constructor, so a call that passes the host alone finds nothing to
/// match.
/// </summary>
public sealed class FactoryFallback(Component host, Settings settings) : FactoryBase("fallback")
{
    public Component Host { get; } = host;

    public Settings Settings { get; } = settings;
}

/// <summary>
/// Takes the same arguments as FactoryTarget but does not derive from FactoryBase, so its base type
/// is the one reason to reject it.
/// </summary>
public sealed class NotAFactoryBase
{
    public NotAFactoryBase(Component host, Settings settings)
    {
        Host = host;
        Settings = settings;
        // Counts constructor runs for the whole process, which shows a construction even if the
        // object is thrown away afterwards.
        Constructed++;
    }

    public Component Host { get; }

    public Settings Settings { get; }

    public static int Constructed { get; private set; }
}

/// <summary>
/// Derives from FactoryBase and has a matching constructor, so it passes each check on the type and
/// fails only when the constructor runs.
/// </summary>
public sealed class ThrowingTarget : FactoryBase
{
    public ThrowingTarget(Component host, Settings settings)
        : base("throws") => throw new InvalidOperationException($"cannot start on {host} {settings}");
}

public class FactoryTests
{
    /// <summary>
    /// Types are looked up by full name, so this prefix must stay equal to the namespace declared
    /// above.
    /// </summary>
    private const string Ns = "Tovenrik.MarketingSDK.Tests.Foundation.";
    /// <summary>
    /// xUnit makes a new instance of the test class for each test case, so each case gets its own
    /// rig and settings.
    /// </summary>
    private readonly Component _host = new MarketingRig().Host;
    private readonly Settings _settings = new();

    /// <summary>
    /// Only the first row names a type that can be built. An unknown name, null, an empty name, a
    /// type outside the hierarchy and the abstract base each lead to the fallback.
    /// </summary>
    [Theory]
    [InlineData(Ns + "FactoryTarget", Ns + "FactoryFallback", "target")]
    [InlineData("No.Such.Type", Ns + "FactoryFallback", "fallback")]
    [InlineData(null, Ns + "FactoryFallback", "fallback")]
    [InlineData("", Ns + "FactoryFallback", "fallback")]
    [InlineData(Ns + "NotAFactoryBase", Ns + "FactoryFallback", "fallback")]
    [InlineData(Ns + "FactoryBase", Ns + "FactoryFallback", "fallback")]
    public void TheNamedTypeIsBuiltOrTheFallbackTakesItsPlace(string? name, string fallback, string made)
    {
        using var level = new LogLevelScope(LogLevel.Error);
        var built = GenericUtilities.CreateInstanceFromTypeName<FactoryBase>(name, fallback, _host, _settings);
        Assert.NotNull(built);
        Assert.Equal(made, built.Made);
    }

    [Fact]
    public void TheConstructorIsChosenByTheArguments()
    {
        // The third argument rules out the two-argument constructor, and asking for FactoryTarget
        // instead of the base gives access to Host and Settings.
        var built = GenericUtilities.CreateInstanceFromTypeName<FactoryTarget>(Ns + "FactoryTarget", null, _host, _settings, "x");
        Assert.NotNull(built);
        Assert.Equal("target+x", built.Made);
        // Reference equality shows that the arguments reach the constructor as the same objects
        // and in the right order.
        Assert.Same(_host, built.Host);
        Assert.Same(_settings, built.Settings);
    }

    [Theory]
    [InlineData("No.Such.Type", "")]
    [InlineData("No.Such.Type", null)]
    public void ANameThatAnswersToNothingWithoutAFallbackGivesNothingQuietly(string name, string? fallback)
    {
        // The most verbose threshold is set so that the empty capture proves silence instead of
        // filtering.
        using var level = new LogLevelScope(LogLevel.Debug);
        using var capture = Log.Capture();
        Assert.Null(GenericUtilities.CreateInstanceFromTypeName<FactoryBase>(name, fallback, _host, _settings));
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void AMissingPlaceholderIsOneErrorThatNamesTheCallThatRegistersTheAdapters()
    {
        // With the threshold at None an ordinary SDK error would be dropped, so the entry found
        // below shows that this message is not subject to the threshold.
        using var level = new LogLevelScope(LogLevel.None);
        using var capture = Log.Capture();
        Assert.Null(GenericUtilities.CreateInstanceFromTypeName<FactoryBase>("No.Such.Type", "Also.Missing", _host, _settings));
        var entry = Assert.Single(capture.Entries);
        Assert.Equal(Tovenrik.Runtime.Diagnostics.LogLevel.Error, entry.Level);
        Assert.Contains("'No.Such.Type' nor the placeholder 'Also.Missing'", entry.Message, StringComparison.Ordinal);
        // Comparing with the constant keeps the test valid if the wording of the registration call
        // changes.
        Assert.Contains(GenericUtilities.RegistrationCall, entry.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null or empty name counts as nothing asked for and falls back without a word; a name that
    /// is given but not found earns a warning. The fallback object is the same in all three rows.
    /// </summary>
    [Theory]
    [InlineData("No.Such.Type", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void AMisspeltNameFallsBackWithAWarningThatNamesItAndThePlaceholderWhateverTheThreshold(string? name, bool warned)
    {
        using var level = new LogLevelScope(LogLevel.None);
        using var capture = Log.Capture();
        var built = GenericUtilities.CreateInstanceFromTypeName<FactoryBase>(name, Ns + "FactoryTarget", _host, _settings);
        Assert.IsType<FactoryTarget>(built);
        // Filtering by kind first means that the count speaks of warnings alone.
        var warnings = capture.Entries.Where(e => e.Level == Tovenrik.Runtime.Diagnostics.LogLevel.Warning).ToList();
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        if (warned)
        {
            Assert.Contains("'No.Such.Type'", warnings[0].Message, StringComparison.Ordinal);
            Assert.Contains("the placeholder " + Ns + "FactoryTarget is used instead", warnings[0].Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ATypeOfTheWrongBaseIsNeverConstructed()
    {
        using var level = new LogLevelScope(LogLevel.Error);
        using var capture = Log.Capture();
        // The counter is static, so it is compared with its earlier value and not with zero.
        var before = NotAFactoryBase.Constructed;
        Assert.Null(GenericUtilities.CreateInstanceFromTypeName<FactoryBase>(Ns + "NotAFactoryBase", null, _host, _settings));
        Assert.Equal(before, NotAFactoryBase.Constructed);
        // The name resolves to a type, so the message speaks of an unusable type and not of a
        // missing one.
        Assert.Contains("is not a usable FactoryBase", Assert.Single(capture.Entries).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ConstructionFailuresAreLoggedAndGiveNothing()
    {
        using var level = new LogLevelScope(LogLevel.Error);
        using var capture = Log.Capture();
        // The type is accepted and its constructor throws; the exception is turned into a logged
        // error and a null result.
        Assert.Null(GenericUtilities.CreateInstanceFromTypeName<FactoryBase>(Ns + "ThrowingTarget", null, _host, _settings));
        // Here the failure comes before any constructor runs: FactoryFallback needs settings as
        // well, and only the host is passed.
        Assert.Null(GenericUtilities.CreateInstanceFromTypeName<FactoryBase>(Ns + "FactoryFallback", null, _host));
        Assert.Equal(2, capture.Entries.Count);
        Assert.All(capture.Entries, e => Assert.Equal(Tovenrik.Runtime.Diagnostics.LogLevel.Error, e.Level));
    }

    [Fact]
    public void InheritedTypesAreListedInDeclarationOrderWithoutTheBase()
    {
        var types = GenericUtilities.GetInheritedClassTypes(typeof(FactoryBase));
        // The comparison is exact and ordered, so adding, removing or moving a class derived from
        // FactoryBase means changing this list too.
        Assert.Equal(new[] { typeof(FactoryTarget), typeof(FactoryFallback), typeof(ThrowingTarget) }, types);
        // The overload that takes a list merges the results for several bases, and an interface
        // works as a base as well as a class.
        var both = GenericUtilities.GetInheritedClassTypes(new List<Type> { typeof(FactoryBase), typeof(ISDKPlatformSetBase) });
        Assert.Contains(typeof(DummySDKPlatformSet), both);
        Assert.Contains(typeof(SDKPlatformSetObject), both);
        Assert.Contains(typeof(FactoryTarget), both);
    }

    [Theory]
    [InlineData(" a b\tc\n", "abc")]
    [InlineData("[1, 2,\r\n 3]", "[1,2,3]")]
    [InlineData("", "")]
    public void RemoveWhitespaceDropsEveryWhiteSpaceCharacter(string text, string expected) =>
        Assert.Equal(expected, GenericUtilities.RemoveWhitespace(text));

    /// <summary>
    /// Each row pairs the full name of a placeholder with the contract it must fulfil, so a
    /// constant that no longer matches its type fails here.
    /// </summary>
    [Theory]
    [InlineData(DummySDKPlatformSet.AdPlatform, typeof(AdPlatformBase))]
    [InlineData(DummySDKPlatformSet.GDPRPlatform, typeof(GDPRPlatformBase))]
    [InlineData(DummySDKPlatformSet.ATTPlatform, typeof(ATTPlatformBase))]
    public void ThePlaceholderPlatformsAreFoundByTheirFullNames(string name, Type contract)
    {
        var type = GenericUtilities.FindType(name);
        Assert.NotNull(type);
        Assert.Equal(name, type.FullName);
        Assert.True(contract.IsAssignableFrom(type));
        // Asking for object lets any class through the base check, leaving the name and the two
        // arguments to decide what is built.
        var built = GenericUtilities.CreateInstanceFromTypeName<object>(name, null, _host, _settings);
        Assert.IsType(type, built);
    }

    /// <summary>
    /// Unlike the platforms above, this one is built without a host, so the argument list holds the
    /// settings only.
    /// </summary>
    [Fact]
    public void ThePlaceholderAppGroupIsBuiltFromTheSettingsAlone()
    {
        var built = GenericUtilities.CreateInstanceFromTypeName<AppGroupPlatformBase>(DummySDKPlatformSet.AppGroupPlatform, null, _settings);
        Assert.Equal(DummySDKPlatformSet.AppGroupPlatform, built!.GetType().FullName);
    }

    /// <summary>
    /// The expected names are written out in full instead of being taken from the constants, so a
    /// change to what the set returns is noticed here.
    /// </summary>
    [Fact]
    public void ThePlaceholderPlatformSetNamesTypesOfThePlaceholderNamespaces()
    {
        ISDKPlatformSetBase set = new DummySDKPlatformSet();
        Assert.Equal(new[] { "Tovenrik.MarketingSDK.Dummy.Analytics.DummyAnalyticsPlatform" }, set.GetAnalyticsPlatformTypeNames());
        Assert.Equal("Tovenrik.MarketingSDK.Dummy.Ads.DummyAdPlatform", set.GetAdsPlatformTypeName());
        Assert.Equal("Tovenrik.MarketingSDK.Dummy.AppGroup.DummyAppGroupPlatform", set.GetAppGroupPlatformTypeName());
        Assert.Equal("Tovenrik.MarketingSDK.Dummy.DataCollection.DummyGDPRPlatform", set.GetGDPRPlatformTypeName());
        Assert.Equal("Tovenrik.MarketingSDK.Dummy.DataCollection.DummyATTPlatform", set.GetATTPlatformTypeName());
        Assert.Equal("Tovenrik.MarketingSDK.Dummy.AppTracking.DummyAppTrackingPlatform", set.GetAppTrackingPlatformTypeName());
        Assert.Equal("Tovenrik.MarketingSDK.Dummy.RemoteConfig.DummyRemoteConfigPlatform", set.GetRemoteConfigPlatformTypeName());
    }
}
