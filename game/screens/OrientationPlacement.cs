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

    public UIRect Rect = null!;

    public Placement Portrait;

    public Placement Landscape;

    /// <summary>True while the landscape placement is applied.</summary>
    public bool IsLandscape { get; private set; }

    /// <summary>
    /// Canvas units the rectangle is raised above its placement (0 by default), to keep it clear of a bar along the
    /// window's bottom (see <see cref="LevelClearance"/>); applied at once.
    /// </summary>
    public float Lift
    {
        get => _lift;
        set
        {
            var lift = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (MathF.Abs(lift - _lift) > 0.01f)
            {
                _lift = lift;
                _applied = false;
                Apply();
            }
        }
    }

    private bool _applied;
    private float _lift;

    protected override void OnStart() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        var canvas = Rect.Canvas;
        if (canvas is null)
        {
            return;
        }

        canvas.RefreshSize();
        var wide = canvas.Size.X > canvas.Size.Y;
        if (_applied && wide == IsLandscape)
        {
            return;
        }

        _applied = true;
        IsLandscape = wide;
        var p = wide ? Landscape : Portrait;
        Rect.SetAnchors(p.Anchor, p.Anchor, p.Pivot);
        Rect.AnchoredPosition = p.Position + new Vector2(0f, _lift);
    }
}
