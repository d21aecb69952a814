namespace KitchenFling.Engine;

/// <summary>Where the game keeps its per-user files (settings store, log).</summary>
public static class DataPaths
{
    /// <summary>Environment variable that overrides the data folder.</summary>
    public const string EnvironmentVariable = "KITCHENFLING_DATA_DIR";

    public const string FolderName = "kitchen-fling";

    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> (the --data-dir option) when given, else the
    /// environment variable, else the platform's per-user data folder (XDG on Linux). Without a home folder
    /// it falls back to a per-user folder under the temporary directory.
    /// </summary>
    public static string Resolve(string? overrideDir = null, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }

        if (OperatingSystem.IsWindows())
        {
            var local = env("LOCALAPPDATA");
            if (!string.IsNullOrWhiteSpace(local))
            {
                return Path.Combine(local, "KitchenFling");
            }
        }
        else if (OperatingSystem.IsMacOS())
        {
            var home = env("HOME");
            if (!string.IsNullOrWhiteSpace(home))
            {
                return Path.Combine(home, "Library", "Application Support", "KitchenFling");
            }
        }
        else
        {
            var xdg = env("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, FolderName);
            }

            var home = env("HOME");
            if (!string.IsNullOrWhiteSpace(home))
            {
                return Path.Combine(home, ".local", "share", FolderName);
            }
        }

        var user = env("USER") ?? env("USERNAME") ?? Environment.UserName;
        if (string.IsNullOrWhiteSpace(user))
        {
            user = "user";
        }

        return Path.Combine(Path.GetTempPath(), $"{FolderName}-{Sanitize(user)}");
    }

    private static string Sanitize(string s)
    {
        var chars = s.Select(ch => char.IsLetterOrDigit(ch) || ch is '-' or '_' ? ch : '_').ToArray();
        return new string(chars);
    }
}
