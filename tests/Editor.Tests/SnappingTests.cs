/*
 * Pins down the editor grid's rounding with tables of inputs and exact results, without opening an
 * editor. Move snaps one piece and shifts the rest by the same amount, SnapAngle rounds and wraps
 * degrees, and Snap is checked through the number text written to level files.
 */
using System.Numerics;
using KitchenFling.Editor.Editing;

namespace KitchenFling.Editor.Tests;

public sealed class SnappingTests
{
    // The piece under the pointer lands on the grid; the others move by as much, keeping their places to it.
    [Theory]
    [InlineData(0f, 0f, 2.8f, 1.04f, 0.04f, 0.06f, false, 0f, 0.1f, 2.8f, 1.14f)]
    [InlineData(0.4f, 1.15f, 2.8f, 1.04f, 0.93f, 1.26f, false, 1.3f, 2.4f, 3.7f, 2.29f)]
    [InlineData(0.4f, 1.15f, 2.8f, 1.04f, -0.05f, -0.05f, false, 0.4f, 1.1f, 2.8f, 0.99f)]
    [InlineData(0.4f, 1.15f, 2.8f, 1.04f, 0.004f, 0.006f, true, 0.4f, 1.16f, 2.8f, 1.05f)]
    [InlineData(0.4f, 1.15f, 2.8f, 1.04f, 0.1234f, -0.0567f, true, 0.52f, 1.09f, 2.92f, 0.98f)]
    [InlineData(-3.35f, -0.25f, -0.9f, 0.99f, 0f, 0f, false, -3.4f, -0.3f, -0.95f, 0.94f)]
    public void AMoveSnapsThePieceUnderThePointerAndTheOthersFollow(float ax, float ay, float bx, float by, float dx, float dy, bool bypass, float ex, float ey, float ox, float oy)
    {
        var grid = new EditorGrid();
        // Index 0 is the held piece. In the second row its x goes 0.4 + 0.93 = 1.33, snapped to
        // 1.3, a shift of 0.9; the other piece goes from 2.8 to 3.7 and stays off the grid. With
        // bypass the step is 0.01 instead of 0.1: 1.156 becomes 1.16.
        var moved = grid.Move([new Vector2(ax, ay), new Vector2(bx, by)], 0, new Vector2(dx, dy), bypass);
        // Exact comparison without tolerance, so leftover float error in the sums would fail. The
        // last row has no movement at all, yet -3.35 still snaps to -3.4.
        Assert.Equal(new Vector2(ex, ey), moved[0]);
        Assert.Equal(new Vector2(ox, oy), moved[1]);
    }

    /// <summary>
    /// The step is 15 degrees, or 1 with bypass. Halves round away from zero (-7.5 gives -15), and
    /// results wrap to above -180 up to and including 180: 190 snaps to 195, which becomes -165,
    /// and -180 becomes 180.
    /// </summary>
    [Theory]
    [InlineData(22f, false, 15f)]
    [InlineData(23f, false, 30f)]
    [InlineData(-7.5f, false, -15f)]
    [InlineData(190f, false, -165f)]
    [InlineData(359f, false, 0f)]
    [InlineData(22.6f, true, 23f)]
    [InlineData(-180f, false, 180f)]
    public void AnglesSnapToTheAngleGridWithinAHalfTurn(float degrees, bool bypass, float expected) =>
        Assert.Equal(expected, new EditorGrid().SnapAngle(degrees, bypass));

    /// <summary>
    /// Steps are strings because an attribute cannot hold a decimal. The float 1.05 lies slightly
    /// below 1.05 in binary but must still round up to 1.1, and -0.25 rounds away from zero to
    /// -0.3.
    /// </summary>
    [Theory]
    [InlineData(1.04f, "0.1", "1")]
    [InlineData(1.05f, "0.1", "1.1")]
    [InlineData(-0.25f, "0.1", "-0.3")]
    [InlineData(2.7349f, "0.01", "2.73")]
    [InlineData(9.4f, "0.5", "9.5")]
    public void ASnappedValueIsWrittenAsTheGridReads(float value, string step, string written) =>
        Assert.Equal(written, Game.Flow.LevelFiles.LevelWriter.Number(EditorGrid.Snap(value, decimal.Parse(step, System.Globalization.CultureInfo.InvariantCulture))));
}
