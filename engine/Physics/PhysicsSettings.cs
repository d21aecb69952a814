using System.Numerics;

namespace Tovenrik.Runtime.Physics;

/// <summary>Settings of one scene's physics world: gravity, the layer collision matrix, ray and material defaults.</summary>
public sealed class PhysicsSettings
{
    private readonly uint[] _matrix = new uint[32];
    private float _maxSubstep = 1f / 60f;

    public PhysicsSettings()
    {
        Array.Fill(_matrix, uint.MaxValue);
    }

    /// <summary>Gravity in world units per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether ray casts with <see cref="TriggerHandling.Default"/> hit triggers (true by default).</summary>
    public bool RaysHitTriggers { get; set; } = true;

    /// <summary>The surface of colliders that have no material of their own.</summary>
    public SurfaceMaterial DefaultMaterial { get; set; } = SurfaceMaterial.Default;

    /// <summary>Whether resting bodies may sleep (true by default).</summary>
    public bool AllowSleeping { get; set; } = true;

    /// <summary>
    /// Longest solver sub-step in seconds (1/60 by default): a physics step longer than this is solved in equal
    /// sub-steps, as the solver is tuned for steps of at most 1/60 s.
    /// </summary>
    public float MaxSubstep
    {
        get => _maxSubstep;
        set => _maxSubstep = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A sub-step is more than 0 seconds.");
    }

    /// <summary>Grows each time the layer matrix changes.</summary>
    internal int MatrixVersion { get; private set; }

    /// <summary>True while every pair of layers collides (the default), so no contact pair needs the layer test.</summary>
    internal bool AllLayersCollide { get; private set; } = true;

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> (0..31) touch. Applies to contacts and triggers; every pair collides by default.</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _matrix[a] |= 1u << b;
            _matrix[b] |= 1u << a;
        }
        else
        {
            _matrix[a] &= ~(1u << b);
            _matrix[b] &= ~(1u << a);
        }

        AllLayersCollide = Array.TrueForAll(_matrix, m => m == uint.MaxValue);
        MatrixVersion++;
    }

    /// <summary>Sets whether two named layers touch (see <see cref="Layers"/>).</summary>
    public void SetLayersCollide(string a, string b, bool collide) => SetLayersCollide(Layers.IndexOf(a), Layers.IndexOf(b), collide);

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch.</summary>
    public bool LayersCollide(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_matrix[a] & (1u << b)) != 0;
    }

    /// <summary>Bit mask of the layers that touch layer <paramref name="layer"/>.</summary>
    public int CollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)_matrix[layer]);
    }

    internal bool Collide(int a, int b) => (_matrix[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0..31.");
        }
    }
}
