namespace Tovenrik.MarketingSDK;

/// <summary>One recorded analytics call: the contract operation's name and its arguments in declaration order.</summary>
/// <param name="methodName">Name of the contract operation, for example "LogGenericEvent".</param>
/// <param name="parameterValues">The call's arguments as passed; reference values are shared, not copied.</param>
public readonly record struct CacheData(string methodName, object?[] parameterValues);
