using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Audio;
using Tovenrik.Runtime.Physics;
using Tovenrik.Runtime;

namespace KitchenFling.Game.World;

/// <summary>A wall button: when the player's body hits it, it runs the fan or shelf it drives, once.</summary>
public sealed class MechanicButton : Component
{
    /// <summary>The object the button drives (a fan or a shelf, or a parent of one).</summary>
    public SceneObject? attachedObject;

    /// <summary>The button being pressed.</summary>
    public AnimationPlayer? anim;

    private IRunnable? _runnable;

    /// <summary>Armed until pressed; false from the start when it drives nothing.</summary>
    public bool isActive;

    /// <summary>What the button drives, found on creation.</summary>
    public IRunnable? Runnable => _runnable;

    /// <summary>True once the button was pressed and ran what it drives.</summary>
    public bool WasPressed { get; private set; }

    /// <summary>Presses the button (once per level instance).</summary>
    public void PressedButton()
    {
        if (!isActive)
        {
            return;
        }

        isActive = false;
        WasPressed = true;
        anim?.Play();
        SoundPlayer.Of(Scene).Play(SoundEffect.Click, Transform.Position);
        _runnable?.Run();
    }

    protected override void OnCreate()
    {
        _runnable = attachedObject?.GetComponentInChildren<IRunnable>(includeInactive: true);
        isActive = _runnable is not null;
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.Object.Layer == GameLayers.Brokoli)
        {
            PressedButton();
        }
    }
}
