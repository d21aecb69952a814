namespace KitchenFling.Ship.Tests;

/// <summary>
/// The player builds made by build/player-builds.sh, in the folder named by KITCHENFLING_PLAYER_BUILDS (CI sets it to
/// artifacts/players after making them). Without it the tests of the builds are skipped with a line that says how.
/// </summary>
internal static class PlayerBuilds
{
    public const string Variable = "KITCHENFLING_PLAYER_BUILDS";

    /// <summary>The systems a player build is made for.</summary>
    public static readonly string[] Systems = ["linux-x64", "win-x64", "osx-arm64"];

    /// <summary>The builds' folder, or null when none is named.</summary>
    public static string? Root => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } r ? Path.GetFullPath(r, Repository.Root) : null;

    /// <summary>Skips the calling test unless the builds are there; returns the build folder of <paramref name="rid"/>.</summary>
    public static string FolderOf(string rid)
    {
        var root = Root;
        Assert.SkipWhen(root is null, $"no player builds to check: run 'bash build/player-builds.sh' and then '{Variable}=artifacts/players dotnet test tests/Ship.Tests'");
        var skipped = Path.Combine(root!, rid + ".skipped");
        Assert.SkipWhen(File.Exists(skipped), $"no {rid} build was made: {(File.Exists(skipped) ? File.ReadAllText(skipped).Trim() : string.Empty)}");
        var found = Directory.GetDirectories(root!, $"KitchenFling-*-{rid}");

        Assert.True(found.Length == 1, $"expected one build folder for {rid} in {root}, found {found.Length}");
        return found[0];
    }

    /// <summary>The folder that holds the program and everything beside it (inside the bundle on macOS).</summary>
    public static string ProgramFolderOf(string rid) => rid.StartsWith("osx", StringComparison.Ordinal)
        ? Path.Combine(FolderOf(rid), "Kitchen Fling.app", "Contents", "MacOS")
        : FolderOf(rid);

    /// <summary>
    /// True when the build of <paramref name="rid"/> is one native program (the Linux build made on Linux): no
    /// KitchenFling.dll beside the program.
    /// </summary>
    public static bool IsNative(string rid) => !File.Exists(Path.Combine(ProgramFolderOf(rid), "KitchenFling.dll"));

    /// <summary>The file name of the program on <paramref name="rid"/>.</summary>
    public static string ProgramName(string rid) => rid.StartsWith("win", StringComparison.Ordinal) ? "KitchenFling.exe" : "KitchenFling";

    /// <summary>The native raylib library's file name on each system.</summary>
    public static string RaylibName(string rid) => rid switch
    {
        _ when rid.StartsWith("win", StringComparison.Ordinal) => "raylib.dll",
        _ when rid.StartsWith("osx", StringComparison.Ordinal) => "libraylib.dylib",
        _ => "libraylib.so",
    };
}
