using BenchmarkDotNet.Attributes;
using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Storage;
using Tovenrik.Runtime;

namespace KitchenFling.Bench;

/// <summary>
/// Making every sound effect in code (what the window's audio output does on the thread pool at start-up), and one
/// play through the scene's sound player to a silent output (pan from the camera, voice choice).
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    private Scene _scene = null!;
    private SoundPlayer _player = null!;

    [GlobalSetup(Target = nameof(PlayAtAWorldPosition))]
    public void Setup()
    {
        _scene = new Scene(SettingsStore.InMemory(), new ManualClock());
        _scene.Screen.Width = 540;
        _scene.Screen.Height = 960;
        var cam = _scene.CreateObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new System.Numerics.Vector3(0f, 3f, 12f);
        cam.Transform.EulerAngles = new System.Numerics.Vector3(0f, 180f, 0f);
        _scene.Tick(1.0 / 60.0);
        _player = SoundPlayer.Of(_scene);
        _player.UseOutput(new SilentSoundOutput());
    }

    /// <summary>All twelve effects, 16-bit mono at 44.1 kHz.</summary>
    [Benchmark]
    public short[][] RenderAllEffects() => SoundSynth.RenderAll();

    /// <summary>One sound played where a world point is on screen.</summary>
    [Benchmark]
    public bool PlayAtAWorldPosition() => _player.Play(SoundEffect.Coin, new System.Numerics.Vector3(2f, 1f, 0f));
}
