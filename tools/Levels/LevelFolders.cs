namespace KitchenFling.Tools.Levels;

/// <summary>Where the level tools find the level files.</summary>
public static class LevelFolders
{
    /// <summary>The level folder of the repository, relative to its root.</summary>
    public static readonly string SourceFolder = Path.Combine("game", "levels");

    /// <summary>
    /// The level files a tool that writes works on: <paramref name="given"/> (<c>--levels DIR</c>) when given, else
    /// the repository's game/levels, looked for from <paramref name="from"/> (the current folder) upwards, so that the
    /// tools change the files under version control and not the copies beside the program. Null when neither is there.
    /// </summary>
    public static string? ForWriting(string? given, string from)
    {
        if (given is not null)
        {
            return given;
        }

        for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, SourceFolder);
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "game", "Game.csproj")))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// The level files a tool that reads works on (<c>--check-levels</c>, <c>--solve</c>): <paramref name="given"/>, else
    /// the repository's game/levels as for <see cref="ForWriting"/>, else null for the shipped levels beside the program.
    /// </summary>
    public static string? ForReading(string? given, string from) => ForWriting(given, from);

    /// <summary>The message for a tool that writes and found no level folder.</summary>
    public static string NotFound(string from) =>
        $"error: no level folder to write: {SourceFolder} is not in {from} or above it; give one with --levels DIR";
}
