/*
 * Follows an input script from its JSON text to the touches a game sees. InputScriptParser turns
 * the text into steps and refuses a faulty script with an InputScriptException that says where the
 * fault is; ScriptedInput then plays the steps into a scene frame by frame, and the tests read the
 * outcome through InputReader. Script times are seconds on the unscaled clock, and positions are
 * fractions of the screen with y growing upwards. A tap step defined here shows how a new step
 * type is registered, checked for order and replayed.
 */
using System.Numerics;
using Tovenrik.Runtime.Input;

namespace Tovenrik.Runtime.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// The name drag.json only labels faults; the text is parsed from memory.
    /// </summary>
    private static InputScript Parse(string json) => new InputScriptParser().Parse(json, "drag.json");

    /// <summary>
    /// The index is the zero-based step at fault, or -1 with a null field when the fault lies in
    /// the script as a whole, as with invalid JSON. A step that is not an object has an index but
    /// no field. The checks go beyond single values: times may not run backwards, and down, move
    /// and up must fit the pointer state left by the steps before.
    /// </summary>
    [Theory]
    [InlineData("{}", -1, null, "must be a JSON array")]
    [InlineData("[{\"t\": 0, \"type\": \"down\", \"x\": 0.5,", -1, null, "not valid JSON")]
    [InlineData("[3]", 0, null, "must be an object")]
    [InlineData("[{\"type\": \"down\", \"x\": 0, \"y\": 0}]", 0, "t", "missing")]
    [InlineData("[{\"t\": \"soon\", \"type\": \"down\", \"x\": 0, \"y\": 0}]", 0, "t", "must be a number")]
    [InlineData("[{\"t\": -1, \"type\": \"down\", \"x\": 0, \"y\": 0}]", 0, "t", "negative")]
    [InlineData("[{\"t\": 0, \"x\": 0, \"y\": 0}]", 0, "type", "missing")]
    [InlineData("[{\"t\": 0, \"type\": \"press\", \"x\": 0, \"y\": 0}]", 0, "type", "unknown step type \"press\" (known: down, move, up)")]
    [InlineData("[{\"t\": 0, \"type\": \"down\", \"y\": 0}]", 0, "x", "missing")]
    [InlineData("[{\"t\": 0, \"type\": \"down\", \"x\": 0.5, \"y\": 1.5}]", 0, "y", "1.5 is outside 0..1")]
    [InlineData("[{\"t\": 0, \"type\": \"down\", \"x\": \"left\", \"y\": 0}]", 0, "x", "must be a number, not the text \"left\"")]
    [InlineData("[{\"t\": 0, \"type\": \"down\", \"x\": 0, \"y\": 0, \"z\": 1}]", 0, "z", "not a field of a \"down\" step")]
    [InlineData("[{\"t\": 1, \"type\": \"down\", \"x\": 0, \"y\": 0}, {\"t\": 0.5, \"type\": \"up\"}]", 1, "t", "earlier than the step before")]
    [InlineData("[{\"t\": 0, \"type\": \"move\", \"x\": 0, \"y\": 0}]", 0, "type", "\"move\" while the pointer is up")]
    [InlineData("[{\"t\": 0, \"type\": \"up\"}]", 0, "type", "\"up\" while the pointer is up")]
    [InlineData("[{\"t\": 0, \"type\": \"down\", \"x\": 0, \"y\": 0}, {\"t\": 1, \"type\": \"down\", \"x\": 0, \"y\": 0}]", 1, "type", "already down (pressed by step [0]")]
    public void BadScriptsNameFileStepAndField(string json, int index, string? field, string detail)
    {
        var e = Assert.Throws<InputScriptException>(() => Parse(json));
        Assert.Equal("drag.json", e.Source);
        Assert.Equal(index, e.Index);
        Assert.Equal(field, e.Field);
        Assert.Contains(detail, e.Detail, StringComparison.Ordinal);
        Assert.StartsWith("drag.json", e.Message, StringComparison.Ordinal);
        if (field is not null)
        {
            Assert.Contains($"step [{index}], field \"{field}\"", e.Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("[\n  {\"t\": 0, \"type\": \"down\", \"x\": 0.5, \"y\": 1.5}\n]", "drag.json(2,43): step [0], field \"y\": 1.5 is outside 0..1")]
    [InlineData("[\n  {\"t\": 0, \"type\": \"down\", \"x\": 0.5, \"y\": 0.5},\n  {\"t\": 1, \"type\": \"up\", \"z\": 1}\n]", "drag.json(3,26): step [1], field \"z\": not a field of a \"up\" step")]
    [InlineData("[\n  {\"t\": 0, \"type\": \"down\", \"y\": 0.5}\n]", "drag.json(2,3): step [0], field \"x\": missing")]
    [InlineData("[\n  {\"t\": 1e400, \"type\": \"up\"}\n]", "drag.json(2,9): step [0], field \"t\": 1e400 is not a finite number of seconds")]
    [InlineData("[\n  {\"t\": 0, \"type\": \"down\", \"x\": 0.5, \"y\": 0.5},\n  {\"t\": 1, \"type\": \"down\", \"x\": 0, \"y\": 0}\n]", "drag.json(3,20): step [1], field \"type\": \"down\" while the pointer is already down")]
    [InlineData("[\n  {\"t\": 0, \"type\": \"down\" \"x\": 0.5}\n]", "drag.json(2,27): not valid JSON: ")]
    [InlineData("\n\n  {}", "drag.json(3,3): must be a JSON array of steps, not an object")]
    public void AFaultSaysWhereItIsLineAndColumn(string json, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => Parse(json));

        // Only the start is compared, since more text can follow, such as the details of a syntax
        // error.
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingFileIsReportedWithItsName()
    {
        var path = Path.Combine(Path.GetTempPath(), $"no-such-script-{Guid.NewGuid():N}.json");
        var e = Assert.Throws<InputScriptException>(() => new InputScriptParser().ParseFile(path));
        Assert.StartsWith(path, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NewStepTypesPlugIntoTheParser()
    {
        var parser = new InputScriptParser();
        // RequireString both fetches the target and raises the fault for a wrong type, so the
        // number 4 below is reported with its field and index without any check in this factory.
        parser.Register("tap", r => new TapStep(r.Time, r.Index, r.RequireString("target")));
        var script = parser.Parse("[{\"t\": 0.5, \"type\": \"tap\", \"target\": \"Start\"}]", "tap.json");
        Assert.Equal("Start", Assert.IsType<TapStep>(Assert.Single(script.Steps)).Target);

        var e = Assert.Throws<InputScriptException>(() => parser.Parse("[{\"t\": 0, \"type\": \"tap\", \"target\": 4}]", "tap.json"));
        Assert.Equal(("target", 0), (e.Field, e.Index));

        // A tap queues a press and a release; the release comes one frame later.
        var scene = new Scene();
        var replay = ScriptedInput.Install(scene, script);
        var input = InputReader.Of(scene);
        var phases = new List<TouchPhase?>();
        for (var i = 0; i < 60; i++)
        {
            scene.Tick(1 / 60.0);
            phases.Add(input.TouchCount > 0 ? input.GetTouch(0).Phase : null);
        }

        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], phases.Where(p => p is not null).Cast<TouchPhase>());
        // At 60 frames a second the 30th frame is the first to reach 0.5 s, and the list counts
        // from 0, giving 29. Frames without a touch are stored as null so that list positions
        // match frames.
        Assert.Equal(29, phases.IndexOf(TouchPhase.Began));
        Assert.True(replay.IsFinished);
    }

    [Fact]
    public void ReplayRunsStepsOnTheUnscaledClockAndInterpolatesMoves()
    {
        var script = Parse("""
            [
              {"t": 0.25, "type": "down", "x": 0.25, "y": 0.5},
              {"t": 0.75, "type": "move", "x": 0.75, "y": 0.5},
              {"t": 1.0,  "type": "up",   "x": 0.75, "y": 1.0}
            ]
            """);
        var scene = new Scene();
        scene.Screen.Width = 400;
        scene.Screen.Height = 800;
        scene.Time.TimeScale = 0; // scaled time stands still; the script must not
        ScriptedInput.Install(scene, script);
        var input = InputReader.Of(scene);

        var log = new List<(int Frame, TouchPhase Phase, Vector2 Position)>();
        for (var i = 1; i <= 10; i++)
        {
            scene.Tick(0.125);
            if (input.TouchCount > 0)
            {
                log.Add((i, input.GetTouch(0).Phase, input.GetTouch(0).Position));
            }
        }

        // The press is due at 0.25 s, which is frame 2, at 0.25 times 400 = 100. A move's time is
        // when it arrives, so the drag runs from 0.25 s to 0.75 s; frame 3, a quarter of the way,
        // reads 0.375 times 400 = 150. The release at 1.0 s jumps to its own position instead of
        // gliding there.
        Assert.Equal(
            new (int, TouchPhase, Vector2)[]
            {
                (2, TouchPhase.Began, new Vector2(100, 400)),
                (3, TouchPhase.Moved, new Vector2(150, 400)),
                (4, TouchPhase.Moved, new Vector2(200, 400)),
                (5, TouchPhase.Moved, new Vector2(250, 400)),
                (6, TouchPhase.Moved, new Vector2(300, 400)),
                (7, TouchPhase.Stationary, new Vector2(300, 400)),
                (8, TouchPhase.Ended, new Vector2(300, 800)),
            },
            log);
    }

    [Fact]
    public void AScriptStartedLaterRunsOnItsOwnClock()
    {
        var script = Parse("""
            [
              {"t": 0.25, "type": "down", "x": 0.25, "y": 0.5},
              {"t": 0.75, "type": "move", "x": 0.75, "y": 0.5},
              {"t": 1.0,  "type": "up",   "x": 0.75, "y": 1.0}
            ]
            """);
        var scene = new Scene();
        scene.Screen.Width = 400;
        scene.Screen.Height = 800;
        // A tick of 0.125 is exact in binary, so 44 of them make 5.5 and the times below can be
        // compared without a tolerance.
        for (var i = 0; i < 44; i++)
        {
            scene.Tick(0.125);
        }

        // Started at 5.5 s: the press is due at 5.75 s, the drag moves until 6.25 s, the release comes at 6.5 s.
        var replay = ScriptedInput.Install(scene, script, startAt: scene.Time.UnscaledTotalTime);
        var input = InputReader.Of(scene);
        var log = new List<(double Time, TouchPhase Phase, Vector2 Position)>();
        // The replay counts as finished in the tick that releases the pointer, so the ended touch
        // is still logged before the loop stops.
        while (!replay.IsFinished)
        {
            scene.Tick(0.125);
            if (input.TouchCount > 0)
            {
                log.Add((scene.Time.UnscaledTotalTime, input.GetTouch(0).Phase, input.GetTouch(0).Position));
            }
        }

        Assert.Equal(
            new (double, TouchPhase, Vector2)[]
            {
                (5.75, TouchPhase.Began, new Vector2(100, 400)),
                (5.875, TouchPhase.Moved, new Vector2(150, 400)),
                (6.0, TouchPhase.Moved, new Vector2(200, 400)),
                (6.125, TouchPhase.Moved, new Vector2(250, 400)),
                (6.25, TouchPhase.Moved, new Vector2(300, 400)),
                (6.375, TouchPhase.Stationary, new Vector2(300, 400)),
                (6.5, TouchPhase.Ended, new Vector2(300, 800)),
            },
            log);
    }

    [Fact]
    public void PressAndReleaseDueInOneFrameAreSpreadOverTwo()
    {
        var script = Parse("""[{"t": 0, "type": "down", "x": 0.5, "y": 0.5}, {"t": 0, "type": "up"}]""");
        var scene = new Scene();
        var replay = ScriptedInput.Install(scene, script);
        var input = InputReader.Of(scene);
        scene.Tick(1 / 60.0);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        // The release was due at 0 s as well but is held back, since a press and a release within
        // one frame would leave the reader no frame with the pointer down.
        Assert.False(replay.IsFinished);
        scene.Tick(1 / 60.0);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.True(replay.IsFinished);

        // Once finished with the pointer up, the platform's input is left alone.
        scene.RawInput.MouseLeftDown = true;
        scene.Tick(1 / 60.0);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
    }

    [Fact]
    public void AScriptedDragIsNotCancelledByAWindowWithoutFocus()
    {
        // The release at 0.05 s falls on the third frame of 1/60 s, which leaves one stationary
        // frame in between. A plain mouse press would start no touch at all without focus.
        var script = Parse("""[{"t": 0, "type": "down", "x": 0.5, "y": 0.5}, {"t": 0.05, "type": "up"}]""");
        var scene = new Scene();
        scene.Screen.HasFocus = false;
        ScriptedInput.Install(scene, script);
        var input = InputReader.Of(scene);
        var phases = new List<TouchPhase>();
        for (var i = 0; i < 5; i++)
        {
            scene.Tick(1 / 60.0);
            phases.AddRange(input.Touches.Select(t => t.Phase));
        }

        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Ended], phases);
    }

    [Fact]
    public void StepsOnWholeSecondsMeetSixtiethFrames()
    {
        var script = Parse("""[{"t": 1, "type": "down", "x": 0, "y": 0}]""");
        var scene = new Scene();
        ScriptedInput.Install(scene, script);
        var input = InputReader.Of(scene);
        var began = 0;
        // Adding 1/60 sixty times in floating point need not give exactly 1, so the replay has to
        // allow for a tiny shortfall if the press is to land on frame 60. Running to 61 lets a
        // press that is one frame late show up as 61 instead of 0.
        for (var i = 1; i <= 61 && began == 0; i++)
        {
            scene.Tick(1 / 60.0);
            if (input.TouchCount > 0)
            {
                began = i;
            }
        }

        Assert.Equal(60, began);
    }

    /// <summary>
    /// A press and a release in one step, made at the centre of the screen whatever Target says;
    /// Target is only kept for the test to read back.
    /// </summary>
    private sealed class TapStep : ScriptStep
    {
        public TapStep(double time, int index, string target)
            : base(time, index)
        {
            Target = target;
        }

        public string Target { get; }

        public override string Type => "tap";

        public override void CheckOrder(ScriptOrderCheck check)
        {
            // A tap presses the pointer itself, so it is valid only while the pointer is up. It
            // leaves the check's state alone because the pointer is up again afterwards.
            if (check.IsDown)
            {
                check.Fail(this, "type", "\"tap\" while the pointer is down");
            }
        }

        public override void Start(ScriptReplayContext replay)
        {
            replay.Press(new Vector2(0.5f, 0.5f));
            replay.Release();
        }
    }
}
