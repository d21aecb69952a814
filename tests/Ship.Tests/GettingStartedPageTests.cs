/*
 * Checks the Markdown of the getting-started pages with regular expressions, without building
 * anything. Pages turns the shipped libraries into page names, and the theory follows the marker
 * comments of each page to the code blocks below them. The other test gathers the package versions
 * named in the pages and in the sample project and holds them against Repository.Version. The
 * generated expressions at the end define the exact spelling that a page must use to be seen here.
 */
using System.Text.RegularExpressions;

namespace KitchenFling.Ship.Tests;

/// <summary>
/// The getting-started pages and the sample game are what CI builds against the packages (build/sample-games.sh): each
/// page carries a whole smallest program in the form the build takes it from, and every package they name is of the
/// version being packed.
/// </summary>
public sealed partial class GettingStartedPageTests
{
    public static TheoryData<string> Pages() => new(ShippedLibraries.AssemblyNames.Select(GettingStartedPages.PageOf).Select(Path.GetFileName)!);

    [Theory]
    [MemberData(nameof(Pages))]
    public void EachPageCarriesAWholeSmallestProgramAndWhatItPrints(string page)
    {
        var text = File.ReadAllText(Path.Combine(Repository.Root, "docs", "getting-started", page));
        var files = SmallestProgramFile().Matches(text).Select(m => m.Groups[1].Value).ToList();
        Assert.Contains(files, f => f.EndsWith(".csproj", StringComparison.Ordinal));
        Assert.Contains("Program.cs", files);
        // Two blocks marked with the same file name would leave it open which one is the file.
        Assert.Equal(files.Count, files.Distinct(StringComparer.Ordinal).Count());
        Assert.Matches(PrintsLine(), text);
        foreach (var file in files)
        {
            // The marker stands right above the block that is the file.
            var at = text.IndexOf($"<!-- smallest program: {file} -->", StringComparison.Ordinal);
            // 27 is the marker's text around the name: 23 characters before it and 4 after. For
            // Program.cs the cut falls 37 characters past the marker's start. Change this number
            // together with the marker's wording.
            var after = text[(at + file.Length + 27)..].TrimStart('\r', '\n');
            Assert.True(after.StartsWith("```", StringComparison.Ordinal), $"{page}: no block right after the marker of {file}");
        }

        foreach (var section in new[] { "## What", "## Mistakes", "## More" })
        {
            Assert.Contains(section, text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheSampleGameAndThePagesTakeThePackagesOfTheVersionBeingPacked()
    {
        var sources = Directory.GetFiles(Path.Combine(Repository.Root, "docs", "getting-started"), "*.md")
            .Append(Path.Combine(Repository.Root, "samples", "SampleGame", "SampleGame.csproj"))
            .ToList();
        var named = new List<string>();
        foreach (var source in sources)
        {
            var text = File.ReadAllText(source);
            named.AddRange(ReferenceVersion().Matches(text).Select(m => $"{Path.GetFileName(source)}: {m.Groups[1].Value} {m.Groups[2].Value}"));
            named.AddRange(AddPackageVersion().Matches(text).Select(m => $"{Path.GetFileName(source)}: {m.Groups[1].Value} {m.Groups[2].Value}"));
        }

        // Assert.All passes on an empty list, so expressions that no longer match anything must
        // fail here.
        Assert.NotEmpty(named);
        // The leading space makes the whole version count: without it 11.2.0 would pass for 1.2.0.
        Assert.All(named, n => Assert.EndsWith(" " + Repository.Version, n, StringComparison.Ordinal));
    }

    [GeneratedRegex(@"^<!-- smallest program: (\S+) -->$", RegexOptions.Multiline)]
    private static partial Regex SmallestProgramFile();

    [GeneratedRegex(@"^<!-- smallest program prints: .+ -->$", RegexOptions.Multiline)]
    private static partial Regex PrintsLine();

    [GeneratedRegex("Include=\"(Tovenrik\\.[A-Za-z.]+)\" Version=\"([^\"]+)\"")]
    private static partial Regex ReferenceVersion();

    /// <summary>
    /// The version runs to the next white space, so punctuation directly after it would be taken as
    /// part of it.
    /// </summary>
    [GeneratedRegex(@"dotnet add package (Tovenrik\.[A-Za-z.]+) --version (\S+)")]
    private static partial Regex AddPackageVersion();
}
