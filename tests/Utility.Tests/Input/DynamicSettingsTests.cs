/*
 * Drives a frame-rate test component through a headless scene and checks the verdicts it raises
 * and the settings it stores. Make builds the host and component and collects verdicts in a list;
 * a test then calls Initialize, StartTest, Frames and, for runs without a duration, StopTest. The
 * host sits in a field so that Frames can step it and Dispose can release it after the test.
 */
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Input;

namespace Tovenrik.Utilities.Tests.Input;

public sealed class DynamicSettingsTests : IDisposable
{
    // Frames of 1/32 s are exact in binary, so averages are exact.
    private const double Frame = 1 / 32.0;

    private HeadlessHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Stored values go in before the component exists, so they are there whenever it reads them.
    /// The verdict handler is attached before the caller's Initialize, because that call can
    /// already report a stored verdict.
    /// </summary>
    private (Scene Scene, DynamicSettings Test, List<bool> Verdicts) Make(int? storedResult = null, int? storedMin = null)
    {
        _host = new HeadlessHost(new Scene(), Frame);
        var scene = _host.Scene;
        if (storedResult is { } r)
        {
            scene.Settings.SetInt("DynamicSettingsSavedTestResult", r);
        }

        if (storedMin is { } m)
        {
            scene.Settings.SetInt("DynamicSettingsSavedTestMinRequiredFPS", m);
        }

        var test = scene.Add(new SceneObject("FrameRateTest")).AddComponent<DynamicSettings>();
        var verdicts = new List<bool>();
        test.OnTestFinished += verdicts.Add;
        _host.Step();
        return (scene, test, verdicts);
    }

    private void Frames(Scene scene, int n)
    {
        // The host does the stepping, so a scene from another host would stand still while this
        // one moved on.
        Assert.Same(_host!.Scene, scene);
        _host.Step(n);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void AStoredVerdictForTheSameMinimumIsReportedAtOnceAndNoTestRuns(int stored, bool expected)
    {
        var (scene, test, verdicts) = Make(stored, 40);
        // A stored 1 means failed and 2 means passed; the verdict is raised inside Initialize
        // because both minimums are 40.
        test.Initialize(40, 0);
        Assert.Equal([expected], verdicts);
        test.StartTest();
        Assert.False(test.IsTestActive);
        Frames(scene, 3);
        test.StopTest();
        Assert.Single(verdicts);
    }

    [Fact]
    public void ANewMinimumMakesTheTestRunAgain()
    {
        var (scene, test, verdicts) = Make(1, 40);
        test.Initialize(45, 0);
        Assert.Empty(verdicts);
        test.StartTest();
        Assert.True(test.IsTestActive);
        Frames(scene, 64);
        Assert.True(test.IsTestActive); // a duration of 0 runs until stopped
        // Capture starts after the 64 frames, so the average found in the log was written by
        // StopTest: 64 frames over 2 s give 32.
        using var log = Log.Capture();
        test.StopTest();
        Assert.False(test.IsTestActive);
        Assert.Equal([false], verdicts); // 32 fps against 45
        Assert.Contains(log.Entries, e => e.Message == "AverageFPS:32");
        Assert.Equal(1, scene.Settings.GetInt("DynamicSettingsSavedTestResult"));
        Assert.Equal(45, scene.Settings.GetInt("DynamicSettingsSavedTestMinRequiredFPS"));
    }

    /// <summary>
    /// With a duration of 1 s, 31 frames last 0.96875 s and the test still runs; the 32nd completes
    /// it. The average is then 32, which fails against 32 and passes against 31.
    /// </summary>
    [Theory]
    [InlineData(32, false, 1)]
    [InlineData(31, true, 2)]
    public void AnAverageEqualToTheMinimumFails(int minimum, bool expected, int storedResult)
    {
        var (scene, test, verdicts) = Make();
        test.Initialize(minimum, 1f);
        test.StartTest();
        Frames(scene, 31);
        Assert.True(test.IsTestActive);
        Frames(scene, 1);
        Assert.False(test.IsTestActive);
        Assert.Equal([expected], verdicts);
        Assert.Equal(storedResult, scene.Settings.GetInt("DynamicSettingsSavedTestResult"));
        Assert.Equal(minimum, scene.Settings.GetInt("DynamicSettingsSavedTestMinRequiredFPS"));
    }

    [Fact]
    public void StopWithoutARunningTestChangesNothing()
    {
        var (scene, test, verdicts) = Make();
        test.Initialize(30, 0);
        test.StopTest();
        Assert.Empty(verdicts);
        Assert.False(scene.Settings.HasKey("DynamicSettingsSavedTestResult"));
    }

    [Fact]
    public void ATestOverNoGameTimeGivesNoVerdict()
    {
        var (scene, test, verdicts) = Make();
        test.Initialize(30, 0);
        // At time scale 0 the ten frames add no game time, so there is nothing to average over.
        scene.Time.TimeScale = 0;
        test.StartTest();
        Frames(scene, 10);
        test.StopTest();
        Assert.False(test.IsTestActive);
        Assert.Empty(verdicts);
        Assert.False(scene.Settings.HasKey("DynamicSettingsSavedTestResult"));
    }
}
