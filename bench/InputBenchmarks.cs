using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Input;

namespace KitchenFling.Bench;

/// <summary>
/// One headless frame of input work: the touch list read from the mouse during a drag, and the input handler's
/// per-frame update (drag record, joystick, swipe); and the touch list driven by a script replay of repeated drags
/// (the handler's state is process-wide, so only the first scene has one). The replay starts again whenever it has
/// run out, so every measured frame replays a drag.
/// </summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    private Scene _dragScene = null!;
    private Scene _scriptScene = null!;
    private InputScript _script = null!;
    private ScriptedInput _replay = null!;
    private InputReader _scriptInput = null!;
    private int _frame;
    private long _scriptFrames;
    private long _scriptFramesTouched;

    [GlobalSetup]
    public void Setup()
    {
        _dragScene = MakeScene(withHandler: true);
        _dragScene.RawInput.MouseLeftDown = true;
        _dragScene.Tick(1 / 60.0);

        _scriptScene = MakeScene(withHandler: false);
        var steps = new List<string>();
        for (var i = 0; i < 10000; i++)
        {
            var t = i * 0.5;
            steps.Add($"{{\"t\": {t}, \"type\": \"down\", \"x\": 0.2, \"y\": 0.2}}");
            steps.Add($"{{\"t\": {t + 0.4}, \"type\": \"move\", \"x\": 0.8, \"y\": 0.6}}");
            steps.Add($"{{\"t\": {t + 0.45}, \"type\": \"up\"}}");
        }

        _script = new InputScriptParser().Parse("[" + string.Join(",", steps) + "]", "bench");
        _replay = ScriptedInput.Install(_scriptScene, _script, _scriptScene.Time.UnscaledTotalTime);
        _scriptInput = InputReader.Of(_scriptScene);
        for (var i = 0; i < 60; i++)
        {
            ScriptedFrame();
        }

        if (_scriptFramesTouched < 50 || _replay.StepsStarted < 6)
        {
            throw new InvalidOperationException($"The replay did not drag: {_scriptFramesTouched} of 60 frames touched, {_replay.StepsStarted} steps started.");
        }

        _scriptFrames = _scriptFramesTouched = 0;
    }

    /// <summary>Checks that the replay dragged in nine frames of ten, as its drags do.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        if (_scriptFrames > 0 && _scriptFramesTouched < _scriptFrames * 8 / 10)
        {
            throw new InvalidOperationException($"The replay touched in {_scriptFramesTouched} of {_scriptFrames} frames.");
        }

        foreach (var s in new[] { _dragScene, _scriptScene })
        {
            foreach (var root in s.Roots.ToArray())
            {
                s.Destroy(root, immediate: true);
            }
        }
    }

    /// <summary>A held mouse moving one pixel a frame.</summary>
    [Benchmark]
    public void DragFrame()
    {
        _frame = (_frame + 1) % 500;
        _dragScene.RawInput.MousePosition = new Vector2(20 + _frame, 400);
        _dragScene.Tick(1 / 60.0);
    }

    /// <summary>A frame of a script replay of repeated drags (interpolated moves).</summary>
    [Benchmark]
    public void ScriptedFrame()
    {
        if (_replay.IsFinished)
        {
            _replay = ScriptedInput.Install(_scriptScene, _script, _scriptScene.Time.UnscaledTotalTime);
        }

        _scriptScene.Tick(1 / 60.0);
        _scriptFrames++;
        if (_scriptInput.TouchCount > 0)
        {
            _scriptFramesTouched++;
        }
    }

    private static Scene MakeScene(bool withHandler)
    {
        var scene = new Scene();
        scene.Screen.Dpi = 160;
        if (withHandler)
        {
            var o = new SceneObject("Input");
            o.AddComponent<InputHandler>();
            scene.Add(o);
        }

        scene.Tick(1 / 60.0);
        return scene;
    }
}
