/*
 * Checks how a mouse drag becomes a push on the player's body: its threshold, growth, cap,
 * direction and spin, and the states in which a drag is ignored. Several tests play a whole
 * gesture through Drag and compare the vectors it collects from the input controller's Flung
 * event. Others write the raw input or use the host's pointer calls, so that they can stop in the
 * middle of a gesture. Input is read as frames are stepped, so a change of the mouse is followed
 * by a step before anything is asserted.
 */
using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.World;

namespace KitchenFling.Game.Tests.World;

/// <summary>The fling control, driven by raw mouse input at exact pixels (100 dots per inch).</summary>
public sealed class FlingTests
{
    /// <summary>
    /// Returns a game already in its run, one frame in. The density is set in beforeBuild, which
    /// runs after the constructor's own density and before the objects are built, so 100 pixels are
    /// one inch for everything built.
    /// </summary>
    private static TestGame Game()
    {
        var g = new TestGame([LevelFileReader.Read(TestLevels.Quiet(), "q.json")], beforeBuild: s => s.Screen.Dpi = 100f);
        g.Start();
        g.Step();
        return g;
    }

    /// <summary>Presses at <paramref name="from"/> and releases at <paramref name="to"/> (screen pixels, origin bottom left); returns the flings.</summary>
    private static List<Vector3> Drag(TestGame g, Vector2 from, Vector2 to)
    {
        var flings = new List<Vector3>();
        // The handler stays attached after the return, so a list also receives the flings of later
        // drags; check it before the next one.
        g.Objects.InputController.Flung += flings.Add;
        void Mouse(Vector2 p, bool down)
        {
            g.Scene.RawInput.MouseInsideWindow = true;
            g.Scene.RawInput.MouseLeftDown = down;
            // Raw mouse positions count from the top, so y is flipped: on this screen of 960
            // pixels, 300 from the bottom becomes 660.
            g.Scene.RawInput.MousePosition = new Vector2(p.X, g.Scene.Screen.Height - p.Y);
            g.Step();
        }

        Mouse(from, true);
        Mouse(Vector2.Lerp(from, to, 0.5f), true);
        Mouse(to, true);
        // The release happens at the last held position, so the fling measures the full drag. The
        // second frame with the button up would expose a fling raised twice.
        Mouse(to, false);
        Mouse(to, false);
        return flings;
    }

    /// <summary>
    /// At 100 dots per inch the rows give 7 units of force per pixel, from 10 pixels (70) up to 100
    /// pixels (700). The drag (120, 160) is 200 pixels long and is capped at 700.
    /// </summary>
    [Theory]
    [InlineData(9f, 0f, 0f)]
    [InlineData(10f, 0f, 70f)]
    [InlineData(0f, 50f, 350f)]
    [InlineData(-100f, 0f, 700f)]
    [InlineData(0f, 200f, 700f)]
    [InlineData(120f, 160f, 700f)]
    public void TheFlingGrowsWithTheDragFromTheThresholdUpToTheMaximum(float dx, float dy, float strength)
    {
        using var g = Game();
        var from = new Vector2(270f, 300f);
        var flings = Drag(g, from, from + new Vector2(dx, dy));
        if (strength == 0f)
        {
            // Below the threshold the event is not raised at all, rather than raised with a zero
            // force.
            Assert.Empty(flings);
            return;
        }

        var f = Assert.Single(flings);
        Assert.Equal(strength, f.Length(), 2);
        Assert.Equal(0f, f.Z);
        // Directions are compared as unit vectors because the cap changes the length: (120, 160)
        // must still point along (0.6, 0.8).
        Assert.Equal(Vector3.Normalize(new Vector3(dx, dy, 0f)).X, Vector3.Normalize(f).X, 4);
        Assert.Equal(Vector3.Normalize(new Vector3(dx, dy, 0f)).Y, Vector3.Normalize(f).Y, 4);
    }

    [Fact]
    public void AFullDragThrowsTheBodyAcrossTheLevelAndAShortOneNudgesIt()
    {
        using var g = Game();
        var body = g.Objects.PlayerManager.rb;
        // This drag of (150, 100) is about 180 pixels long, past the 100 that give full force. The
        // one below is 12 pixels, just over the threshold.
        Drag(g, new Vector2(100f, 300f), new Vector2(250f, 400f));
        g.Step(3);
        Assert.InRange(body.Velocity.Length(), 12f, 15f);

        using var h = Game();
        Drag(h, new Vector2(100f, 300f), new Vector2(112f, 300f));
        h.Step(3);
        Assert.InRange(h.Objects.PlayerManager.rb.Velocity.X, 1f, 2f);
    }

    [Fact]
    public void AReleaseWhosePressWasNotSeenDoesNothing()
    {
        using var g = Game();
        var input = g.Objects.InputController;
        input.enabledInput = false;
        var flings = new List<Vector3>();
        input.Flung += flings.Add;
        g.Scene.RawInput.MouseInsideWindow = true;
        g.Scene.RawInput.MouseLeftDown = true;
        g.Scene.RawInput.MousePosition = new Vector2(100f, 500f);
        g.Step();
        // Input comes back while the button is still down. The pointer then moves about 283
        // pixels, far over the threshold, so it is the unseen press that prevents the fling and
        // not a short drag.
        input.enabledInput = true;
        g.Scene.RawInput.MousePosition = new Vector2(300f, 300f);
        g.Step();
        g.Scene.RawInput.MouseLeftDown = false;
        g.Step();
        Assert.Empty(flings);
    }

