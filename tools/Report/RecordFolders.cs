using System.IO.Enumeration;

namespace KitchenFling.Tools.Report;

/// <summary>
/// Finds the players' data folders the report reads. Each argument names a data folder (one holding a "services"
/// folder), a folder of them (searched a few levels down, so an unpacked archive of exports works), or a pattern with
/// '*', '?' or '**' matched against folder names (quoted, so the shell leaves it alone). Folders are read in ordinal
/// order of their full paths, each once, so the same arguments always give the same folders in the same order.
/// </summary>
public static class RecordFolders
{
    /// <summary>Folder levels searched under an argument for data folders.</summary>
    public const int SearchDepth = 4;

    /// <summary>The name of the records' folder inside a data folder.</summary>
    public const string ServicesFolder = "services";

    /// <summary>
    /// The data folders under <paramref name="arguments"/>, sorted and without repeats; <paramref name="problems"/> gets
    /// one line for each argument that names nothing usable.
    /// </summary>
    public static List<string> Find(IEnumerable<string> arguments, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        ArgumentNullException.ThrowIfNull(problems);
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var argument in arguments)
        {
            var roots = HasPattern(argument) ? Expand(argument) : [argument];
            if (roots.Count == 0)
            {
                problems.Add($"{argument}: no folder matches");
                continue;
            }

            var matched = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var root in roots)
            {
                if (!Directory.Exists(root))
                {
                    problems.Add(File.Exists(root) ? $"{root}: not a folder" : $"{root}: no such folder");
                    continue;
                }

                Search(Path.GetFullPath(root), SearchDepth, matched, problems);
            }

            found.UnionWith(matched);
            if (matched.Count == 0 && roots.Any(Directory.Exists))
            {
                problems.Add($"{argument}: no data folder with a '{ServicesFolder}' folder of records in it");
            }
        }

        return found.ToList();
    }

    /// <summary>True when <paramref name="folder"/> holds a "services" folder.</summary>
    public static bool IsDataFolder(string folder) => Directory.Exists(Path.Combine(folder, ServicesFolder));

    private static void Search(string folder, int depth, SortedSet<string> found, List<string> problems)
    {
        if (IsDataFolder(folder))
        {
            found.Add(folder);
            return;
        }

        if (depth == 0)
        {
            return;
        }

        IEnumerable<string> children;
        try
        {
            children = Directory.EnumerateDirectories(folder).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{folder}: cannot be listed ({e.Message})");
            return;
        }

        foreach (var child in children)
        {
            // A link to a folder is not followed: a loop of links cannot make the search go round.
            if (new DirectoryInfo(child).LinkTarget is not null)
            {
                continue;
            }

            Search(child, depth - 1, found, problems);
        }
    }

    private static bool HasPattern(string argument) => argument.AsSpan().IndexOfAny('*', '?') >= 0;

    /// <summary>The folders a pattern matches: each part of the path matched in turn ('**' is any number of folders).</summary>
    public static List<string> Expand(string pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var full = Path.GetFullPath(pattern.Replace('\\', '/'));
        var root = Path.GetPathRoot(full) ?? "/";
        var parts = full[root.Length..].Split('/', StringSplitOptions.RemoveEmptyEntries);
        var current = new List<string> { root };
        foreach (var part in parts)
        {
            var next = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var folder in current)
            {
                if (part == "**")
                {
                    next.Add(folder);
                    foreach (var d in SafeList(folder, SearchOption.AllDirectories))
                    {
                        next.Add(d);
                    }
                }
                else if (HasPattern(part))
                {
                    foreach (var d in SafeList(folder, SearchOption.TopDirectoryOnly))
                    {
                        if (FileSystemName.MatchesSimpleExpression(part, Path.GetFileName(d), ignoreCase: false))
                        {
                            next.Add(d);
                        }
                    }
                }
                else
                {
                    var d = Path.Combine(folder, part);
                    if (Directory.Exists(d))
                    {
                        next.Add(d);
                    }
                }
            }

            current = next.ToList();
        }

        return current;
    }

    private static IEnumerable<string> SafeList(string folder, SearchOption option)
    {
        try
        {
            return Directory.EnumerateDirectories(folder, "*", new EnumerationOptions
            {
                RecurseSubdirectories = option == SearchOption.AllDirectories,
                IgnoreInaccessible = true,
                AttributesToSkip = FileAttributes.ReparsePoint,
                MaxRecursionDepth = SearchDepth * 2,
            }).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
