// The game's level, enemy and coin events are process-wide (as the game defines them), and the input handler has
// one live instance: games in this assembly run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
