using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.Widgets.CurrencyHud;

/// <summary>
/// One flying copy of the currency icon. It scatters from its start point in a random direction while braking,
/// then homes in on its destination and lands once it has passed it. It is a plain object stepped by its
/// <see cref="CurrencyHudWidget"/>; it is never disabled or destroyed, only made transparent while idle.
/// </summary>
/// <remarks>
/// Positions are canvas units in the space of the image's parent rectangle (the particle container), origin at
/// the container's pivot. Times are the scene's scaled time in seconds.
/// </remarks>
public sealed class CurrencyHudParticle
{
    private const float ArrivalEpsilon = 1e-5f;

    private bool _preIsBurstActive;
    private double _activateTime;
    private float _burstBrake;
    private float _burstDuration;
    private readonly float _moveAcceleration;
    private readonly float _maxSpeed;
    private Vector2 _velocity;
    private Vector2 _destination;
    private Vector2 _firstDestinationDirection;
    private readonly Vector2 _originalImageSize;

    /// <summary>
    /// Makes a copy around an image under the container. <paramref name="moveAcceleration"/> is the homing
    /// acceleration added each frame (canvas units per second, per frame); <paramref name="maxSpeed"/> limits the
    /// homing speed (canvas units per second). The image's current size is remembered as its original size.
    /// </summary>
    public CurrencyHudParticle(Image image, float moveAcceleration, float maxSpeed, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        Image = image;
        _moveAcceleration = moveAcceleration;
        _maxSpeed = maxSpeed;
        _originalImageSize = image.Rect.Size;
        Random = random ?? System.Random.Shared;
    }

    /// <summary>The generator of the scatter directions.</summary>
    public Random Random { get; set; }

    /// <summary>Raised on landing with the amount the copy carried.</summary>
    public event Action<int>? OnMovementFinished;

    /// <summary>True while the copy flies and is visible.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The copy's image.</summary>
    public Image Image { get; }

    /// <summary>Amount of currency added when the copy lands.</summary>
    public int CarriedCurrency { get; private set; }

    /// <summary>True during the scatter phase: less than the burst duration (scaled seconds) has passed since launch.</summary>
    public bool IsBurstActive => Now - _activateTime < _burstDuration;

    /// <summary>Current velocity, canvas units per second.</summary>
    public Vector2 Velocity => _velocity;

    /// <summary>Where the copy flies to, canvas units in the container's space.</summary>
    public Vector2 Destination => _destination;

    /// <summary>Current position, canvas units in the container's space.</summary>
    public Vector2 Position
    {
        get
        {
            var p = Image.Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }

        private set => Image.Transform.LocalPosition = new Vector3(value, Image.Transform.LocalPosition.Z);
    }

    /// <summary>Size of the image when the copy was made, canvas units.</summary>
    public Vector2 OriginalImageSize => _originalImageSize;

    private double Now => Image.Object.Scene?.Time.TotalTime ?? 0.0;

    /// <summary>Shows the copy (opaque white) or hides it (fully transparent white).</summary>
    public void SetActive(bool active)
    {
        IsActive = active;
        Image.Color = active ? Color.White : new Color(1f, 1f, 1f, 0f);
    }

    /// <summary>Sizes the image to its original size times <paramref name="localScale"/>.</summary>
    public void SetLocalScale(float localScale) => Image.Rect.SetSize(_originalImageSize * localScale);

    /// <summary>
    /// Launches the copy from <paramref name="startPosition"/> towards <paramref name="destination"/> (canvas units,
    /// container space). The scatter starts at a random velocity: the x and y of a point drawn evenly on the unit
    /// sphere, times <paramref name="burstStartSpeed"/> (canvas units per second); it brakes at
    /// <paramref name="burstBrake"/> per second for <paramref name="burstDuration"/> seconds.
    /// </summary>
    public void StartAnimation(int carriedCurrency, Vector2 startPosition, Vector2 destination, float burstStartSpeed, float burstBrake, float burstDuration)
    {
        CarriedCurrency = carriedCurrency;
        _burstBrake = burstBrake;
        _burstDuration = burstDuration;
        _velocity = RandomOnUnitSphereXY() * burstStartSpeed;
        _destination = destination;
        _activateTime = Now;
        _preIsBurstActive = true;
        Position = startPosition;
        SetActive(true);
    }

    /// <summary>One frame of flight over <paramref name="dt"/> scaled seconds; does nothing while idle.</summary>
    public void Update(float dt)
    {
        if (!IsActive)
        {
            return;
        }

        var position = Position;
        var bursting = IsBurstActive;
        if (bursting)
        {
            _velocity += (Vector2.Zero - _velocity) * Math.Clamp(_burstBrake * dt, 0f, 1f);
        }
        else
        {
            if (_preIsBurstActive)
            {
                _preIsBurstActive = false;
                _firstDestinationDirection = Direction(position, _destination);
                if (_firstDestinationDirection == Vector2.Zero)
                {
                    // Already at the destination when homing begins: there is nothing to pass, so it lands now.
                    Land();
                    return;
                }
            }

            _velocity += Direction(position, _destination) * _moveAcceleration;
            var speed = _velocity.Length();
            if (speed > _maxSpeed && speed > 0f)
            {
                _velocity *= _maxSpeed / speed;
            }
        }

        position += _velocity * dt;
        Position = position;
        if (!bursting)
        {
            var toDestination = Direction(position, _destination);
            if (toDestination == Vector2.Zero || Vector2.Dot(toDestination, _firstDestinationDirection) < 0f)
            {
                Land();
            }
        }
    }

    private void Land()
    {
        SetActive(false);
        OnMovementFinished?.Invoke(CarriedCurrency);
    }

    // Unit vector from a to b; zero when the two are (nearly) the same point.
    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var length = d.Length();
        return length > ArrivalEpsilon ? d / length : Vector2.Zero;
    }

    private Vector2 RandomOnUnitSphereXY()
    {
        // Even over the sphere: z even in [-1, 1] and the angle around z even.
        var z = (Random.NextSingle() * 2f) - 1f;
        var angle = Random.NextSingle() * 2f * MathF.PI;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(cos * r, sin * r);
    }
}
