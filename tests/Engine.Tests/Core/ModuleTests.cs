/*
 * Checks that a scene's modules (input, physics, pointer, layout, hit test and tweening) exist
 * before game code can ask for them, and that physics copes with a world that starts empty. Probe
 * hands its scene to a callback during creation, the earliest point at which a component runs.
 */
using System.Numerics;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime.Tests.Physics;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Runtime.Tests.Core;

public class ModuleTests
{
    [Fact]
    public void EveryModuleIsInPlaceBeforeAnythingAsksForIt()
    {
        var scene = new Scene();
        var seen = new List<object?>();

        // A creation moment is the earliest code of a game; it finds the modules already serving their steps.
        scene.CreateObject("probe").AddComponent(new Probe(s => seen.AddRange([s.InputModule, s.PhysicsModule, s.PointerModule, s.LayoutModule, s.InterfaceHitTest, s.TweenModule])));

        // These lookups come after the probe has run, so equality shows that they return the
        // modules already in place. The UI system itself fills both the layout and the hit test
        // slots.
        var ui = UISystem.Of(scene);
        Assert.Equal(
            new object?[] { InputReader.Of(scene), PhysicsWorld.Of(scene), ui.Pointer, ui, ui, TweenRunner.Of(scene) },
            seen);
    }

    [Fact]
    public void APhysicsWorldThatStartsEmptyStepsWhatJoinsLater()
    {
        var scene = PhysicsFixture.NewScene();
        PhysicsFixture.Run(scene, 10);
        Assert.Equal(10, PhysicsWorld.Of(scene).StepCount);
        Assert.False(Tovenrik.Runtime.Physics.Physics.Raycast(scene, new Vector3(0, 5, 0), -Vector3.UnitY, out _));

        PhysicsFixture.Ground(scene);
        var ball = PhysicsFixture.Ball(scene, new Vector3(0, 3, 0));
        PhysicsFixture.Run(scene, 150);

        // The 10 empty steps count too: 10 + 150 = 160.
        Assert.Equal(160, PhysicsWorld.Of(scene).StepCount);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(Tovenrik.Runtime.Physics.Physics.Raycast(scene, new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(ball.Object, hit.Collider!.Object);
    }

    private sealed class Probe(Action<Scene> onCreate) : Component
    {
        protected internal override void OnCreate() => onCreate(Scene);
    }
}
