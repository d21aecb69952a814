namespace Tovenrik.MarketingSDK;

/// <summary>
/// One analytics event parameter: a name and a value of any kind (text, integer, floating-point number,
/// enumeration value or any object with a text form). Values are shared with the caller, never copied.
/// </summary>
/// <param name="Name">The parameter's name as the analytics services receive it.</param>
/// <param name="Value">The parameter's value; the platform converts it to what its service accepts.</param>
public readonly record struct EventParameter(string Name, object? Value);
