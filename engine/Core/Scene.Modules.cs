
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime.Tweening;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Runtime;

// The engine's modules, all installed here when the scene is made; each module's Of(scene) only looks its module up.
public sealed partial class Scene
{
    /// <summary>
    /// Installs the engine's modules in the frame steps they serve: the input reader (<see cref="FrameStep.Input"/>),
    /// the physics world (<see cref="FrameStep.Physics"/>), the interface system (<see cref="FrameStep.PointerEvents"/>,
    /// layout in <see cref="FrameStep.LateCallsAndLayout"/>, the interface hit test) and the tween runner
    /// (<see cref="FrameStep.Tweens"/>). A test may replace any of them through its property afterwards.
    /// </summary>
    private void InstallModules()
    {
        InputModule = new InputReader(this);

        var physics = PhysicsWorld.Create(this);
        SetService(physics);
        PhysicsModule = physics;

        var ui = UISystem.Create(this);
        SetService(ui);
        PointerModule = ui.Pointer;
        LayoutModule = ui;
        InterfaceHitTest = ui;

        var tweens = TweenRunner.Create(this);
        SetService(tweens);
        TweenModule = tweens;
    }

    /// <summary>The module of type <typeparamref name="T"/> installed when the scene was made.</summary>
    internal T Module<T>()
        where T : class =>
        FindService<T>() ?? throw new InvalidOperationException($"The scene has no {typeof(T).Name}.");
}
