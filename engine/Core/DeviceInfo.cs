namespace Tovenrik.Runtime;

/// <summary>Device facts and quality settings.</summary>
public sealed class DeviceInfo
{
    /// <summary>Whether the world is drawn with shadows.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    public string Platform { get; set; } = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    /// <summary>The user's locale name, such as "de-DE"; empty when the system names none (see <see cref="SystemLocale"/>).</summary>
    public string Locale { get; set; } = SystemLocale(System.Globalization.CultureInfo.CurrentCulture.Name, Environment.GetEnvironmentVariable);

    public string AppVersion { get; set; } = "1.0.0";

    public string ProductName { get; set; } = string.Empty;

    /// <summary>Whether the network can be reached; the platform layer keeps it current.</summary>
    public bool IsNetworkReachable { get; set; } = true;

    /// <summary>
    /// The user's locale name: the runtime's current culture <paramref name="cultureName"/> when it has one; else, as
    /// when the runtime runs without culture data (invariant globalization), the first of the POSIX variables LC_ALL,
    /// LC_MESSAGES and LANG that is set, read the way the culture library reads them ("de_DE.UTF-8@euro" gives
    /// "de-DE"; "C" and "POSIX" give none).
    /// </summary>
    public static string SystemLocale(string cultureName, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrEmpty(cultureName))
        {
            return cultureName;
        }

        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(variable);
            if (string.IsNullOrEmpty(value))
            {
                continue;
            }

            var end = value.AsSpan().IndexOfAny('.', '@');
            var name = (end >= 0 ? value[..end] : value).Replace('_', '-');
            return name is "C" or "POSIX" ? string.Empty : name;
        }

        return string.Empty;
    }
}
