using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime;

namespace Tovenrik.Utilities.Input;

/// <summary>
/// The frame-rate test: counts frames over a stretch of game time, compares the average frame rate with a required
/// minimum, stores the verdict and that minimum in the settings store, and reports the verdict. A stored verdict for
/// the same minimum is reused without testing again.
/// </summary>
/// <remarks>
/// Game time is the scene's scaled time since start, so the average is frames per second of game time.
/// A test stopped before any game time has passed (time scale 0, or stopped in the frame it started) has measured
/// nothing: it ends without a verdict, stores nothing and raises nothing, so no rate is ever judged on a zero span.
/// </remarks>
public sealed class DynamicSettings : Component
{
    /// <summary>Settings-store key of the last verdict (a <see cref="TestResult"/> value).</summary>
    public const string SavedTestResultKey = "DynamicSettingsSavedTestResult";

    /// <summary>Settings-store key of the minimum the last verdict was judged against.</summary>
    public const string SavedTestMinRequiredFpsKey = "DynamicSettingsSavedTestMinRequiredFPS";

    /// <summary>Handler of <see cref="OnTestFinished"/>.</summary>
    public delegate void TestFinishedHandler(bool testPassed);

    /// <summary>A stored verdict.</summary>
    public enum TestResult
    {
        None = 0,
        Failed = 1,
        Passed = 2,
    }

    /// <summary>Game time when the test started, seconds.</summary>
    private double _testStartTime;

    /// <summary>Frames counted since the start.</summary>
    private int _frameCountAvg;

    /// <summary>Raised with the verdict when a test finishes, or at once by <see cref="Initialize"/> when a stored verdict applies.</summary>
    public event TestFinishedHandler? OnTestFinished;

    /// <summary>A test is running.</summary>
    public bool IsTestActive { get; private set; }

    /// <summary>The frame rate a device must beat (strictly) to pass, frames per second.</summary>
    public int MinRequiredFPS { get; private set; }

    /// <summary>Length of a test in game seconds; 0 means the test runs until <see cref="StopTest"/>.</summary>
    public float TestDuration { get; private set; }

    /// <summary>The test stops by itself once <see cref="TestDuration"/> has passed (the duration is above 0).</summary>
    public bool IsSelfFinishedTest => TestDuration > 0f && !Approximately(TestDuration, 0f);

    /// <summary>A verdict is stored for the current minimum, so no test is needed.</summary>
    public bool IsTestNotRequired => MinRequiredFPS == SavedTestMinRequiredFPS && SavedTestResult != TestResult.None;

    /// <summary>The stored verdict ("DynamicSettingsSavedTestResult").</summary>
    public TestResult SavedTestResult
    {
        get => (TestResult)Scene.Settings.GetInt(SavedTestResultKey, 0);
        set => Scene.Settings.SetInt(SavedTestResultKey, (int)value);
    }

    /// <summary>The minimum the stored verdict was judged against ("DynamicSettingsSavedTestMinRequiredFPS").</summary>
    public int SavedTestMinRequiredFPS
    {
        get => Scene.Settings.GetInt(SavedTestMinRequiredFpsKey, 0);
        set => Scene.Settings.SetInt(SavedTestMinRequiredFpsKey, value);
    }

    /// <summary>Sets the minimum and the duration; when a stored verdict applies, reports it at once.</summary>
    public void Initialize(int minRequiredFPS, float testDuration)
    {
        MinRequiredFPS = minRequiredFPS;
        TestDuration = testDuration;
        if (IsTestNotRequired)
        {
            OnTestFinished?.Invoke(SavedTestResult == TestResult.Passed);
        }
    }

    /// <summary>Starts counting frames, unless a stored verdict applies.</summary>
    public void StartTest()
    {
        if (IsTestNotRequired)
        {
            return;
        }

        _frameCountAvg = 0;
        _testStartTime = Scene.Time.TotalTime;
        IsTestActive = true;
    }

    /// <summary>Ends a running test: judges the average, stores and reports the verdict. Nothing when no test runs.</summary>
    public void StopTest()
    {
        if (!IsTestActive)
        {
            return;
        }

        var elapsed = Scene.Time.TotalTime - _testStartTime;
        if (!(elapsed > 0))
        {
            IsTestActive = false;
            Log.Warning("Frame-rate test stopped before any game time passed; no verdict.");
            return;
        }

        var average = (float)(_frameCountAvg / elapsed);
        Log.Info("AverageFPS:" + ((int)average).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var passed = average > MinRequiredFPS;
        SavedTestResult = passed ? TestResult.Passed : TestResult.Failed;
        SavedTestMinRequiredFPS = MinRequiredFPS;
        OnTestFinished?.Invoke(passed);
        IsTestActive = false;
    }

    protected override void OnUpdate()
    {
        if (!IsTestActive)
        {
            return;
        }

        _frameCountAvg++;
        if (IsSelfFinishedTest && Scene.Time.TotalTime - _testStartTime >= TestDuration)
        {
            StopTest();
        }
    }

    /// <summary>Equal to within a few float steps (relative 1e-6, or 8 × the smallest float near 0).</summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
