using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>
/// On the player's object: a body that no fling can move any more (wedged between a wall and a fallen shelf, or held
/// by a fan against a block) is stuck, and dies as it would in a hazard, with no look change, so the run is lost with
/// its usual failure screen instead of going on for ever. Stuck means: during a run the body stayed within
/// <see cref="RestRadius"/> of where it came to rest for <see cref="StuckSeconds"/> of game time, while at least
/// <see cref="StuckFlings"/> strong flings pushed it, one of them upwards (more than 30 degrees above the horizontal).
/// A body that only lies still while the player waits is never stuck, nor one that a fling moves out of its place.
/// </summary>
public sealed class StuckWatch : Component
{
    /// <summary>How far from its resting place the body may move and still count as lying still, world units.</summary>
    public const float RestRadius = 0.25f;

    /// <summary>Game seconds the body must lie still, under failing flings, to count as stuck.</summary>
    public const float StuckSeconds = 8f;

    /// <summary>Strong flings that must fail (while the body lies still) before it counts as stuck.</summary>
    public const int StuckFlings = 3;

    /// <summary>A fling counts as strong from this share of the way between the shortest and the longest drag.</summary>
    public const float StrongShare = 0.5f;

    /// <summary>Game seconds the latest fling is given to move the body before the body can count as stuck.</summary>
    public const float SettleSeconds = 0.5f;

    private readonly Action<Vector3> onFlung;
    private InputController? subscribed;
    private bool resting;
    private Vector3 restAt;
    private float restSeconds;
    private int failedFlings;
    private bool failedUpwards;
    private float lastFlingAt;

    public StuckWatch()
    {
        onFlung = Flung;
    }

    /// <summary>The player's body, set in the scene.</summary>
    public Brokoli brokoli = null!;

    /// <summary>The body's rigid body, set in the scene.</summary>
    public RigidBody rb = null!;

    /// <summary>The fling control whose flings are watched, set in the scene.</summary>
    public InputController input = null!;

    /// <summary>Raised with the body's place (world units) each time it is found stuck, before it dies.</summary>
    public event Action<Vector3>? BodyStuck;

    /// <summary>Times a body was found stuck (each ended its run).</summary>
    public int StuckCount { get; private set; }

    /// <summary>Game seconds the body has lain still in its current place during this run (0 while not in play).</summary>
    public float RestSeconds => resting ? restSeconds : 0f;

    /// <summary>Strong flings that failed to move the body out of its current resting place.</summary>
    public int FailedFlings => resting ? failedFlings : 0;

    protected override void OnCreate()
    {
        subscribed = input;
        subscribed.Flung += onFlung;
    }

    protected override void OnDestroyed()
    {
        if (subscribed is not null)
        {
            subscribed.Flung -= onFlung;
            subscribed = null;
        }
    }

    protected override void OnUpdate()
    {
        // The body is in play while it is alive and physics moves it (it is held kinematic before a run and after death).
        if (brokoli.isDead || rb.IsKinematic || !rb.IsActiveAndEnabled)
        {
            resting = false;
            return;
        }

        var at = Transform.Position;
        if (!resting || Vector3.DistanceSquared(at, restAt) > RestRadius * RestRadius)
        {
            resting = true;
            restAt = at;
            restSeconds = 0f;
            failedFlings = 0;
            failedUpwards = false;
            return;
        }

        restSeconds += Scene.Time.DeltaTime;
        if (restSeconds >= StuckSeconds && failedFlings >= StuckFlings && failedUpwards && restSeconds - lastFlingAt >= SettleSeconds)
        {
            StuckCount++;
            Log.Info(string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"The body is stuck at ({at.X:0.00}, {at.Y:0.00}): {failedFlings} strong flings in {restSeconds:0.0} s did not move it; the run is lost."));
            resting = false;
            BodyStuck?.Invoke(at);
            brokoli.Die(null);
        }
    }

    private void Flung(Vector3 force)
    {
        if (!resting || input.force <= 0f)
        {
            return;
        }

        var inches = force.Length() / input.force;
        var strong = input.distanceThreshold + (StrongShare * (input.maxDistance - input.distanceThreshold));
        if (inches < strong)
        {
            return;
        }

        // Whether it failed shows in the frames that follow: a fling that moves the body starts a new resting place.
        failedFlings++;
        failedUpwards |= force.Y > 0.5f * force.Length();
        lastFlingAt = restSeconds;
    }
}
