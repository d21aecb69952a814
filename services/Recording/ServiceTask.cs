namespace Tovenrik.Services.Recording;

/// <summary>
/// An asynchronous operation of a stand-in service. It completes in a later frame, on the main thread, through a
/// routine on the host component (so it follows the scene's clocks and a stepped test sees it frame by frame).
/// </summary>
public sealed class ServiceTask<T>
{
    private readonly List<Action<ServiceTask<T>>> _continuations = new();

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
            _continuations.Add(next);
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
        var waiting = _continuations.ToArray();
        _continuations.Clear();
        foreach (var c in waiting)
        {
            c(this);
        }
    }
}
