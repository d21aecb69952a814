/*
 * Checks the headless driver: the touches a simulated drag produces, the current scene and host
 * while it lives, and drags aimed at a UI element by name. Each test builds a driver or a UI rig,
 * adds a probe component to the scene, and compares what the probe saw with the positions asked
 * for. The probes are filled during the frames a drag steps, so they must be in the scene before
 * it starts.
 */
using System.Numerics;
using Tovenrik.Runtime.Hosting;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Tests.UI;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Runtime.Tests.Hosting;

/// <summary>The runtime's headless driver, as a game's own tests use it: its scene current, pointer helpers in screen pixels.</summary>
public sealed class HeadlessDriverTests
{
    [Fact]
    public void ADragIsATouchThatBeginsMovesEvenlyAndEndsInScreenPixels()
    {
        using var driver = new HeadlessDriver(frameSeconds: 0.1, width: 400, height: 800);
        var seen = new List<Touch>();
        driver.Scene.CreateObject("probe").AddComponent<TouchProbe>().Seen = seen;
        // Frames counts the moves. The touch beginning and ending take one frame each, so 4 moves
        // make 6 frames.
        driver.Drag(new Vector2(100, 200), new Vector2(300, 600), frames: 4);

        Assert.Equal(6, driver.Frame);
        Assert.Equal(
            [TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended],
            seen.Select(t => t.Phase));
        // The way is (200, 400) over 4 moves, (50, 100) a frame. The end repeats the last position
        // instead of moving further.
        Assert.Equal(
            [new(100, 200), new(150, 300), new(200, 400), new(250, 500), new(300, 600), new(300, 600)],
            seen.Select(t => t.Position));
    }

    [Fact]
    public void TheDriversSceneAndHostAreCurrentBetweenFramesAndItsEndedSceneIsNot()
    {
        // Declared outside the block so that the scene can still be examined after the driver is
        // disposed.
        HostContext? host;
        Scene scene;
        using (var driver = new HeadlessDriver())
        {
            scene = driver.Scene;
            host = driver.Host;
            Assert.Same(scene, Scene.Current);
            Assert.Same(host, HostContext.Current);
            Assert.Same(host, scene.Host);
            driver.Step(2);
            Assert.Same(scene, Scene.Current);
        }

        Assert.True(scene.IsEnded);
        Assert.Null(Scene.Current);
    }

    [Fact]
    public void ADragOfANamedElementStartsAtItsCentre()
    {
        var rig = new UIRig();
        var image = UIFactory.CreateImage("Handle", rig.Root, new Vector2(100f, 100f));
        image.Object.AddComponent<DragCounter>();
        // Runs a frame before the centre is asked for, so the new element has been through one by
        // then.
        rig.Frame();
        var centre = rig.Host.CentreOf("Handle");
        var seen = new List<Touch>();
        rig.Host.Scene.CreateObject("probe").AddComponent<TouchProbe>().Seen = seen;
        rig.Host.DragElement("Handle", new Vector2(0f, 60f), frames: 3);

        Assert.Equal(centre, seen[0].Position);
        Assert.Equal(centre + new Vector2(0f, 60f), seen[^1].Position);
        // Three moves give three drag calls; the frames where the touch begins and ends add none.
        Assert.Equal(3, image.Object.GetComponent<DragCounter>()!.Drags);
        // A name that is not found is an error that quotes the name, not a drag that silently does
        // nothing.
        Assert.Contains("\"Nothing\"", Assert.Throws<InvalidOperationException>(() => rig.Host.DragElement("Nothing", Vector2.One)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Notes the first touch of each frame and skips frames without one, so the list holds one
    /// entry per frame of a drag.
    /// </summary>
    private sealed class TouchProbe : Component
    {
        public List<Touch> Seen { get; set; } = new();

        protected internal override void OnUpdate()
        {
            var reader = InputReader.Of(Scene);
            if (reader.TouchCount > 0)
            {
                Seen.Add(reader.GetTouch(0));
            }
        }
    }

    private sealed class DragCounter : Component, IDragTarget
    {
        public int Drags { get; private set; }

        public void OnDrag(PointerEventData data) => Drags++;
    }
}
