using System.Numerics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>A level read from its file: the kitchen, the start, enemies, hazards, coins and the known winning input.</summary>
public sealed class LevelDefinition
{
    /// <summary>The file it was read from.</summary>
    public required string File { get; init; }

    /// <summary>The level's title.</summary>
    public required string Name { get; init; }

    /// <summary>Everything in the level, in file order.</summary>
    public required IReadOnlyList<LevelPiece> Pieces { get; init; }

    /// <summary>The level's known winning input (unscaled seconds, normalised screen positions), or null when none is stored.</summary>
    public InputScript? Solution { get; init; }

    /// <summary>The file's text of the solution (a JSON array of steps), or null.</summary>
    public string? SolutionText { get; init; }

    /// <summary>The file's proof mark (<see cref="ProofMark"/>) as it stands, matching or not, or null.</summary>
    public string? Proof { get; init; }

    /// <summary>The level as a document to edit and write (<see cref="LevelDocument"/>).</summary>
    public LevelDocument ToDocument() => new() { Name = Name, Pieces = Pieces, Solution = Solution, Proof = Proof };

    /// <summary>Where each piece of <see cref="Pieces"/> begins in the file (same order), or empty for a level made in code.</summary>
    public IReadOnlyList<SourcePosition> PieceSources { get; init; } = [];

    /// <summary>The <c>file(line,col): $.objects[i]</c> head of a message about piece <paramref name="index"/>.</summary>
    public string Where(int index)
    {
        var at = index >= 0 && index < PieceSources.Count ? PieceSources[index] : new SourcePosition(1, 1);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{File}({at.Line},{at.Column}): $.objects[{index}]");
    }

    /// <summary>Margin around the kitchen's blocks beyond which a body has left the level, world units.</summary>
    public const float BoundsMargin = 2f;

    /// <summary>The starting point, world units.</summary>
    public Vector2 Start => Pieces.OfType<StartPiece>().First().Position;

    /// <summary>
    /// The area a body has to stay in (world units, x-y plane): the extent of the kitchen's blocks (its walls, floor
    /// and counters) grown by <see cref="BoundsMargin"/> on the left, the right and below. It is open upwards: what
    /// flies up comes down again, and falls out at a side or below if it cleared the walls.
    /// </summary>
    public LevelBounds Bounds => LevelBounds.Of(Pieces);

    /// <summary>The template that builds this level.</summary>
    public Template ToTemplate() => new(Name, () => LevelBuilder.Build(this));
}
