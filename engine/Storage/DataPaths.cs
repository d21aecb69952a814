using Tovenrik.Runtime.Platform;

namespace Tovenrik.Runtime.Storage;

/// <summary>Where a program keeps its per-user files (settings store, log), named by the program's host settings.</summary>
public static class DataPaths
{
    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> (the --data-dir option) when given, else the host's
    /// environment variable, else the platform's per-user data folder (XDG on Linux). Without a home folder
    /// it falls back to a per-user folder under the temporary directory.
    /// </summary>
    public static string Resolve(HostSettings host, string? overrideDir = null, Func<string, string?>? env = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        env ??= Environment.GetEnvironmentVariable;
        var folderName = host.DataFolderName;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        var fromEnv = env(host.DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }

        if (OperatingSystem.IsWindows())
        {
            var local = env("LOCALAPPDATA");
            if (!string.IsNullOrWhiteSpace(local))
            {
                return Path.Combine(local, host.DesktopFolderName);
            }
        }
        else if (OperatingSystem.IsMacOS())
        {
            var home = env("HOME");
            if (!string.IsNullOrWhiteSpace(home))
            {
                return Path.Combine(home, "Library", "Application Support", host.DesktopFolderName);
            }
        }
        else
        {
            var xdg = env("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, folderName);
            }

            var home = env("HOME");
            if (!string.IsNullOrWhiteSpace(home))
            {
                return Path.Combine(home, ".local", "share", folderName);
            }
        }

        var user = env("USER") ?? env("USERNAME") ?? Environment.UserName;
        if (string.IsNullOrWhiteSpace(user))
        {
            user = "user";
        }

        return Path.Combine(Path.GetTempPath(), $"{folderName}-{Sanitize(user)}");
    }

    private static string Sanitize(string s)
    {
        var chars = s.Select(ch => char.IsLetterOrDigit(ch) || ch is '-' or '_' ? ch : '_').ToArray();
        return new string(chars);
    }
}
