/*
 * Turns a level's pieces and a list of resting points into one PNG. Draw first has Piece add each
 * piece's shapes to the plot and return its extent, which grows a running min and max; the dots
 * follow as one series per ending, matched through CauseName. Shapes are painted in the order they
 * are added, so the dots lie over the kitchen. The view is set last, from the pieces' extent
 * widened by nearby points, or from the points alone when there are no pieces.
 */
using System.Numerics;
using KitchenFling.Game.Flow.LevelFiles;
using ScottPlot;

namespace KitchenFling.Tools.Report;

/// <summary>
/// A level's picture, drawn from its file as the kitchen looks from the front (blocks, hazards, mechanisms, enemies,
/// coins and the start, in world units), with the places where the body came to rest drawn over it, one dot per try,
/// coloured by how the try ended. Without the level's file (its id names no file in the levels folder) only the dots
/// are drawn.
/// </summary>
public static class LevelPicture
{
    /// <summary>Size of a picture, pixels.</summary>
    public const int Width = 560;

    /// <inheritdoc cref="Width"/>
    public const int Height = 440;

    /// <summary>The picture as PNG bytes.</summary>
    public static byte[] Draw(LevelDefinition? level, IReadOnlyList<RestPoint> points, string title)
    {
        ArgumentNullException.ThrowIfNull(points);
        using var plot = ReportCharts.NewPlot();
        plot.Title(title, size: 13);
        // Inverted infinities let the first extent or point replace both corners. A min.X that is
        // still infinite later means that nothing has set the bounds yet, and both tests below
        // rely on that.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        if (level is not null)
        {
            foreach (var piece in level.Pieces)
            {
                var (lo, hi) = Piece(plot, piece);
                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
            }
        }

        // A point is drawn only under the entry whose name equals its CauseName, so the names in
        // Ends and those CauseName returns have to stay in step.
        foreach (var (name, _, color) in ReportCharts.Ends)
        {
            var xs = new List<double>();
            var ys = new List<double>();
            foreach (var p in points)
            {
                if (CauseName(p.Cause) == name && double.IsFinite(p.X) && double.IsFinite(p.Y))
                {
                    xs.Add(p.X);
                    ys.Add(p.Y);
                }
            }

            // An ending without dots is skipped before the legend item is added, so the legend
            // lists only endings seen in this picture.
            if (xs.Count == 0)
            {
                continue;
            }

            var dots = plot.Add.ScatterPoints(xs.ToArray(), ys.ToArray());
            // The limit counts the points of all endings together, so every series in a picture
            // gets the same size and opacity. Above 400 the dots shrink and fade, and places where
            // many tries ended show as darker patches.
            dots.Color = color.WithAlpha(points.Count > 400 ? 0.35 : 0.75);
            dots.MarkerSize = points.Count > 400 ? 4 : 6;
            dots.MarkerShape = MarkerShape.FilledCircle;
            // The legend item is made by hand with the full colour and a fixed size, so it stays
            // readable when the dots are faint.
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = name, MarkerShape = MarkerShape.FilledCircle, MarkerColor = color, MarkerSize = 8, LineWidth = 0 });
        }

        if (!float.IsInfinity(min.X))
        {
            // A body flung high above the walls or just out at a side still shows; one far away does not widen the view.
            var (lo, hi) = (min - new Vector2(6f, 4f), max + new Vector2(6f, 8f));
            // The limits lo and hi are taken before this loop, so points let in do not stretch
            // them for later ones. With pieces spanning (-5, 0) to (5, 8) the limits are (-11, -4)
            // to (11, 16): a point at (9, 2) moves max.X to 9, while one at (20, 2) leaves the
            // view as it is.
            foreach (var p in points)
            {
                var at = new Vector2((float)p.X, (float)p.Y);
                if (at.X >= lo.X && at.X <= hi.X && at.Y >= lo.Y && at.Y <= hi.Y)
                {
                    min = Vector2.Min(min, at);
                    max = Vector2.Max(max, at);
                }
            }
        }
        else
        {
            // No file: the dots alone, in their own extent.
            foreach (var p in points)
            {
                min = Vector2.Min(min, new Vector2((float)p.X, (float)p.Y));
                max = Vector2.Max(max, new Vector2((float)p.X, (float)p.Y));
            }
        }

        // Reached with neither pieces nor points: a fixed view replaces the infinite bounds, which
        // could not serve as axis limits.
        if (float.IsInfinity(min.X))
        {
            min = new Vector2(-5, -1);
            max = new Vector2(5, 8);
        }

        // The level's bounds with room around, so a body that fell out shows just outside.
        var pad = 1.5f;
        plot.Axes.SetLimits(min.X - pad, max.X + pad, min.Y - pad, max.Y + pad);
        // Keeps a world unit equally long on both axes whatever the shape of the view, so turned
        // boxes keep their right angles.
        plot.Axes.SquareUnits();
        plot.ShowLegend(Alignment.UpperRight);
        plot.Legend.FontSize = 10;
        plot.FigureBackground.Color = Colors.White;
        plot.DataBackground.Color = Color.FromHex("#FBF3E6");
        return plot.GetImageBytes(Width, Height, ImageFormat.Png);
    }

    /// <summary>The name a cause has in the charts' legend ("won", "knife", ...).</summary>
    public static string CauseName(string cause) => cause switch
    {
        "Won" => "won",
        "Knife" => "knife",
        "Blender" => "blender",
        "Pot" => "pot",
        "OutOfBounds" => "out of bounds",
        "Stuck" => "stuck",
        "Left" => "left mid-run",
        "Unrecorded" => "lost, how not recorded",
        _ => "other loss",
    };

    // Draws one piece; returns the extent it covers.
    private static (Vector2 Min, Vector2 Max) Piece(Plot plot, LevelPiece piece)
    {
        var p = piece.Position;
        switch (piece)
        {
            case BlockPiece b:
                Box(plot, p, b.Size, b.Angle, b.Look switch
                {
                    "wall" => Color.FromHex("#DBB78F"),
                    "shelf" => Color.FromHex("#A86E42"),
                    "cabinet" => Color.FromHex("#E69E6B"),
                    _ => Color.FromHex("#85603F"),
                });
                return b.Extent();
            case KnifePiece:
                Box(plot, p + new Vector2(0, 0.15f), new Vector2(0.7f, 0.3f), piece.Angle, Color.FromHex("#6B7077"));
                // The blade runs from 0.3 to 1.5 above the position, starting where the 0.3 high
                // base ends. Turning it about p keeps it attached to the piece's position.
                Box(plot, p + new Vector2(0, 0.9f), new Vector2(0.12f, 1.2f), piece.Angle, Color.FromHex("#BCC4CC"), around: p);
                Label(plot, p + new Vector2(0, 1.8f), "knife");
                return (p - new Vector2(0.5f, 0f), p + new Vector2(0.5f, 1.6f));
            case BlenderPiece:
                Box(plot, p + new Vector2(0, 0.25f), new Vector2(1.5f, 0.5f), piece.Angle, Color.FromHex("#555A60"), around: p);
                Box(plot, p + new Vector2(0, 1.35f), new Vector2(1.4f, 1.7f), piece.Angle, Color.FromHex("#CFE4F2").WithAlpha(0.8), around: p);
                Label(plot, p + new Vector2(0, 2.5f), "blender");
                return (p - new Vector2(0.75f, 0f), p + new Vector2(0.75f, 2.2f));
            case PotPiece:
                Box(plot, p + new Vector2(0, 0.6f), new Vector2(2.2f, 1.1f), piece.Angle, Color.FromHex("#5D6670"), around: p);
                // Added after the pot's body so that it shows on top of it; it covers 0.4 to 1.1
                // of the body's 0.05 to 1.15.
                Box(plot, p + new Vector2(0, 0.75f), new Vector2(1.9f, 0.7f), piece.Angle, Color.FromHex("#8EC1E8"), around: p);
                Label(plot, p + new Vector2(0, 1.5f), "pot");
                return (p - new Vector2(1.1f, 0f), p + new Vector2(1.1f, 1.2f));
            case FanPiece f:
                Box(plot, p + new Vector2(0, 0.2f), new Vector2(1.0f, 0.4f), piece.Angle, Color.FromHex("#4A6D8C"), around: p);
                // The stream starts at the top of the 0.4 high housing, so its centre lies half
                // its length above that. A Length of 5 puts the centre at 2.9 and the far end at
                // 5.4, the height the extent returns.
                Box(plot, p + new Vector2(0, 0.4f + (f.Length / 2)), new Vector2(f.Width, f.Length), piece.Angle, Color.FromHex("#9CC7E8").WithAlpha(0.3), around: p);
                Label(plot, p + new Vector2(0, -0.3f), "fan");
                return (p - new Vector2(f.Width / 2, 0), p + new Vector2(f.Width / 2, 0.4f + f.Length));
            case JellyPiece j:
                Box(plot, p, new Vector2(j.Width, 0.35f), piece.Angle, Color.FromHex("#E86FA0"));
                return (p - new Vector2(j.Width / 2, 0.2f), p + new Vector2(j.Width / 2, 0.2f));
            case ShelfPiece s:
                Box(plot, p, s.Size, piece.Angle, Color.FromHex("#C98B55"));
                // The position is the shelf's centre, hence half the size each way; hazards and
                // fans stand on their position instead.
                return (p - (s.Size / 2), p + (s.Size / 2));
            case ButtonPiece:
                Box(plot, p, new Vector2(0.4f, 0.4f), piece.Angle, Color.FromHex("#D63C3C"));
                return (p - new Vector2(0.2f), p + new Vector2(0.2f));
            case EnemyPiece:
                Dot(plot, p, Color.FromHex("#F2A33A"), 9, MarkerShape.FilledCircle);
                return (p - new Vector2(0.4f), p + new Vector2(0.4f));
            case CoinPiece:
                Dot(plot, p, Color.FromHex("#F5CE2E"), 6, MarkerShape.FilledCircle);
                // A coin counts as a single point; the margin Draw adds around the bounds leaves
                // room for its marker.
                return (p, p);
            case StartPiece:
                Dot(plot, p, Color.FromHex("#2F7D32"), 11, MarkerShape.FilledDiamond);
                Label(plot, p + new Vector2(0, 0.7f), "start");
                return (p - new Vector2(0.4f), p + new Vector2(0.4f));
            default:
                // A kind of piece without a case draws nothing, yet its position still widens the
                // view.
                return (p, p);
        }
    }

    // A rectangle of size, centred at centre and turned by angle degrees about around (its own centre by default).
    private static void Box(Plot plot, Vector2 centre, Vector2 size, float angle, Color color, Vector2? around = null)
    {
        // Parts of one piece pass the same pivot so that they turn together. Positive angles turn
        // counterclockwise: at 90 degrees, a centre 0.9 above the pivot lands 0.9 to its left.
        var pivot = around ?? centre;
        var (sin, cos) = MathF.SinCos(angle * MathF.PI / 180f);
        Vector2 Turn(Vector2 v)
        {
            var d = v - pivot;
            return pivot + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
        }

        var h = size / 2;
        // The corners go round the rectangle in order; swapping two neighbours would make the
        // outline cross itself.
        var corners = new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) }
            .Select(c => Turn(centre + c))
            .Select(c => new Coordinates(c.X, c.Y))
            .ToArray();
        var polygon = plot.Add.Polygon(corners);
        polygon.FillColor = color;
        polygon.LineColor = color.Darken(0.25);
        polygon.LineWidth = 1;
    }

    private static void Dot(Plot plot, Vector2 at, Color color, float size, MarkerShape shape)
    {
        // The size is in pixels, unlike the world units Box takes, so markers look the same
        // however wide the view is.
        var m = plot.Add.Marker(at.X, at.Y, shape, size);
        m.Color = color;
    }

    private static void Label(Plot plot, Vector2 at, string text)
    {
        var t = plot.Add.Text(text, at.X, at.Y);
        t.LabelFontSize = 10;
        t.LabelFontColor = Color.FromHex("#444444");
        t.LabelAlignment = Alignment.MiddleCenter;
    }
}
