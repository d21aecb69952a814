/*
 * Checks that animation clips drive a scene object's transform, through AnimationController with
 * named states on layers and through the simpler AnimationPlayer. The tests start states or clips,
 * move time on with Run, and compare the transform with the pose the clip's formula gives. xUnit
 * makes a new instance of the class for each test, so `_scene` is not shared between them, while
 * the static clips are.
 */
using System.Numerics;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Tweening;

namespace Tovenrik.Runtime.Tests.Animation;

public class AnimationTests
{
    private readonly Scene _scene = new();

    // A looping shake: rotation about z of 10 sin(2 pi t) degrees, one second per loop.
    private static readonly AnimationClip Shake = new("Shake", 1f, true, t => PoseOffset.Rotate(new Vector3(0, 0, 10f * MathF.Sin(2f * MathF.PI * t))));

    // A hop of the scale: y grows to 1.5 half way and back, half a second, once.
    private static readonly AnimationClip Happy = new("Happy", 0.5f, false, t => PoseOffset.ScaleBy(new Vector3(1f, 1f + (0.5f * MathF.Sin(MathF.PI * t)), 1f)));

    /// <summary>
    /// Ticks of 0.125 are exact in binary, so times add up without drift. The count is rounded to
    /// whole ticks: 0.25 gives 2, 1 gives 8.
    /// </summary>
    private void Run(double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / 0.125); i++)
        {
            _scene.Tick(0.125);
        }
    }

    /// <summary>
    /// Folds an angle above 180 to its negative twin, so a reading of 350 becomes -10 and compares
    /// with the signed values of the clips.
    /// </summary>
    private static float Z(Transform t)
    {
        var z = t.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// Shake is added first, which makes it the state that plays once the object is in the scene.
    /// </summary>
    private AnimationController Enemy()
    {
        var o = new SceneObject("enemy");
        o.AddComponent<AnimationController>().AddState("Shake", Shake).AddState("Happy", Happy);
        _scene.Add(o);
        return o.GetComponent<AnimationController>()!;
    }

    [Fact]
    public void FirstStatePlaysWhenEnabled()
    {
        var a = Enemy();
        Assert.Equal("Shake", a.GetCurrentState());
        Run(0.25);
        Assert.Equal(10f, Z(a.Transform), 3);
        // Now 0.75 s in: 10 sin(1.5 pi) = -10.
        Run(0.5);
        Assert.Equal(-10f, Z(a.Transform), 3);
    }

    [Fact]
    public void PlayAtANormalisedTimeShowsThatPoseAtOnce()
    {
        var a = Enemy();
        // No tick follows, so Play itself has to write the pose to the transform.
        a.Play("Shake", 0, 0.75f);
        Assert.Equal(-10f, Z(a.Transform), 3);
        Assert.Equal(0.75f, a.GetNormalizedTime(), 4);
    }

    [Fact]
    public void SpeedZeroFreezesThePose()
    {
        var a = Enemy();
        Run(0.25);
        a.Speed = 0f;
        Run(1);
        Assert.Equal(10f, Z(a.Transform), 3);
        Assert.Equal(0.25f, a.GetNormalizedTime(), 4);
        // At double speed 0.125 s moves the loop by 0.25, from the frozen 0.25 to 0.5, where the
        // sine is 0.
        a.Speed = 2f;
        Run(0.125);
        Assert.Equal(0f, Z(a.Transform), 3);
    }

    [Fact]
    public void SwitchingStatesAndHoldingTheEndOfAOneShot()
    {
        var a = Enemy();
        Run(0.25);
        a.Play("Happy");
        // The shake's rotation is gone; the hop's scale starts at rest.
        Assert.Equal(0f, Z(a.Transform), 3);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        // A quarter second is half of the 0.5 s clip, so t = 0.5 and y = 1 + 0.5 sin(pi / 2) =
        // 1.5.
        Run(0.25);
        Assert.Equal(1.5f, a.Transform.LocalScale.Y, 4);
        // Runs well past the end. A clip that does not loop stays at t = 1, where the scale is
        // back to 1.
        Run(1);
        Assert.Equal(1f, a.Transform.LocalScale.Y, 4);
        Assert.Equal(1f, a.GetNormalizedTime(), 4);
    }

    [Fact]
    public void UnknownStateIsLoggedAndIgnored()
    {
        var a = Enemy();
        using var log = Log.Capture();
        a.Play("Dance");
        Assert.Equal("Shake", a.GetCurrentState());
        Assert.True(log.Contains("Dance"));
    }

    [Fact]
    public void LayersCombine()
    {
        var a = Enemy();
        // Layer 1 comes into being with this state, after the object has entered the scene.
        a.AddState("Bob", new AnimationClip("Bob", 1f, true, t => PoseOffset.Move(new Vector3(0, t, 0))), layer: 1);
        a.Play("Bob", 1, 0.5f);
        a.Play("Shake", 0, 0.25f);
        Assert.Equal(0.5f, a.Transform.LocalPosition.Y, 4);
        Assert.Equal(10f, Z(a.Transform), 3);
        Assert.Equal(2, a.LayerCount);
    }

    [Fact]
    public void MovesFromElsewhereAreKept()
    {
        var a = Enemy();
        // The controller must add its pose to what other code sets, not overwrite it.
        a.Transform.LocalPosition = new Vector3(3, 0, 0);
        a.Transform.TweenRotate(new Vector3(0, 90, 0), 0.25f);
        Run(0.5);
        // Shake at 0.5 is 0 degrees on z; the tween's turn about y stays.
        Assert.Equal(new Vector3(3, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(90f, a.Transform.LocalEulerAngles.Y, 2);
        // The shake is now at -10 degrees on z, and y must still read 90.
        Run(0.25);
        Assert.Equal(90f, a.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void PlainAnimationPlaysItsDefaultClipOnEnable()
    {
        var fall = new AnimationClip("Fall", 1f, false, t => PoseOffset.Rotate(new Vector3(0, 0, -90f * t)));
        var o = new SceneObject("shelf");
        var player = o.AddComponent<AnimationPlayer>();
        // With no DefaultClip set, the added clip is the one that plays on enable.
        player.AddClip(fall);
        _scene.Add(o);
        Assert.True(player.IsPlaying);
        Run(0.5);
        Assert.Equal(-45f, Z(o.Transform), 3);
        // 1.5 s in total, past the 1 s clip: playing ends but the last pose stays.
        Run(1);
        Assert.False(player.IsPlaying);
        Assert.Equal(-90f, Z(o.Transform), 3);
    }

    [Fact]
    public void PlainAnimationWaitsForPlayWhenAsked()
    {
        var press = new AnimationClip("Press", 0.5f, false, t => PoseOffset.Move(new Vector3(0, -0.1f * MathF.Sin(MathF.PI * t), 0)));
        var o = new SceneObject("button");
        var player = o.AddComponent<AnimationPlayer>();
        player.DefaultClip = press;
        // Has to be set before the object enters the scene, since that is when the clip would
        // start.
        player.PlayOnEnable = false;
        _scene.Add(o);
        Run(0.5);
        Assert.False(player.IsPlaying);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        player.Play();
        Run(0.25);
        Assert.Equal(-0.1f, o.Transform.LocalPosition.Y, 4);
        Run(0.25);
        Assert.Equal(0f, o.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void ClipFromCurves()
    {
        // Half way, scale y is 1 - 0.25 = 0.75 and position x is 1. Channels without a curve stay
        // at rest.
        var clip = AnimationClip.FromCurves("Squash", 1f, false, scaleY: Curve.Linear(0f, 1f, 1f, 0.5f), positionX: Curve.Linear(0f, 0f, 1f, 2f));
        var p = clip.Sample(0.5f);
        Assert.Equal(new Vector3(1f, 0.75f, 1f), p.Scale);
        Assert.Equal(new Vector3(1f, 0f, 0f), p.Position);
        Assert.Equal(Quaternion.Identity, p.Rotation);
    }
}
