using KitchenFling.Engine;
using KitchenFling.Engine.UI;

namespace Tovenrik.MarketingSDK.Tests;

/// <summary>Sets the log threshold for one test and puts the previous one back.</summary>
internal sealed class LogLevelScope : IDisposable
{
    private readonly LogLevel previous = SDKLog.LogLevel;

    public LogLevelScope(LogLevel level) => SDKLog.SetLogLevel(level, false);

    public void Dispose() => SDKLog.SetLogLevel(previous, false);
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

/// <summary>A headless scene with one host object, stepped by 1/64 s frames (exact in binary).</summary>
internal sealed class MarketingRig
{
    public const double Frame = 1.0 / 64.0;

    public MarketingRig(Settings? settings = null)
    {
        Scene = new Scene();
        Scene.Screen.Width = 540;
        Scene.Screen.Height = 960;
        _ = InputReader.Of(Scene);
        _ = UISystem.Of(Scene);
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

    public Scene Scene { get; }

    public HostComponent Host { get; }

    public Settings Settings { get; }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.RawInput.NextFrame();
            Scene.Tick(Frame);
        }
    }

    public bool TickUntil(Func<bool> done, double maxSeconds = 30)
    {
        var frames = (int)(maxSeconds / Frame);
        for (var i = 0; i < frames && !done(); i++)
        {
            Tick();
        }

        return done();
    }

    /// <summary>A mouse click on the centre of <paramref name="target"/>'s rectangle: one frame for layout, one frame down, one frame up.</summary>
    public void Click(Component target)
    {
        Tick();
        var rect = target.GetComponent<UIRect>() ?? throw new InvalidOperationException($"{target.Name} has no rectangle");
        var p = rect.ScreenRect().center;
        Scene.RawInput.MousePosition = new System.Numerics.Vector2(p.X, Scene.Screen.Height - p.Y);
        Scene.RawInput.MouseLeftDown = true;
        Tick();
        Scene.RawInput.MouseLeftDown = false;
        Tick();
    }
}

/// <summary>A bare host component for managers and platforms.</summary>
internal sealed class HostComponent : Component
{
}
