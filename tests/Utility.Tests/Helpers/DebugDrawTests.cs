/*
 * Checks the shapes drawn by the Debug and Gizmo helpers by catching their lines and comparing end
 * points, colours and durations. The constructor registers a recorder as the scene's line sink and
 * makes that scene the helpers' target; a test then calls a helper and reads the recorded lines by
 * index, so drawing order is part of what is checked. The target scene is static state, which
 * Dispose clears. Two tests build scenes of their own, to see where lines go without a sink and
 * while the main loop runs.
 */
using System.Numerics;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.Overlay;
using Tovenrik.Runtime.Platform;
using Tovenrik.Runtime.Rendering;
using Tovenrik.Runtime;
using Tovenrik.Utilities.Helpers;

namespace Tovenrik.Utilities.Tests.Helpers;

public sealed class DebugDrawTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly LineRecorder _lines = new();

    /// <summary>
    /// xUnit constructs the class anew for each test, so recorded lines and gizmo settings do not
    /// carry over between tests.
    /// </summary>
    public DebugDrawTests()
    {
        _scene.SetService<IDebugLineSink>(_lines);
        TovenrikHelpers.Debug.Scene = _scene;
    }

    // The gizmo switch and colour are the scene's, and go with it.
    public void Dispose() => TovenrikHelpers.Debug.Scene = null;

    /// <summary>
    /// The axis is Y, so the points keep the centre's height of 2 and lie 2 units from it; the
    /// first is (1 - 2, 2, 3) = (-1, 2, 3).
    /// </summary>
    [Fact]
    public void CircleIsAClosedLoopStartingOnTheSecondAxis()
    {
        TovenrikHelpers.Debug.DrawCircle(new Vector3(1, 2, 3), Vector3.UnitY, 2f, Color.Red, 1.5f, 16);
        Assert.Equal(16, _lines.Lines.Count);
        Assert.Equal(new Vector3(-1, 2, 3), _lines.Lines[0].Start);
        // The loop may miss its starting point by rounding error, while the joints between
        // neighbouring lines are compared exactly below.
        Assert.True(Vector3.Distance(_lines.Lines[^1].End, _lines.Lines[0].Start) < 1e-5f);
        Assert.All(_lines.Lines, l =>
        {
            Assert.Equal(2f, Vector3.Distance(l.Start, new Vector3(1, 2, 3)), 4);
            Assert.Equal(2f, l.Start.Y, 4);
            Assert.Equal((Color.Red, 1.5f), (l.Color, l.Duration));
        });
        for (var i = 1; i < _lines.Lines.Count; i++)
        {
            Assert.Equal(_lines.Lines[i - 1].End, _lines.Lines[i].Start);
        }

        // Cleared so that the check for no lines sees only the circle of zero segments.
        _lines.Lines.Clear();
        TovenrikHelpers.Debug.DrawCircle(Vector3.Zero, Vector3.UnitZ, 1f, Color.Red, 0, 0);
        Assert.Empty(_lines.Lines);
    }

    /// <summary>
    /// The box lasts 2 seconds: after seven ticks of 0.25 (1.75 s) its 12 lines remain, after nine
    /// (2.25 s) they are gone. The tick that lands on 2 s exactly is not asserted.
    /// </summary>
    [Fact]
    public void WithoutASinkLinesGoToTheScenesDebugDraw()
    {
        var plain = new Scene();
        TovenrikHelpers.Debug.Scene = plain;
        TovenrikHelpers.Debug.DrawBounds(new Bounds(Vector3.Zero, Vector3.One), Color.Red, 2f);
        Assert.Equal(12, DebugDraw.For(plain).LineCount);
        for (var i = 0; i < 7; i++)
        {
            plain.Tick(0.25);
        }

        Assert.Equal(12, DebugDraw.For(plain).LineCount);
        plain.Tick(0.25);
        plain.Tick(0.25);
        Assert.Equal(0, DebugDraw.For(plain).LineCount);
    }

    /// <summary>
    /// Length 3 with a tip of 1 leaves a shaft from 0 to 2, and three more lines form the tip. The
    /// camera stands on the Z axis looking back at the origin, so a tip turned towards it lies in
    /// the plane z = 0.
    /// </summary>
    [Fact]
    public void ArrowIsAShaftAndATipFacingTheMainCamera()
    {
        var cam = _scene.CreateObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, 10);
        cam.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        cam.AddComponent<Camera>();

        TovenrikHelpers.Debug.DrawArrow(Vector3.Zero, new Vector3(0, 3, 0), 3f, 1f, Color.Green);
        Assert.Equal(4, _lines.Lines.Count);
        Assert.Equal((Vector3.Zero, new Vector3(0, 2, 0)), (_lines.Lines[0].Start, _lines.Lines[0].End));
        var tip = _lines.Lines[1];
        Assert.Equal(new Vector3(0, 3, 0), Round(tip.Start));
        // The tip's base is half a unit to either side; the absolute value leaves open which side
        // is drawn first.
        Assert.Equal(0.5f, MathF.Abs(tip.End.X), 4);
        Assert.Equal(2f, tip.End.Y, 4);
        Assert.Equal(0f, tip.End.Z, 4);
    }

    /// <summary>
    /// A length of 0.5 cannot hold a tip of 1. Gizmos start switched off, so they are enabled
    /// first; the two errors are one from each helper.
    /// </summary>
    [Fact]
    public void ArrowShorterThanItsTipDrawsNothingAndSaysSo()
    {
        using var log = Log.Capture();
        TovenrikHelpers.Debug.DrawArrow(Vector3.Zero, Vector3.UnitX, 0.5f, 1f, Color.Green);
        TovenrikHelpers.Gizmo.Enabled = true;
        TovenrikHelpers.Gizmo.DrawArrow(Vector3.Zero, Vector3.UnitX, 0.5f, 1f);
        Assert.Empty(_lines.Lines);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void ArrowTipNeedsAMainCamera()
    {
        TovenrikHelpers.Debug.DrawArrowTip(Vector3.Zero, Vector3.UnitY, 1f, 1f, Color.Green);
        Assert.Empty(_lines.Lines);
    }

    /// <summary>
    /// A size of (2, 4, 6) about the origin puts the faces at y = 2 and y = -2. The vertical edges
    /// must keep x and z and run upwards from -2 to 2.
    /// </summary>
    [Fact]
    public void BoundsDrawTopFaceBottomFaceThenVerticalEdges()
    {
        TovenrikHelpers.Debug.DrawBounds(new Bounds(Vector3.Zero, new Vector3(2, 4, 6)), Color.Blue);
        Assert.Equal(12, _lines.Lines.Count);
        Assert.All(_lines.Lines.Take(4), l => Assert.Equal((2f, 2f), (l.Start.Y, l.End.Y)));
        Assert.All(_lines.Lines.Skip(4).Take(4), l => Assert.Equal((-2f, -2f), (l.Start.Y, l.End.Y)));
        Assert.All(_lines.Lines.Skip(8), l => Assert.Equal((l.Start.X, l.Start.Z, -2f, 2f), (l.End.X, l.End.Z, l.Start.Y, l.End.Y)));
        // Ordering the two corners of a line makes its direction irrelevant, so an edge drawn
        // twice, even backwards, would lower the count below 12.
        var edges = _lines.Lines.Select(l => (Min: Vector3.Min(l.Start, l.End), Max: Vector3.Max(l.Start, l.End))).Distinct().Count();
        Assert.Equal(12, edges);
    }

    [Fact]
    public void GizmosDrawOnlyWhereTheyAreShownInTheGizmoColour()
    {
        TovenrikHelpers.Gizmo.DrawCircle(Vector3.Zero, Vector3.UnitZ, 1f);
        Assert.Empty(_lines.Lines);
        TovenrikHelpers.Gizmo.Enabled = true;
        TovenrikHelpers.Gizmo.Color = Color.Yellow;
        TovenrikHelpers.Gizmo.DrawCircle(Vector3.Zero, Vector3.UnitZ, 1f, 8);
        Assert.Equal(8, _lines.Lines.Count);
        Assert.All(_lines.Lines, l => Assert.Equal((Color.Yellow, 0f), (l.Color, l.Duration)));
    }

    /// <summary>
    /// With no scene set explicitly, the helpers draw into the one the main loop is running. The
    /// drawer's red lines come in all 8 frames, its yellow gizmos only once the overlay switch is
    /// on.
    /// </summary>
    [Fact]
    public void TheRunningSceneTakesTheLinesAndTheOverlaySwitchShowsTheGizmos()
    {
        // The constructor's scene must be removed first, or it would stay the target instead of
        // the running one.
        TovenrikHelpers.Debug.Scene = null;
        var running = new Scene();
        var sink = new LineRecorder();
        running.SetService<IDebugLineSink>(sink);
        var overlay = DebugOverlay.Install(running);
        running.CreateObject("Drawer").AddComponent<EveryFrameDrawer>();

        // Frames 1-3 with the switch off; F1 opens the panel on frame 4 and F2 flips the switch on frame 6.
        var run = new RunOptions
        {
            Frames = 8,
            BeforeFrame = s =>
            {
                // The callback runs before the frame is counted, hence the 1 added. Each key is
                // down for a single frame and released on the next.
                var frame = s.Time.FrameCount + 1;
                s.RawInput.SetKey(Key.F1, frame == 4);
                s.RawInput.SetKey(Key.F2, frame == 6);
            },
        };
        MainLoop.Run(running, new HeadlessBackend(), run);

        Assert.True(overlay.ShowGizmos);
        Assert.Equal(8, sink.Lines.Count(l => l.Color == Color.Red));
        var gizmoFrames = sink.Lines.Where(l => l.Color == Color.Yellow).ToList();
        // Frames 6, 7 and 8 show the circle of 4 segments, so the switch already counts in the
        // frame where F2 goes down.
        Assert.Equal(3 * 4, gizmoFrames.Count);

        // The loop has ended: no scene is running, so the helpers draw nowhere.
        Assert.Null(TovenrikHelpers.Debug.Scene);
        TovenrikHelpers.Debug.DrawLine(Vector3.Zero, Vector3.One, Color.Red);
        Assert.Equal(8, sink.Lines.Count(l => l.Color == Color.Red));
    }

    /// <summary>
    /// Draws one red line and one yellow gizmo circle per update; the colours let the test count
    /// the two kinds apart.
    /// </summary>
    private sealed class EveryFrameDrawer : Component
    {
        protected override void OnUpdate()
        {
            TovenrikHelpers.Debug.DrawLine(Vector3.Zero, Vector3.UnitX, Color.Red);
            TovenrikHelpers.Gizmo.Color = Color.Yellow;
            TovenrikHelpers.Gizmo.DrawCircle(Vector3.Zero, Vector3.UnitZ, 1f, 4);
        }
    }

    /// <summary>
    /// Removes float noise so that whole vectors can be compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    /// <summary>
    /// Keeps lines in call order, which the tests rely on when they pick them by index.
    /// </summary>
    private sealed class LineRecorder : IDebugLineSink
    {
        public List<(Vector3 Start, Vector3 End, Color Color, float Duration)> Lines { get; } = new();

        public void DrawLine(Vector3 start, Vector3 end, Color color, float duration) => Lines.Add((start, end, color, duration));
    }
}
