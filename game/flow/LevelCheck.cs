using System.Globalization;

namespace KitchenFling.Game;

/// <summary>The check of one level file: it reads without fault, and its stored solution wins it when replayed headless.</summary>
public static class LevelCheck
{
    /// <summary>
    /// Checks <paramref name="entry"/>; returns the report line after the level number ("ok: won in 1 throw, 2.9 s",
    /// or the fault in <c>file(line,col): message</c> form).
    /// </summary>
    public static string Check(LevelFileEntry entry, out bool ok)
    {
        ok = false;
        if (entry.Definition is not { } level)
        {
            return entry.Error!.Message;
        }

        if (level.Solution is null)
        {
            return $"{level.File}(1,1): $.solution: no stored solution";
        }

        var result = HeadlessPlay.Play(level, level.Solution);
        switch (result.Outcome)
        {
            case PlayOutcome.Won:
                ok = true;
                return string.Create(CultureInfo.InvariantCulture, $"ok: won in {result.Throws} throw{(result.Throws == 1 ? string.Empty : "s")}, {result.Seconds:0.0} s");
            case PlayOutcome.Lost:
                return string.Create(CultureInfo.InvariantCulture, $"{level.File}(1,1): $.solution: the stored solution loses ({result.EnemiesDead} of {result.EnemyCount} enemies dead, {result.Throws} throws)");
            default:
                return string.Create(CultureInfo.InvariantCulture, $"{level.File}(1,1): $.solution: the stored solution does not win ({result.EnemiesDead} of {result.EnemyCount} enemies dead, {result.Throws} throws)");
        }
    }
}
