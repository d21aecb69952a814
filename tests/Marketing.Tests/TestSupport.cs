using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace Tovenrik.MarketingSDK.Tests;

/// <summary>
/// Sets the log threshold for one test (of the current scene, else the current host, else a test host made current for
/// the test) and puts the previous one back.
/// </summary>
internal sealed class LogLevelScope : IDisposable
{
    private readonly HostScope? _host;
    private readonly LogLevel _previous;

    public LogLevelScope(LogLevel level)
    {
        if (Scene.Current is null && HostContext.Current is null)
        {
            _host = TestHost.Enter();
        }

        _previous = SDKLog.LogLevel;
        SDKLog.SetLogLevel(level, false);
    }

    public void Dispose()
    {
        SDKLog.SetLogLevel(_previous, false);
        _host?.Dispose();
    }
}

/// <summary>A scratch folder deleted at the end of the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "marketing-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Write(string relative, string text)
    {
        var file = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A headless scene with one host object, run by the test kit's host in 1/64 s frames (exact in binary).</summary>
internal sealed class MarketingRig
{
    public const double Frame = 1.0 / 64.0;

    private readonly HeadlessHost _host;

    public MarketingRig(Settings? settings = null)
    {
        _host = new HeadlessHost(new Scene(), Frame, 540, 960);
        _host.State = () => $"frame {Scene.Time.FrameCount}";
        Host = Scene.CreateObject("Marketing").AddComponent<HostComponent>();
        Settings = settings ?? new Settings { SDKConfigs = new SDKConfigs() };
    }

    public RecordingUrlOpener Opener
    {
        get
        {
            if (UrlOpener.Of(Scene) is not RecordingUrlOpener r)
            {
                r = new RecordingUrlOpener();
                UrlOpener.Use(Scene, r);
            }

            return r;
        }
    }

    public Scene Scene => _host.Scene;

    public HostComponent Host { get; }

    public Settings Settings { get; }

    public void Tick(int frames = 1) => _host.Step(frames);

    /// <summary>Steps until <paramref name="done"/> holds; fails naming <paramref name="step"/> after <paramref name="maxSeconds"/>.</summary>
    public void TickUntil(string step, Func<bool> done, double maxSeconds = 30) => _host.StepUntil(step, done, maxSeconds);

    /// <summary>A mouse click on the centre of <paramref name="target"/>'s rectangle: one frame for layout, one frame down, one frame up.</summary>
    public void Click(Component target)
    {
        Tick();
        var rect = target.GetComponent<UIRect>() ?? throw new InvalidOperationException($"{target.Name} has no rectangle");
        var p = rect.ScreenRect().Center;
        _host.Input(raw =>
        {
            raw.MousePosition = new System.Numerics.Vector2(p.X, Scene.Screen.Height - p.Y);
            raw.MouseLeftDown = true;
        });
        Tick();
        _host.Input(raw => raw.MouseLeftDown = false);
        Tick();
    }
}

/// <summary>A bare host component for managers and platforms.</summary>
internal sealed class HostComponent : Component
{
}
