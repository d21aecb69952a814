using System.Text.RegularExpressions;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Storage;

namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>
/// A level as a level maker edits it: its name, its pieces in file order, its solution and its proof mark. A document
/// never changes: every edit makes a new one (<c>with</c>, <see cref="WithPiece"/>), so a list of documents is an undo
/// history. Two documents are equal when <see cref="LevelWriter"/> writes them to the same text.
/// <para>The proof mark (<see cref="Proof"/>) is kept as read, and counts only while it matches the content
/// (<see cref="IsProven"/>): any edit of the pieces or the solution clears it in effect, and the writer leaves a mark
/// that no longer matches out of the file. <see cref="AsProven"/> records the mark once the solution was proven.</para>
/// </summary>
public sealed partial record LevelDocument
{
    /// <summary>The level's title.</summary>
    public required string Name { get; init; }

    /// <summary>Everything in the level, in file order.</summary>
    public IReadOnlyList<LevelPiece> Pieces { get; init; } = [];

    /// <summary>The level's known winning input ("down", "move" and "up" steps), or null.</summary>
    public InputScript? Solution { get; init; }

    /// <summary>The proof mark as read or recorded (<see cref="ProofMark"/>), or null; see <see cref="IsProven"/>.</summary>
    public string? Proof { get; init; }

    /// <summary>The mark the content has now: what proving it would record.</summary>
    public string ContentHash => ProofMark.Of(this);

    /// <summary>True when the level has a solution and a proof mark that matches its content as it is now.</summary>
    public bool IsProven => Solution is not null && Proof is not null && string.Equals(Proof, ContentHash, StringComparison.Ordinal);

    /// <summary>This level with its solution recorded as proven on its content as it is now.</summary>
    /// <exception cref="InvalidOperationException">The level has no solution.</exception>
    public LevelDocument AsProven() =>
        Solution is null ? throw new InvalidOperationException("only a level with a solution can be proven") : this with { Proof = ContentHash };

    /// <summary>This level with piece <paramref name="index"/> replaced by <paramref name="piece"/>.</summary>
    public LevelDocument WithPiece(int index, LevelPiece piece)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Pieces.Count);
        var pieces = Pieces.ToArray();
        pieces[index] = piece;
        return this with { Pieces = pieces };
    }

    /// <summary>Reads a level file into a document (the reader's checks and messages: <see cref="LevelFileReader"/>).</summary>
    /// <exception cref="LevelFileException">The file does not read or does not make a level.</exception>
    public static LevelDocument Read(string path, string? displayName = null) => LevelFileReader.ReadFile(path, displayName).ToDocument();

    /// <summary>
    /// Reads a level file that may still be being made into a document (<see cref="LevelFileReader.ReadDraftFile"/>:
    /// every field checked, but not yet what the game needs of the whole level).
    /// </summary>
    /// <exception cref="LevelFileException">The file does not read.</exception>
    public static LevelDocument ReadDraft(string path, string? displayName = null) => LevelFileReader.ReadDraftFile(path, displayName).ToDocument();

    /// <summary>Checks the document as a level still being made (<see cref="LevelFileReader.ReadDraft"/>); see <see cref="Check"/>.</summary>
    /// <exception cref="LevelFileException">The level's fault, positioned in the canonical text.</exception>
    public LevelDefinition CheckDraft(string file) => LevelFileReader.ReadDraft(ToText(), file);

    /// <summary>The level's text in the canonical form.</summary>
    public string ToText() => LevelWriter.Write(this);

    /// <summary>
    /// Checks the document as the game would read it, naming it <paramref name="file"/> in messages: the level it
    /// makes, or the reader's first fault (whose <see cref="PieceIndexOf"/> says which piece it is about).
    /// </summary>
    /// <exception cref="LevelFileException">The level's fault, positioned in the canonical text.</exception>
    public LevelDefinition Check(string file) => LevelFileReader.Read(ToText(), file);

    /// <summary>Writes the level to <paramref name="path"/> in the canonical form, replacing the file at once (a crash leaves the old or the new one).</summary>
    public void Save(string path) => AtomicFile.Write(path, LevelWriter.WriteUtf8(this));

    /// <summary>The piece a fault of the reader is about (from its path "$.objects[N]..."), or null for a fault of the whole level.</summary>
    public static int? PieceIndexOf(LevelFileException fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        return fault.JsonPath is { } path && PiecePath().Match(path) is { Success: true } m ? int.Parse(m.Groups[1].ValueSpan, System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    public bool Equals(LevelDocument? other) => other is not null && string.Equals(ToText(), other.ToText(), StringComparison.Ordinal);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(ToText());

    [GeneratedRegex(@"^\$\.objects\[(\d+)\]")]
    private static partial Regex PiecePath();
}