    [Fact]
    public void APressThatLeavesTheWindowCountsAsARelease()
    {
        using var g = Game();
        var flings = new List<Vector3>();
        g.Objects.InputController.Flung += flings.Add;
        g.Scene.RawInput.MouseInsideWindow = true;
        g.Scene.RawInput.MouseLeftDown = true;
        g.Scene.RawInput.MousePosition = new Vector2(270f, 500f);
        g.Step();
        g.Scene.RawInput.MousePosition = new Vector2(540f, 500f);
        // The button stays down here; leaving the window alone has to end the drag, 270 pixels
        // from the press.
        g.Scene.RawInput.MouseInsideWindow = false;
        g.Step();
        Assert.Single(flings);
    }

    [Fact]
    public void OnlyFlingsThatPushTheBodyCountAndEachRunCountsFromZero()
    {
        // Built without Game, which would already have started the run, because the first drag has
        // to happen in the menu.
        var g = new TestGame([LevelFileReader.Read(TestLevels.Quiet(), "q.json")], beforeBuild: s => s.Screen.Dpi = 100f);
        using (g)
        {
            var input = g.Objects.InputController;
            var throwDrag = (From: new Vector2(100f, 300f), To: new Vector2(250f, 400f));
            g.ToMenu();
            Assert.Empty(Drag(g, throwDrag.From, throwDrag.To));
            Assert.Equal(0, input.FlingCount);
            Assert.Equal(Vector3.Zero, g.Objects.PlayerManager.rb.Velocity);

            g.Manager.StartGameplay();
            Assert.Single(Drag(g, throwDrag.From, throwDrag.To));
            g.Step(30);
            Assert.Single(Drag(g, throwDrag.From, throwDrag.To));
            Assert.Equal(2, input.FlingCount);

            // The run's body dies: its core is held where it is, and a fling pushes nothing.
            g.Objects.PlayerManager.brokoli.Die(null);
            Assert.Empty(Drag(g, throwDrag.From, throwDrag.To));
            Assert.Equal(2, input.FlingCount);

            // Back to the menu: the next run starts again at 0.
            g.Manager.FullyFinishGameplay();
            // Read before the next start, which shows that finishing the run resets the count, not
            // starting one.
            Assert.Equal(0, input.FlingCount);
            g.Manager.StartGameplay();
            Assert.Single(Drag(g, throwDrag.From, throwDrag.To));
            Assert.Equal(1, input.FlingCount);
        }
    }

    /// <summary>
    /// Strength runs from 0 at the threshold to 1 at the maximum, unlike the force: 55 pixels give
    /// (55 - 10) / (100 - 10) = 0.5. At exactly 10 pixels the strength is 0 and the drag still
    /// flings, so strength 0 does not mean no fling.
    /// </summary>
    [Theory]
    [InlineData(9f, 0f, false, 0f)]
    [InlineData(10f, 0f, true, 0f)]
    [InlineData(55f, 0f, true, 0.5f)]
    [InlineData(0f, -100f, true, 1f)]
    [InlineData(300f, 400f, true, 1f)]
    public void TheAimArrowShowsTheFlingControlsOwnMeasure(float dx, float dy, bool flings, float strength)
    {
        using var g = Game();
        var input = g.Objects.InputController;
        var aim = g.Find<AimArrow>();
        var from = new Vector2(270f, 500f);
        g.Host.PointerDown(from);
        g.Step();
        var to = from + new Vector2(dx, dy);
        g.Host.PointerMove(to);
        g.Step();

        // Measure takes the end point and works from the remembered press. It is taken while the
        // button is down, to be compared with the force of the later release.
        var measure = input.Measure(new Vector3(to, 0f));
        Assert.Equal(flings, measure.Flings);
        Assert.Equal(strength, measure.Strength, 3);
        Assert.Equal(strength, aim.Strength, 3);
        // The arrow is shown for the 9 pixel drag too, although releasing it flings nothing.
        Assert.True(aim.IsShown);

        // What the arrow showed is what the release applies.
        var applied = new List<Vector3>();
        input.Flung += applied.Add;
        g.Host.PointerUp();
        g.Step();
        Assert.Equal(flings ? [measure.Force] : [], applied);

        // A different setting of the control changes the measure: with a maximum drag of 0.2 inches every fling
        // but one at the threshold is at full strength.
        input.maxDistance = 0.2f;
        // The press position still serves after the release. The maximum is now 20 pixels, so 55
        // pixels would give 4.5 and are clamped to 1, while 10 pixels stay at 0.
        Assert.Equal(flings && new Vector2(dx, dy).Length() > 10f ? 1f : 0f, input.Measure(new Vector3(to, 0f)).Strength, 3);
    }

    /// <summary>
    /// A release level with the body or to its left keeps the sign of y, and one to its right flips
    /// it: a force of (20, 100) gives (20, -100).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-30f, 1f)]
    [InlineData(30f, -1f)]
    public void TheSpinFollowsTheSideOfTheRelease(float offsetFromBody, float ySign)
    {
        using var g = Game();
        var input = g.Objects.InputController;
        var sx = g.Objects.Camera.WorldToScreenPoint(input.Transform.Position).X;
        // The release position is written directly and UseForce called without a step, so the
        // result depends on the side alone. The body's own screen x is the reference for the
        // offsets.
        input.lastMousePos = new Vector3(sx + offsetFromBody, 0f, 0f);
        input.UseForce(new Vector3(20f, 100f, 0f));
        Assert.Equal(new Vector3(20f, 100f * ySign, 0f), input.tourqeDir);
    }
}
