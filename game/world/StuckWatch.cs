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

    private readonly Action<Vector3> _onFlung;
    private InputController? _subscribed;
    private bool _resting;
    private Vector3 _restAt;
    private float _restSeconds;
    private int _failedFlings;
    private bool _failedUpwards;
    private float _lastFlingAt;

    public StuckWatch()
    {
        _onFlung = Flung;
    }

    /// <summary>The player's body, set in the scene.</summary>
    public Brokoli brokoli = null!;

    /// <summary>The body's rigid body, set in the scene.</summary>
    public RigidBody rb = null!;

    /// <summary>The fling control whose flings are watched, set in the scene.</summary>
    public InputController Input = null!;

    /// <summary>Raised with the body's place (world units) each time it is found stuck, before it dies.</summary>
    public event Action<Vector3>? BodyStuck;

    /// <summary>Times a body was found stuck (each ended its run).</summary>
    public int StuckCount { get; private set; }

    /// <summary>Game seconds the body has lain still in its current place during this run (0 while not in play).</summary>
    public float RestSeconds => _resting ? _restSeconds : 0f;

    /// <summary>Strong flings that failed to move the body out of its current resting place.</summary>
    public int FailedFlings => _resting ? _failedFlings : 0;

    protected override void OnCreate()
    {
        _subscribed = Input;
        _subscribed.Flung += _onFlung;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed is not null)
        {
            _subscribed.Flung -= _onFlung;
            _subscribed = null;
        }
    }

    protected override void OnUpdate()
    {
        // The body is in play while it is alive and physics moves it (it is held kinematic before a run and after death).
        if (brokoli.isDead || rb.IsKinematic || !rb.IsActiveAndEnabled)
        {
            _resting = false;
            return;
        }

        var at = Transform.Position;
        if (!_resting || Vector3.DistanceSquared(at, _restAt) > RestRadius * RestRadius)
        {
            _resting = true;
            _restAt = at;
            _restSeconds = 0f;
            _failedFlings = 0;
            _failedUpwards = false;
            return;
        }

        _restSeconds += Scene.Time.DeltaTime;
        if (_restSeconds >= StuckSeconds && _failedFlings >= StuckFlings && _failedUpwards && _restSeconds - _lastFlingAt >= SettleSeconds)
        {
            StuckCount++;
            Log.Info(string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"The body is stuck at ({at.X:0.00}, {at.Y:0.00}): {_failedFlings} strong flings in {_restSeconds:0.0} s did not move it; the run is lost."));
            _resting = false;
            BodyStuck?.Invoke(at);
            brokoli.Die(null);
        }
    }

    private void Flung(Vector3 force)
    {
        if (!_resting || Input.force <= 0f)
        {
            return;
        }

        var inches = force.Length() / Input.force;
        var strong = Input.distanceThreshold + (StrongShare * (Input.maxDistance - Input.distanceThreshold));
        if (inches < strong)
        {
            return;
        }

        // Whether it failed shows in the frames that follow: a fling that moves the body starts a new resting place.
        _failedFlings++;
        _failedUpwards |= force.Y > 0.5f * force.Length();
        _lastFlingAt = _restSeconds;
    }
}
