using Tovenrik.Runtime;
using Xunit;

namespace KitchenFling.TestKit;

/// <summary>Hosts for tests: their log lines and output go to the running test's output.</summary>
public static class TestHost
{
    /// <summary>A new host whose standard output and error are the running test's output (the process's when no test runs).</summary>
    public static HostContext Make()
    {
        var output = TestContext.Current.TestOutputHelper;
        if (output is null)
        {
            return new HostContext();
        }

        var writer = new TestOutputWriter(output);
        return new HostContext(writer, writer);
    }

    /// <summary>Makes a new test host current until the returned scope is disposed (for tests that need a host but no scene).</summary>
    public static HostScope Enter() => Make().Enter();
}
