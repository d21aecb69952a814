// The library keeps process-wide state (the log threshold, the platform check, the asset folders): tests run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
