using KitchenFling.Tools.Levels;

namespace KitchenFling.Tools.Play;

/// <summary>The result of a headless play of one level.</summary>
/// <param name="Outcome">How the run ended.</param>
/// <param name="Throws">Flings made.</param>
/// <param name="Seconds">Seconds after start when the run was decided (or when the play gave up).</param>
/// <param name="Coins">Coins collected.</param>
/// <param name="Frames">Frames stepped, loading included.</param>
/// <param name="EnemiesDead">Enemies dead.</param>
/// <param name="EnemyCount">Enemies of the level.</param>
/// <param name="Usage">What the run used of the level, read when the last enemy died (or when the play ended), or null.</param>
public sealed record PlayResult(PlayOutcome Outcome, int Throws, double Seconds, int Coins, int Frames, int EnemiesDead, int EnemyCount, LevelUsage? Usage = null);
