
using Tovenrik.Runtime;
using Tovenrik.Services.Recording;

namespace Tovenrik.Services.Firebase;

/// <summary>
/// Local stand-in for the analytics and remote-configuration service's app object: its one asynchronous dependency
/// check, which answers in a later frame on the main thread. Calls are recorded under "firebase-analytics".
/// </summary>
public static class FirebaseApp
{
    /// <summary>The name the analytics records go under.</summary>
    public const string RecordName = "firebase-analytics";

    /// <summary>The answer the next dependency checks give (tools and tests set it); <see cref="DependencyStatus.Available"/> by default.</summary>
    public static DependencyStatus NextDependencyStatus
    {
        get => State.NextDependencyStatus;
        set => State.NextDependencyStatus = value;
    }

    /// <summary>Frames until a dependency check answers (at least 1).</summary>
    public static int DependencyCheckFrames
    {
        get => State.DependencyCheckFrames;
        set => State.DependencyCheckFrames = value;
    }

    /// <summary>Dependency checks started since the last <see cref="Reset"/>.</summary>
    public static int DependencyChecks
    {
        get => State.DependencyChecks;
        private set => State.DependencyChecks = value;
    }

    /// <summary>The stand-in's state: the current host's (see <see cref="StandInState"/>).</summary>
    internal static FirebaseState State => StandInState.Of<FirebaseState>("FirebaseApp");

    /// <summary>Checks (and would fix) the service's dependencies; the answer comes on the main thread through a routine on <paramref name="host"/>.</summary>
    public static ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync(Component host)
    {
        ArgumentNullException.ThrowIfNull(host);
        DependencyChecks++;
        var status = NextDependencyStatus;
        var task = new ServiceTask<DependencyStatus>();
        var recorder = ServiceRecords.For(RecordName);
        recorder.Write("checkDependencies");
        Later.Frames(host, DependencyCheckFrames, () =>
        {
            recorder.Write("dependencyStatus", ("status", status.ToString()));
            task.Complete(status);
        });
        return task;
    }

    /// <summary>Back to a fresh process: available dependencies, no checks counted; the analytics and remote-configuration state is cleared too.</summary>
    public static void Reset() => State.Reset();
}
