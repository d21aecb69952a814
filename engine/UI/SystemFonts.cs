using System.Diagnostics;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.UI;

/// <summary>Finds font files on this system.</summary>
public static class SystemFonts
{
    private static readonly string[] Folders =
    {
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/truetype",
        "/usr/local/share/fonts", "/System/Library/Fonts", "C:\\Windows\\Fonts",
    };

    /// <summary>
    /// The file of <paramref name="family"/> (bold if asked): a file named after it (such as DejaVuSans-Bold.ttf) right
    /// in one of the usual font folders; else fontconfig's answer (<c>fc-match</c>, a child process) when it names a file
    /// whose name holds the family; else a search through the usual font folders; null when none finds one.
    /// </summary>
    public static string? Find(string family, bool bold)
    {
        var squashed = family.Replace(" ", "", StringComparison.Ordinal);
        var wanted = squashed + (bold ? "-Bold" : "") + ".ttf";

        // A file of exactly that name right in one of the usual folders needs no child process to be found.
        foreach (var dir in Folders)
        {
            var direct = Path.Combine(dir, wanted);
            if (File.Exists(direct))
            {
                return direct;
            }
        }

        var fromFc = FontConfig(family + (bold ? ":bold" : ""));
        if (fromFc is not null && File.Exists(fromFc) && Path.GetFileName(fromFc).Replace(" ", "", StringComparison.Ordinal).Contains(squashed, StringComparison.OrdinalIgnoreCase))
        {
            return fromFc;
        }

        foreach (var dir in Folders)
        {
            try
            {
                if (!Directory.Exists(dir))
                {
                    continue;
                }

                foreach (var f in Directory.EnumerateFiles(dir, "*.ttf", SearchOption.AllDirectories))
                {
                    if (string.Equals(Path.GetFileName(f), wanted, StringComparison.OrdinalIgnoreCase))
                    {
                        return f;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Font folder {dir} could not be searched: {e.Message}");
            }
        }

        return null;
    }

    private static string? FontConfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }

            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }

            return p.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
