using System.Security.Cryptography;
using System.Text;

namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>
/// The proof mark of a level file: "sha256:" and the hash (64 lowercase hex digits) of the level's content as the
/// canonical writer writes it (its "objects" and its "solution"; not its name), recorded when the stored solution was
/// proven to win the level using every hazard and mechanism. Any change of the content changes the hash, so a mark
/// that no longer matches says the level changed after it was proven.
/// </summary>
public static class ProofMark
{
    /// <summary>The text every mark begins with.</summary>
    public const string Prefix = "sha256:";

    /// <summary>The mark the content of <paramref name="level"/> has: what a proof of it now would record.</summary>
    public static string Of(LevelDocument level) =>
        Prefix + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(LevelWriter.Content(level))));

    /// <summary>True for a text of the mark's form ("sha256:" and 64 lowercase hex digits).</summary>
    public static bool IsWellFormed(string mark)
    {
        ArgumentNullException.ThrowIfNull(mark);
        if (!mark.StartsWith(Prefix, StringComparison.Ordinal) || mark.Length != Prefix.Length + 64)
        {
            return false;
        }

        foreach (var c in mark.AsSpan(Prefix.Length))
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }
}
