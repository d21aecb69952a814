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
