namespace Tovenrik.Runtime.Physics;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum TriggerHandling
{
    /// <summary>As <see cref="PhysicsSettings.RaysHitTriggers"/> says.</summary>
    Default = 0,

    /// <summary>Triggers are passed through.</summary>
    Ignore = 1,

    /// <summary>Triggers are hit like solid colliders.</summary>
    Include = 2,
}
