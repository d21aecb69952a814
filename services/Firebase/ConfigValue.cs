using System.Globalization;

namespace Tovenrik.Services.Firebase;

/// <summary>One value of the remote configuration, readable as text or as a 64-bit integer.</summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source)
{
    /// <summary>The value read as a 64-bit integer; throws <see cref="FormatException"/> or <see cref="OverflowException"/> when it is not one.</summary>
    public long LongValue => long.Parse(StringValue.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>True unless there is no value at all.</summary>
    public bool HasValue => Source != ValueSource.Static;
}
