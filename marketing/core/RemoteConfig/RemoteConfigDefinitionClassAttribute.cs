namespace Tovenrik.MarketingSDK;

/// <summary>
/// Marks a public static class whose public static fields are remote values: the field's name is its key on the
/// remote-configuration service and its compiled-in initial value is its default. Supported field types are
/// bool, int, float, string and one-dimensional arrays of these.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RemoteConfigDefinitionClassAttribute : Attribute
{
}
