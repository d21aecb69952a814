using System.Collections;
using Tovenrik.Runtime;

namespace Tovenrik.Services.Recording;

/// <summary>How an asynchronous stand-in operation ended.</summary>
public enum ServiceTaskOutcome
{
    /// <summary>Still running.</summary>
    Running = 0,

    /// <summary>Completed with a result.</summary>
    Completed = 1,

    /// <summary>Ended with an error.</summary>
    Faulted = 2,

    /// <summary>Cancelled.</summary>
    Canceled = 3,
}

/// <summary>
/// An asynchronous operation of a stand-in service. It completes in a later frame, on the main thread, through a
/// routine on the host component (so it follows the scene's clocks and a stepped test sees it frame by frame).
/// </summary>
public sealed class ServiceTask<T>
{
    private readonly List<Action<ServiceTask<T>>> continuations = new();

    /// <summary>How the operation ended so far.</summary>
    public ServiceTaskOutcome Outcome { get; private set; }

    /// <summary>True once the operation ended in any way.</summary>
    public bool IsCompleted => Outcome != ServiceTaskOutcome.Running;

    /// <summary>True when it ended with an error.</summary>
    public bool IsFaulted => Outcome == ServiceTaskOutcome.Faulted;

    /// <summary>True when it was cancelled.</summary>
    public bool IsCanceled => Outcome == ServiceTaskOutcome.Canceled;

    /// <summary>The result, once completed without error.</summary>
    public T? Result { get; private set; }

    /// <summary>The error's text, once faulted.</summary>
    public string? Error { get; private set; }

    /// <summary>Runs <paramref name="next"/> on the main thread when the operation ends (at once when it already has).</summary>
    public void ContinueWithOnMainThread(Action<ServiceTask<T>> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (IsCompleted)
        {
            next(this);
        }
        else
        {
            continuations.Add(next);
        }
    }

    internal void Complete(T result) => End(ServiceTaskOutcome.Completed, result, null);

    internal void Fail(string error) => End(ServiceTaskOutcome.Faulted, default, error);

    private void End(ServiceTaskOutcome outcome, T? result, string? error)
    {
        if (IsCompleted)
        {
            return;
        }

        Outcome = outcome;
        Result = result;
        Error = error;
        var waiting = continuations.ToArray();
        continuations.Clear();
        foreach (var c in waiting)
        {
            c(this);
        }
    }
}

/// <summary>Runs the end of stand-in operations later on the host's clocks.</summary>
internal static class Later
{
    /// <summary>Calls <paramref name="then"/> after <paramref name="frames"/> frames (at least one).</summary>
    public static void Frames(Component host, int frames, Action then) => host.StartRoutine(AfterFrames(Math.Max(1, frames), then));

    /// <summary>Calls <paramref name="then"/> after <paramref name="seconds"/> of unscaled time (a network answer does not wait for the game's time scale); one frame at least.</summary>
    public static void Seconds(Component host, float seconds, Action then) => host.StartRoutine(AfterSeconds(seconds, then));

    private static IEnumerator AfterFrames(int frames, Action then)
    {
        yield return new WaitFrames(frames);
        then();
    }

    private static IEnumerator AfterSeconds(float seconds, Action then)
    {
        yield return new WaitSecondsUnscaled(Math.Max(0f, seconds));
        then();
    }
}
