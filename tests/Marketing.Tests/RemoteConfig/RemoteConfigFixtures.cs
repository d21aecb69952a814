using System.Reflection;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Tests.RemoteConfig;

/// <summary>A definition class with one field of every supported type.</summary>
[RemoteConfigDefinitionClass]
public static class TestRemoteValues
{
    public static bool Flag = true;
    public static int Count = 5;
    public static float Speed = 1.5f;
    public static string? Title;
    public static bool[] Flags = [true, false, true];
    public static int[] Steps = [1, -2];
    public static float[] Weights = [0.2f, 3f];
    public static string[] Names = [" a ", "b"];
    public static int[]? Missing;
    public static int[] Empty = [];

    public static void Reset()
    {
        Flag = true;
        Count = 5;
        Speed = 1.5f;
        Title = null;
        Flags = [true, false, true];
        Steps = [1, -2];
        Weights = [0.2f, 3f];
        Names = [" a ", "b"];
        Missing = null;
        Empty = [];
    }

    public static FieldInfo Field(string name) => typeof(TestRemoteValues).GetField(name)!;
}

/// <summary>A second definition class that repeats a key of the first.</summary>
[RemoteConfigDefinitionClass]
public static class TestRemoteDuplicates
{
    public static int Count = 99;
}

/// <summary>Not a definition class: it is not static.</summary>
[RemoteConfigDefinitionClass]
public class NotStaticRemoteValues
{
    public static int Ignored = 1;
}

/// <summary>Not a definition class: it carries no mark.</summary>
public static class UnmarkedRemoteValues
{
    public static int Ignored = 1;
}

/// <summary>
/// A remote-configuration platform whose service answers when the test says so: it registers the defaults
/// on start and writes what <see cref="Deliver"/> hands it.
/// </summary>
public sealed class ScriptedRemoteConfigPlatform : RemoteConfigPlatformBase
{
    public ScriptedRemoteConfigPlatform(Component monoHandler, Settings settings)
        : base(monoHandler, settings)
    {
    }

    public List<FieldInfo> Fields { get; private set; } = new();

    public Dictionary<string, object> Defaults { get; private set; } = new();

    public List<string> Calls { get; } = new();

    /// <summary>Also collect the duplicate-key definition class.</summary>
    public bool WithDuplicates { get; set; }

    public override void Initialize(bool dataSharable)
    {
        Calls.Add($"Initialize({dataSharable})");
        Fields = GetDefinitionFields().Where(f => f.DeclaringType == typeof(TestRemoteValues) || (WithDuplicates && f.DeclaringType == typeof(TestRemoteDuplicates))).ToList();
        Defaults = GetDefaultValuesDictionary(Fields);
        InitializeFinished();
    }

    public override void DataSharableChanged(bool dataSharable) => Calls.Add($"DataSharableChanged({dataSharable})");

    /// <summary>A fetch attempt finished with these values (null: the fetch failed).</summary>
    public void Deliver(Dictionary<string, string>? values) => FetchFinished(Fields, values is null ? null : key => values.GetValueOrDefault(key));
}
