namespace Tovenrik.Services.Firebase;

/// <summary>The answer of the dependency check: whether the service can be used on this device.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the service needs is present.</summary>
    Available = 0,

    /// <summary>A required component is missing.</summary>
    UnavailableMissing = 1,

    /// <summary>A required component is disabled.</summary>
    UnavailableDisabled = 2,

    /// <summary>A required component must be updated.</summary>
    UnavailableUpdateRequired = 3,

    /// <summary>Any other reason.</summary>
    UnavailableOther = 4,
}
