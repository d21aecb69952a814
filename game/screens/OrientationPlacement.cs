using System.Numerics;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// Places a rectangle one way on a portrait canvas and another way on a landscape one (wider than tall), so that
/// controls stay clear of the level, which fills the middle of the window. Checked after all per-frame calls,
/// before the interface layout.
/// </summary>
public sealed class OrientationPlacement : Component
{
    /// <summary>One placement: anchor (fractions of the parent, used for both corners), pivot and anchored position (canvas units).</summary>
    public readonly record struct Placement(Vector2 Anchor, Vector2 Pivot, Vector2 Position);

    public UIRect rect = null!;

    public Placement portrait;

    public Placement landscape;

    /// <summary>True while the landscape placement is applied.</summary>
    public bool IsLandscape { get; private set; }

    private bool applied;

    protected override void OnStart() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        var canvas = rect.Canvas;
        if (canvas is null)
        {
            return;
        }

        canvas.RefreshSize();
        var wide = canvas.Size.X > canvas.Size.Y;
        if (applied && wide == IsLandscape)
        {
            return;
        }

        applied = true;
        IsLandscape = wide;
        var p = wide ? landscape : portrait;
        rect.SetAnchors(p.Anchor, p.Anchor, p.Pivot);
        rect.AnchoredPosition = p.Position;
    }
}
