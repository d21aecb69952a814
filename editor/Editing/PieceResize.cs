using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;

namespace KitchenFling.Editor.Editing;

/// <summary>
/// Resizing one piece by one of its handles: which handles a kind has and where they are (in the piece's own frame),
/// and the piece a handle dragged to a point makes (its size on the size grid, within the ranges the level reader
/// takes, the opposite edge staying where it was).
/// </summary>
public static class PieceResize
{
    /// <summary>The resize handles of <paramref name="piece"/> with their places in its own frame (relative to its pivot).</summary>
    public static IReadOnlyList<(Handle Handle, Vector2 Local)> Handles(LevelPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var (min, max) = PieceShape.LocalBox(piece);
        var mid = (min + max) * 0.5f;
        return piece switch
        {
            BlockPiece => [(Handle.Left, new Vector2(min.X, mid.Y)), (Handle.Right, new Vector2(max.X, mid.Y)), (Handle.Bottom, new Vector2(mid.X, min.Y)), (Handle.Top, new Vector2(mid.X, max.Y))],
            JellyPiece => [(Handle.Left, new Vector2(min.X, mid.Y)), (Handle.Right, new Vector2(max.X, mid.Y))],
            ShelfPiece s => [(s.HingeLeft ? Handle.Right : Handle.Left, new Vector2(s.HingeLeft ? max.X : min.X, mid.Y)), (Handle.Top, new Vector2(mid.X, max.Y))],
            FanPiece f => [(Handle.StreamLength, new Vector2(0f, 0.4f + f.Length)), (Handle.StreamWidth, new Vector2(f.Width * 0.5f, 0.4f + (f.Length * 0.5f)))],
            _ => [],
        };
    }

    /// <summary>
    /// <paramref name="start"/> with <paramref name="handle"/> dragged to <paramref name="world"/> (world units): the
    /// size snapped to <paramref name="grid"/> (the fine step with <paramref name="bypass"/>) and kept within the
    /// reader's range, the opposite edge where it was.
    /// </summary>
    public static LevelPiece Drag(LevelPiece start, Handle handle, Vector2 world, EditorGrid grid, bool bypass)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(grid);
        var local = PieceShape.ToLocal(start, world);
        var (min, max) = PieceShape.LocalBox(start);
        switch (start)
        {
            case BlockPiece b:
                {
                    var (size, shift) = Edge(handle, local, min, max, grid, bypass, 0.05f, 100f);
                    return b with { Size = size, Position = Tidy(b.Position + PieceShape.Turn(shift, b.Angle), grid) };
                }

            case JellyPiece j when handle is Handle.Left or Handle.Right:
                {
                    var (size, shift) = Edge(handle, local, min, max, grid, bypass, 0.2f, 20f);
                    return j with { Width = size.X, Position = Tidy(j.Position + PieceShape.Turn(shift, j.Angle), grid) };
                }

            case ShelfPiece s when handle is Handle.Left or Handle.Right:
                {
                    // The hinge stays: the board's middle is half the new width away from it.
                    var w = Math.Clamp(grid.SnapSize(MathF.Abs(local.X), bypass), 0.2f, 20f);
                    var hinge = PieceShape.HingeOf(s);
                    return s with { Size = s.Size with { X = w }, Position = Tidy(hinge + new Vector2((s.HingeLeft ? 1f : -1f) * w * 0.5f, 0f), grid) };
                }

            case ShelfPiece s when handle == Handle.Top:
                return s with { Size = s.Size with { Y = Math.Clamp(grid.SnapSize(MathF.Abs(local.Y) * 2f, bypass), 0.05f, 5f) } };
            case FanPiece f when handle == Handle.StreamLength:
                return f with { Length = Math.Clamp(grid.SnapSize(local.Y - 0.4f, bypass), 0.5f, 50f) };
            case FanPiece f when handle == Handle.StreamWidth:
                return f with { Width = Math.Clamp(grid.SnapSize(MathF.Abs(local.X) * 2f, bypass), 0.2f, 20f) };
            default:
                return start;
        }
    }

    // The new size of a box whose edge follows the pointer, and how far its middle moves (in its own frame).
    private static (Vector2 Size, Vector2 Shift) Edge(Handle handle, Vector2 local, Vector2 min, Vector2 max, EditorGrid grid, bool bypass, float least, float most)
    {
        var size = max - min;
        var lo = min;
        var hi = max;
        switch (handle)
        {
            case Handle.Right:
                size.X = Math.Clamp(grid.SnapSize(local.X - min.X, bypass), least, most);
                hi.X = min.X + size.X;
                break;
            case Handle.Left:
                size.X = Math.Clamp(grid.SnapSize(max.X - local.X, bypass), least, most);
                lo.X = max.X - size.X;
                break;
            case Handle.Top:
                size.Y = Math.Clamp(grid.SnapSize(local.Y - min.Y, bypass), least, most);
                hi.Y = min.Y + size.Y;
                break;
            case Handle.Bottom:
                size.Y = Math.Clamp(grid.SnapSize(max.Y - local.Y, bypass), least, most);
                lo.Y = max.Y - size.Y;
                break;
        }

        return (size, ((lo + hi) * 0.5f) - ((min + max) * 0.5f));
    }

    private static Vector2 Tidy(Vector2 p, EditorGrid grid) => new(EditorGrid.Snap(p.X, grid.FineStep / 10m), EditorGrid.Snap(p.Y, grid.FineStep / 10m));
}
