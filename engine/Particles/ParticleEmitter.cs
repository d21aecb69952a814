using System.Numerics;
using Tovenrik.Runtime.Animation;

namespace Tovenrik.Runtime.Particles;

/// <summary>
/// A particle system: emits particles at a rate and in bursts over emission cycles of <see cref="Duration"/> seconds
/// (repeated when <see cref="Looping"/>), and moves them each frame after all per-frame calls, on scaled time unless
/// <see cref="UseUnscaledTime"/>. Random draws come from a generator seeded with <see cref="Seed"/>, so the same
/// settings and seed give the same particles. World-space emitters are drawn by the scene's <see cref="ParticleWorldDrawer"/>;
/// interface-space ones expose <see cref="Particles"/> for an interface graphic to draw.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private static readonly Comparison<ParticleBurst> ByTime = static (a, b) => a.Time.CompareTo(b.Time);

    private Particle[] _particles = new Particle[16];
    private int _count;
    private SeededRandom _rng;
    private int _seed = 1;
    private float _cycleTime;
    private float _rateCarry;
    private int _nextBurst;
    private bool _registered;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Whether emission cycles repeat until <see cref="Stop"/>; otherwise emission ends after one cycle.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Start emitting each time the component is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts within each cycle.</summary>
    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Start speed in units per second along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Start edge length in units.</summary>
    public FloatRange StartSize { get; set; } = 0.1f;

    /// <summary>Start colours are drawn evenly between this and <see cref="StartColorB"/>.</summary>
    public Color StartColorA { get; set; } = Color.White;

    public Color StartColorB { get; set; } = Color.White;

    /// <summary>Multiplies the start colour over each particle's life (0..1); none keeps it.</summary>
    public ColorGradient? ColorOverLife { get; set; }

    /// <summary>Multiplies the start size over each particle's life (0..1); none keeps it.</summary>
    public Curve? SizeOverLife { get; set; }

    /// <summary>Start rotation about the facing axis, degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Turn rate, degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    /// <summary>Acceleration in units per second squared (for example (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the cone's base disc or of the sphere, in units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Size of the box shape, in units.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    public ParticleSpace Space { get; set; } = ParticleSpace.World;

    /// <summary>How the world drawer shows these particles.</summary>
    public ParticleLook Look { get; set; } = ParticleLook.Quad;

    /// <summary>Move and emit on real time instead of scaled time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed of the random draws; setting it restarts the sequence of draws.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _rng = new SeededRandom(value);
        }
    }

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/> (or the end of a one-shot cycle).</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsPlaying => IsEmitting || _count > 0;

    /// <summary>Particles alive now.</summary>
    public int AliveCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting from the start of a cycle; does nothing if already emitting. Alive particles carry on.</summary>
    public void Play()
    {
        if (IsEmitting)
        {
            return;
        }

        IsEmitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
        _nextBurst = 0;
        Bursts.Sort(ByTime);
        FireBursts(0f);
    }

    /// <summary>Stops emitting; alive particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        for (var i = 0; i < n; i++)
        {
            if (!EmitOne())
            {
                break;
            }
        }
    }

    /// <summary>Moves, ages and emits by <paramref name="dt"/> seconds (the component does this each frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt))
        {
            return;
        }

        var gravity = Gravity;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var life = p.NormalizedAge;
            p.Color = ColorOverLife is null ? p.StartColor : p.StartColor * ColorOverLife.Evaluate(life);
            p.Size = SizeOverLife is null ? p.StartSize : p.StartSize * SizeOverLife.Evaluate(life);
            i++;
        }

        if (!IsEmitting)
        {
            return;
        }

        var duration = MathF.Max(1e-3f, Duration);
        var remaining = dt;
        var guard = 0;
        while (remaining > 0f && IsEmitting && guard++ < 1000)
        {
            var step = MathF.Min(remaining, duration - _cycleTime);
            _cycleTime += step;
            remaining -= step;
            _rateCarry += EmissionRate * step;
            var n = (int)_rateCarry;
            _rateCarry -= n;
            Emit(n);
            FireBursts(_cycleTime);
            if (_cycleTime >= duration - 1e-6f)
            {
                if (Looping)
                {
                    _cycleTime = 0f;
                    _nextBurst = 0;
                    FireBursts(0f);
                }
                else
                {
                    IsEmitting = false;
                }
            }
        }
    }

    protected internal override void OnCreate() => _rng = new SeededRandom(_seed);

    protected internal override void OnEnabled()
    {
        if (Space == ParticleSpace.World)
        {
            ParticleWorldDrawer.Of(Scene).Register(this);
            _registered = true;
        }

        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        if (_registered)
        {
            Object.Scene?.FindService<ParticleWorldDrawer>()?.Unregister(this);
            _registered = false;
        }
    }

    protected internal override void OnLateUpdate()
    {
        var time = Scene.Time;
        Simulate(UseUnscaledTime ? time.UnscaledDeltaTime : time.ScaledDelta);
    }

    private void FireBursts(float upTo)
    {
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= upTo + 1e-6f)
        {
            Emit(Bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    private bool EmitOne()
    {
        if (_count >= MaxParticles)
        {
            return false;
        }

        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        }

        ShapePoint(out var localPos, out var localDir);
        var origin = Transform.Position;
        var rot = Transform.WorldRotation;
        var speed = StartSpeed.Pick(ref _rng);
        var size = StartSize.Pick(ref _rng);
        var color = Color.LerpUnclamped(StartColorA, StartColorB, _rng.NextFloat());
        ref var p = ref _particles[_count++];
        p.Position = origin + Vector3.Transform(localPos, rot);
        p.Velocity = Vector3.Transform(localDir, rot) * speed;
        p.StartSize = size;
        p.Size = SizeOverLife is null ? size : size * SizeOverLife.Evaluate(0f);
        p.StartColor = color;
        p.Color = ColorOverLife is null ? color : color * ColorOverLife.Evaluate(0f);
        p.Rotation = StartRotation.Pick(ref _rng);
        p.AngularVelocity = AngularVelocity.Pick(ref _rng);
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(ref _rng));
        return true;
    }

    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case EmitterShape.Sphere:
                {
                    var d = RandomDirection();
                    pos = d * (Radius * MathF.Cbrt(_rng.NextFloat()));
                    dir = d;
                    break;
                }

            case EmitterShape.Box:
                pos = new Vector3(_rng.Range(-0.5f, 0.5f) * BoxSize.X, _rng.Range(-0.5f, 0.5f) * BoxSize.Y, _rng.Range(-0.5f, 0.5f) * BoxSize.Z);
                dir = Vector3.UnitY;
                break;
            default:
                {
                    // A point on the base disc (even over its area) and a direction within the cone (even over its solid angle).
                    var a = _rng.NextFloat() * 2f * MathF.PI;
                    var r = Radius * MathF.Sqrt(_rng.NextFloat());
                    pos = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                    var cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * Rotation.Deg2Rad);
                    var cos = 1f - (_rng.NextFloat() * (1f - cosMax));
                    var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
                    var b = _rng.NextFloat() * 2f * MathF.PI;
                    dir = new Vector3(MathF.Cos(b) * sin, cos, MathF.Sin(b) * sin);
                    break;
                }
        }
    }

    private Vector3 RandomDirection()
    {
        var z = _rng.Range(-1f, 1f);
        var a = _rng.NextFloat() * 2f * MathF.PI;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}
