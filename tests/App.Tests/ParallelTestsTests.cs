/*
 * Scans the sources and settings under the tests folder for text that turns parallel test
 * execution off, and fails with the place of every hit. One pattern, SwitchOff, does the matching
 * for both tests: the theory proves it against sample texts, and the fact applies it to the real
 * files. RepositoryRoot finds the folder to scan by climbing from the test binaries.
 */
using System.Text.RegularExpressions;

namespace KitchenFling.App.Tests;

/// <summary>
/// Every test project runs its tests in parallel, and stays so: a test that needs the process to itself is a fault of
/// the code it tests (state that should belong to a scene or a host), not a reason to switch parallelism off.
/// </summary>
public sealed partial class ParallelTestsTests
{
    /// <summary>
    /// The first text labels the case, the second is a sample the pattern must match. A new
    /// alternative in SwitchOff needs a row here to be proven.
    /// </summary>
    public static TheoryData<string, string> SwitchesOff => new()
    {
        { "an assembly attribute", "[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]" },
        { "an assembly attribute with usings", "[assembly: Parallelization(Mode = ParallelMode.None)]" },
        { "a collection that runs alone", "[CollectionDefinition(Name, DisableParallelization = true)]" },
        { "an old collection behaviour", "[assembly: CollectionBehavior(DisableTestParallelization = true)]" },
        { "one thread", "[assembly: CollectionBehavior(MaxParallelThreads = 1)]" },
        { "a runner file", """{ "parallelizeTestCollections": false }""" },
        { "a runner file with one thread", """{ "maxParallelThreads": 1 }""" },
        { "run settings", "<xUnit><ParallelizeTestCollections>false</ParallelizeTestCollections></xUnit>" },
        { "run settings with one thread", "<MaxParallelThreads>1</MaxParallelThreads>" },
        { "a project property", "<DisableTestParallelization>true</DisableTestParallelization>" },
    };

    [Theory]
    [MemberData(nameof(SwitchesOff))]
    public void TheCheckRecognisesEveryWayOfSwitchingParallelismOff(string what, string text)
    {
        _ = what;
        Assert.Matches(SwitchOff(), text);
    }

    [Fact]
    public void NoTestProjectSwitchesParallelismOff()
    {
        var tests = Path.Combine(RepositoryRoot(), "tests");
        // Build output is left out by its bin and obj folders. The file of this class is left out
        // by name, since its own samples would match.
        var files = Directory.EnumerateFiles(tests, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f => Path.GetExtension(f) is ".cs" or ".json" or ".props" or ".targets" or ".csproj" or ".runsettings")
            .Where(f => !f.EndsWith(nameof(ParallelTestsTests) + ".cs", StringComparison.Ordinal))
            .ToList();
        // Guards the scan itself: if it looked in the wrong place or missed the build settings, an
        // empty list of hits would prove nothing.
        Assert.Contains(files, f => f.EndsWith("Directory.Build.props", StringComparison.Ordinal));

        // Lines are matched one at a time, so a hit can be reported with its path and a line
        // number counted from 1.
        var found = files
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (File: f, Line: i + 1, Text: line)))
            .Where(l => SwitchOff().IsMatch(l.Text))
            .Select(l => $"{Path.GetRelativePath(tests, l.File)}({l.Line}): {l.Text.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, "parallel test execution is switched off:\n" + string.Join('\n', found));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KitchenFling.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no KitchenFling.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The word boundary after 1 lets a thread count of 10 pass while 1 is caught.
    /// DisableTestParallelization is matched by name alone, so even a line that sets it to false
    /// counts as a hit.
    /// </summary>
    [GeneratedRegex(
        @"ParallelMode\.None|DisableParallelization\s*=\s*true|DisableTestParallelization|MaxParallelThreads\s*=\s*1\b|""parallelizeTestCollections""\s*:\s*false|""maxParallelThreads""\s*:\s*1\b|<ParallelizeTestCollections>\s*false|<MaxParallelThreads>\s*1\s*<",
        RegexOptions.IgnoreCase)]
    private static partial Regex SwitchOff();
}
