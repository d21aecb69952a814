namespace KitchenFling.Engine;

/// <summary>Device facts and quality settings.</summary>
public sealed class DeviceInfo
{
    /// <summary>Whether the world is drawn with shadows.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    public string Platform { get; set; } = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    public string Locale { get; set; } = System.Globalization.CultureInfo.CurrentCulture.Name;

    public string AppVersion { get; set; } = "1.0.0";

    public string ProductName { get; set; } = string.Empty;

    /// <summary>Whether the network can be reached; the platform layer keeps it current.</summary>
    public bool IsNetworkReachable { get; set; } = true;
}
