using System.Globalization;
using System.Numerics;

namespace KitchenFling.Editor.Editing;

/// <summary>
/// The editor's grids: positions and sizes snap to <see cref="PositionStep"/> and <see cref="SizeStep"/> world units,
/// angles to <see cref="AngleStep"/> degrees; with the bypass key held they go to <see cref="FineStep"/> units and
/// <see cref="FineAngleStep"/> degrees instead, about a pixel. Values are worked out in decimal from their shortest
/// written form, so a snapped value is written as the grid reads ("1.2", never "1.2000000477").
/// </summary>
public sealed record EditorGrid
{
    /// <summary>The grid of positions, world units.</summary>
    public decimal PositionStep { get; init; } = 0.1m;

    /// <summary>The grid of sizes (width, height, a fan's length), world units.</summary>
    public decimal SizeStep { get; init; } = 0.1m;

    /// <summary>The grid of angles, degrees.</summary>
    public decimal AngleStep { get; init; } = 15m;

    /// <summary>The step of positions and sizes with the grid bypassed, world units.</summary>
    public decimal FineStep { get; init; } = 0.01m;

    /// <summary>The step of angles with the grid bypassed, degrees.</summary>
    public decimal FineAngleStep { get; init; } = 1m;

    /// <summary>A position snapped to the grid (or to the fine step when <paramref name="bypass"/>).</summary>
    public Vector2 SnapPosition(Vector2 p, bool bypass) => new(Snap(p.X, bypass ? FineStep : PositionStep), Snap(p.Y, bypass ? FineStep : PositionStep));

    /// <summary>A size snapped to the size grid (or to the fine step when <paramref name="bypass"/>).</summary>
    public float SnapSize(float size, bool bypass) => Snap(size, bypass ? FineStep : SizeStep);

    /// <summary>An angle snapped to the angle grid (or to the fine step), brought into -180..180 degrees.</summary>
    public float SnapAngle(float degrees, bool bypass) => Snap(Normalize(degrees), bypass ? FineAngleStep : AngleStep);

    /// <summary>The step a nudge moves by: the grid's, or the fine step with the bypass key held.</summary>
    public decimal NudgeStep(bool bypass) => bypass ? FineStep : PositionStep;

    /// <summary><paramref name="value"/> rounded to the nearest multiple of <paramref name="step"/> (halves away from zero).</summary>
    public static float Snap(float value, decimal step)
    {
        if (!float.IsFinite(value) || step <= 0m)
        {
            return value;
        }

        return (float)(Math.Round(Exact(value) / step, MidpointRounding.AwayFromZero) * step);
    }

    /// <summary><paramref name="a"/> + <paramref name="b"/>, worked out in decimal from the shortest written forms.</summary>
    public static float Add(float a, float b) => (float)(Exact(a) + Exact(b));

    /// <summary><paramref name="a"/> − <paramref name="b"/>, worked out in decimal from the shortest written forms.</summary>
    public static float Subtract(float a, float b) => (float)(Exact(a) - Exact(b));

    /// <summary><paramref name="a"/> + <paramref name="b"/> per axis (see <see cref="Add(float, float)"/>).</summary>
    public static Vector2 Add(Vector2 a, Vector2 b) => new(Add(a.X, b.X), Add(a.Y, b.Y));

    /// <summary><paramref name="a"/> − <paramref name="b"/> per axis (see <see cref="Subtract(float, float)"/>).</summary>
    public static Vector2 Subtract(Vector2 a, Vector2 b) => new(Subtract(a.X, b.X), Subtract(a.Y, b.Y));

    /// <summary>An angle brought into -180..180 degrees (180 stays 180).</summary>
    public static float Normalize(float degrees)
    {
        if (!float.IsFinite(degrees))
        {
            return 0f;
        }

        var d = degrees % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }

        return d;
    }

    /// <summary>
    /// Where a move puts each piece: the piece under the pointer (<paramref name="anchor"/>) goes to its start plus
    /// <paramref name="drag"/> snapped to the grid, and every other piece moves by the same amount, so pieces keep their
    /// places to one another (one that was off the grid stays off it by as much).
    /// </summary>
    public Vector2[] Move(IReadOnlyList<Vector2> starts, int anchor, Vector2 drag, bool bypass)
    {
        ArgumentNullException.ThrowIfNull(starts);
        var target = SnapPosition(starts[anchor] + drag, bypass);
        var delta = Subtract(target, starts[anchor]);
        var moved = new Vector2[starts.Count];
        for (var i = 0; i < starts.Count; i++)
        {
            moved[i] = i == anchor ? target : Add(starts[i], delta);
        }

        return moved;
    }

    /// <summary>The steps as a level maker reads them: "Grid 0.1 units, 15 deg, sizes 0.1 | Ctrl held: 0.01 units, 1 deg".</summary>
    public string Describe(string bypassKey) => string.Create(
        CultureInfo.InvariantCulture,
        $"Grid {PositionStep} units, {AngleStep} deg, sizes {SizeStep} | {bypassKey} held: {FineStep} units, {FineAngleStep} deg");

    private static decimal Exact(float value) => decimal.Parse(value.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
}
