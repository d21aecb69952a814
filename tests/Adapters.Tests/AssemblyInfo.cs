// The outside services' stand-ins and the shared start-up controller are process-wide, as the services are:
// the tests in this assembly run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
