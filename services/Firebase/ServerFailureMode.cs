namespace Tovenrik.Services.Firebase;

/// <summary>How the stand-in server answers a fetch.</summary>
public enum ServerFailureMode
{
    /// <summary>The fetch succeeds with the file's values.</summary>
    Ok = 0,

    /// <summary>The fetch fails with an error.</summary>
    Error = 1,

    /// <summary>The fetch fails as throttled.</summary>
    Throttled = 2,

    /// <summary>The fetch never answers.</summary>
    Never = 3,
}
