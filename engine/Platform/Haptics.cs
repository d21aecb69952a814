using System.Numerics;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.Runtime.Platform;

/// <summary>
/// The scene's haptics: a global on/off switch and the success and failure patterns. On the desktop a pattern shows as
/// a short, small camera shake: <see cref="CurrentShakeOffset"/> (world units, decaying to zero within a quarter
/// second of real time) is for the camera to add to its position. Every call is recorded in <see cref="Calls"/>
/// and raised through <see cref="Called"/>.
/// </summary>
public sealed class Haptics
{
    private const int MaxRecorded = 1024;

    private readonly Scene _scene;
    private readonly List<HapticCall> _calls = new();
    private bool _enabled = true;
    private bool _shakeCamera = true;
    private double _shakeStart = double.NegativeInfinity;
    private float _shakeDuration;
    private float _shakeAmplitude;

    private Haptics(Scene scene)
    {
        this._scene = scene;
    }

    /// <summary>Raised for every call, played, silenced or a switch change.</summary>
    public event Action<HapticCall>? Called;

    /// <summary>Raised when a pattern is actually played (the switch is on).</summary>
    public event Action<HapticPattern>? Played;

    /// <summary>The global switch: while off, patterns are silent. On by default. Setting it is recorded.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
            {
                _shakeStart = double.NegativeInfinity;
            }

            Record(new HapticCall(HapticCallKind.SetEnabled, default, value, _scene.Time.FrameCount));
        }
    }

    /// <summary>
    /// Whether a played pattern shakes the camera (the desktop stand-in for vibration); the main camera applies the
    /// shake after all per-frame calls. Switching it off stops a running shake at once.
    /// </summary>
    public bool ShakeCamera
    {
        get => _shakeCamera;
        set
        {
            _shakeCamera = value;
            if (!value)
            {
                _shakeStart = double.NegativeInfinity;
            }
        }
    }

    /// <summary>The calls made so far, oldest first (the most recent 1,024).</summary>
    public IReadOnlyList<HapticCall> Calls => _calls;

    /// <summary>
    /// Camera offset of the current shake in world units (x and y; zero when no shake runs), on real time so a
    /// stopped time scale does not freeze it.
    /// </summary>
    public Vector3 CurrentShakeOffset
    {
        get
        {
            var age = (float)(_scene.Time.UnscaledTotalTime - _shakeStart);
            if (!(age >= 0f) || age >= _shakeDuration)
            {
                return Vector3.Zero;
            }

            var fade = 1f - (age / _shakeDuration);
            var k = _shakeAmplitude * fade * fade;
            return new Vector3(k * MathF.Sin(age * 2f * MathF.PI * 17f), k * MathF.Sin((age * 2f * MathF.PI * 13f) + 1.3f), 0f);
        }
    }

    /// <summary>True while a shake runs.</summary>
    public bool IsShaking
    {
        get
        {
            var age = _scene.Time.UnscaledTotalTime - _shakeStart;
            return age >= 0 && age < _shakeDuration;
        }
    }

    /// <summary>The haptics of <paramref name="scene"/>, made on first use.</summary>
    public static Haptics Of(Scene scene) => scene.GetService(static s => new Haptics(s));

    /// <summary>Plays the success pattern (silent when switched off).</summary>
    public void PlaySuccess() => Play(HapticPattern.Success);

    /// <summary>Plays the failure pattern (silent when switched off).</summary>
    public void PlayFailure() => Play(HapticPattern.Failure);

    /// <summary>Plays <paramref name="pattern"/> (silent when switched off).</summary>
    public void Play(HapticPattern pattern)
    {
        var played = _enabled;
        Record(new HapticCall(HapticCallKind.Play, pattern, played, _scene.Time.FrameCount));
        if (!played)
        {
            return;
        }

        if (ShakeCamera)
        {
            _shakeStart = _scene.Time.UnscaledTotalTime;
            (_shakeAmplitude, _shakeDuration) = pattern == HapticPattern.Failure ? (0.08f, 0.25f) : (0.04f, 0.15f);
        }

        try
        {
            Played?.Invoke(pattern);
        }
        catch (Exception e)
        {
            Log.Unhandled(e, "haptics listener");
        }
    }

    /// <summary>Forgets the recorded calls.</summary>
    public void ClearCalls() => _calls.Clear();

    private void Record(HapticCall call)
    {
        if (_calls.Count >= MaxRecorded)
        {
            _calls.RemoveAt(0);
        }

        _calls.Add(call);
        try
        {
            Called?.Invoke(call);
        }
        catch (Exception e)
        {
            Log.Unhandled(e, "haptics listener");
        }
    }
}
