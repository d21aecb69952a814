namespace Tovenrik.MarketingSDK;

/// <summary>One analytics event or user property as sent by the analytics manager.</summary>
/// <param name="Name">The event's name, or the user property's name.</param>
/// <param name="Parameters">The event's parameters in order; a user property has one, "value".</param>
/// <param name="IsUserProperty">True for a user property.</param>
public readonly record struct AnalyticsEventRecord(string Name, IReadOnlyList<EventParameter> Parameters, bool IsUserProperty);
