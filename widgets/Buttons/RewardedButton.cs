
using Tovenrik.Runtime.UI;

namespace Tovenrik.Widgets.Buttons;

/// <summary>
/// A <see cref="GenericButton"/> with a moving shine: the <see cref="ShineEffect"/> on the same object sweeps across
/// it once every 2 s (<see cref="ShinyEffectSpeed"/> sweeps per scaled second) while it is interactable, and rests at
/// location 0 while it is disabled.
/// </summary>
public class RewardedButton : GenericButton
{
    /// <summary>Sweeps per scaled second.</summary>
    public const float ShinyEffectSpeed = 0.5f;

    private ShineEffect? _shinyEffect;

    /// <summary>The shine found on the first frame, or null.</summary>
    public ShineEffect? ShinyEffect => _shinyEffect;

    protected override void OnStart() => _shinyEffect = GetComponent<ShineEffect>();

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_shinyEffect is null)
        {
            return;
        }

        _shinyEffect.Location = IsInteractable()
            ? (_shinyEffect.Location + (Scene.Time.DeltaTime * ShinyEffectSpeed)) % 1f
            : 0f;
        _shinyEffect.SetDirty();
    }
}
