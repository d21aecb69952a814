/*
 * Drives TweenAnimation components on a scene ticked by hand and checks how they start, pause,
 * rewind, complete and die with their object. Spinner builds an endless linear turn of 360 degrees
 * per second and Run advances in 0.125 s frames, so each playing frame adds 45 degrees and
 * expected angles follow from the frame count. xUnit creates a new instance for each test, so the
 * scene is not shared between them.
 */
using System.Numerics;
using Tovenrik.Runtime.Tweening;

namespace Tovenrik.Runtime.Tests.Tweening;

public class TweenAnimationTests
{
    private readonly Scene _scene = new();

    private void Run(double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / 0.125); i++)
        {
            _scene.Tick(0.125);
        }
    }

    private TweenAnimation Spinner(bool autoPlay)
    {
        var o = _scene.CreateObject("blades");
        var anim = o.AddComponent<TweenAnimation>();
        anim.Kind = TweenAnimationKind.RotateBy;
        anim.EndValue = new Vector3(0, 0, 360);
        anim.Duration = 1f;
        anim.Ease = Ease.Linear;
        anim.Loops = -1;
        anim.AutoPlay = autoPlay;
        return anim;
    }

    [Fact]
    public void AutoPlayStartsOnTheFirstFrame()
    {
        var anim = Spinner(autoPlay: true);
        Run(0.25);
        Assert.True(anim.IsPlaying);
        Assert.Equal(90f, anim.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void PausePlayAndRewind()
    {
        var anim = Spinner(autoPlay: false);
        Run(0.5);
        Assert.False(anim.IsPlaying);
        Assert.Equal(Quaternion.Identity, anim.Transform.LocalRotation);
        anim.Play();
        Run(0.25);
        anim.Pause();
        // Four paused frames must add nothing to the 90 degrees of the two played ones.
        Run(0.5);
        Assert.Equal(90f, anim.Transform.LocalEulerAngles.Z, 2);
        anim.Rewind();
        Assert.Equal(0f, anim.Transform.LocalEulerAngles.Z, 2);
        anim.Play();
        // Four frames from zero give 180; had the rewind kept the old progress, this would read
        // 270.
        Run(0.5);
        Assert.Equal(180f, anim.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void CompletedAnimationPlaysAgain()
    {
        var o = _scene.CreateObject("jelly");
        var anim = o.AddComponent<TweenAnimation>();
        anim.Kind = TweenAnimationKind.PunchScale;
        anim.EndValue = new Vector3(0.2f);
        anim.Duration = 0.5f;
        var completes = 0;
        anim.Completed += () => completes++;
        Run(0.5);
        Assert.Equal(1, completes);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        anim.Rewind();
        anim.Play();
        Run(0.25);
        Assert.NotEqual(Vector3.One, o.Transform.LocalScale);
        Run(0.25);
        // No Rewind this time: Play on a finished animation has to start it over by itself, which
        // gives the third completion.
        anim.Play();
        Run(0.5);
        Assert.Equal(3, completes);
    }

    [Fact]
    public void DisablingPausesAndEnablingResumes()
    {
        var anim = Spinner(autoPlay: true);
        Run(0.25);
        anim.Enabled = false;
        Run(0.5);
        Assert.Equal(90f, anim.Transform.LocalEulerAngles.Z, 2);
        anim.Enabled = true;
        // Two frames before and two after make 180, so the four disabled frames are not caught up.
        Run(0.25);
        Assert.Equal(180f, anim.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void DestroyedObjectKillsItsTween()
    {
        var anim = Spinner(autoPlay: true);
        Run(0.25);
        var t = anim.Tween;
        _scene.Destroy(anim.Object);
        Run(0.25);
        Assert.False(t.IsActive);
        Assert.Equal(0, TweenRunner.Of(_scene).ActiveCount);
    }
}
