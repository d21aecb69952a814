using System.Globalization;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.Flow;
using KitchenFling.Tools.Play;
using Tovenrik.Runtime.Diagnostics;

namespace KitchenFling.Tools.Levels;

/// <summary>
/// The check of one level file: it reads without fault, its stored solution wins it when replayed headless, and that
/// win uses every hazard and mechanism of the level that is not marked as a decoy.
/// </summary>
public static class LevelCheck
{
    /// <summary>Indent of the report's further lines, under the text after the level number.</summary>
    public const string Indent = "         ";

    /// <summary>
    /// Checks <paramref name="entry"/>; returns the report after the level number: "ok: won in 1 throw, 2.9 s" (or
    /// the fault in <c>file(line,col): message</c> form), then, for a win, a line with what the solution used, and one
    /// fault line for each hazard or mechanism it left unused.
    /// </summary>
    public static string Check(LevelFileEntry entry, out bool ok)
    {
        ok = false;
        if (entry.Definition is not { } level)
        {
            // The fault quotes the file: on one line, escaped.
            return SafeText.Escape(entry.Error!.Message);
        }

        if (level.Solution is null)
        {
            return $"{level.File}(1,1): $.solution: no stored solution";
        }

        var result = HeadlessPlay.Play(level, level.Solution);
        switch (result.Outcome)
        {
            case PlayOutcome.Won:
                {
                    var won = string.Create(CultureInfo.InvariantCulture, $"won in {result.Throws} throw{(result.Throws == 1 ? string.Empty : "s")}, {result.Seconds:0.0} s");
                    var usage = result.Usage;
                    var unused = usage?.Unused.ToList() ?? [];
                    ok = unused.Count == 0;
                    var lines = new List<string> { ok ? $"ok: {won}" : $"{level.File}(1,1): $.solution: {won}, but leaves {unused.Count} piece{(unused.Count == 1 ? string.Empty : "s")} unused" };
                    if (usage is not null)
                    {
                        lines.Add($"{Indent}uses: {usage.Describe()}");
                    }

                    foreach (var u in unused)
                    {
                        lines.Add($"{Indent}{level.Where(u.Index)}: the stored solution never uses this {u.Piece.KindName} ({u.What}); use it, or mark it \"decoy\": true");
                    }

                    return string.Join('\n', lines);
                }

            case PlayOutcome.Lost:
                return string.Create(CultureInfo.InvariantCulture, $"{level.File}(1,1): $.solution: the stored solution loses ({result.EnemiesDead} of {result.EnemyCount} enemies dead, {result.Throws} throws)");
            default:
                return string.Create(CultureInfo.InvariantCulture, $"{level.File}(1,1): $.solution: the stored solution does not win ({result.EnemiesDead} of {result.EnemyCount} enemies dead, {result.Throws} throws)");
        }
    }

    /// <summary>
    /// Why <paramref name="level"/> (index <paramref name="index"/>) is not proven, in <c>file(line,col): message</c>
    /// form, or null when its proof mark matches its content: it has no mark, or the level changed after its solution
    /// was proven. The message says how to prove it (again).
    /// </summary>
    public static string? ProofFault(LevelDefinition level, int index)
    {
        ArgumentNullException.ThrowIfNull(level);
        var how = string.Create(CultureInfo.InvariantCulture, $"prove it with --check-levels --prove --level {index} (or find a new solution with --solve {index} --store)");
        if (level.Proof is null)
        {
            return $"{level.File}(1,1): $.proof: not proven: the file holds no proof mark; {how}";
        }

        return level.ToDocument().IsProven
            ? null
            : $"{level.File}(1,1): $.proof: the proof mark does not match the level's content: the level changed after its solution was proven; {how}";
    }

    /// <summary>
    /// The enemies of <paramref name="level"/> that die by themselves while it waits in the menu (no throw, the body
    /// held): one fault line each, in <c>file(line,col): message</c> form. Empty when none does.
    /// </summary>
    public static List<string> IdleFaults(LevelDefinition level)
    {
        var faults = new List<string>();
        var usage = HeadlessPlay.Idle(level);
        if (usage is null)
        {
            return faults;
        }

        foreach (var p in usage.Pieces)
        {
            if (p.Piece is EnemyPiece && p.Used)
            {
                faults.Add($"{level.Where(p.Index)}: the {p.Label} dies before any throw ({p.What}); move it clear of the hazards");
            }
        }

        return faults;
    }
}
