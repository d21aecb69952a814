// The game's level, enemy and coin events are process-wide (as the game defines them), and the editor's play-tests and
// searches build the game: the editors of this assembly run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
