using System.Numerics;

namespace KitchenFling.Demos.Gallery;

/// <summary>
/// One page of the widget gallery. A page is found by reflection: derive a public, non-abstract class from this one
/// (with a parameterless constructor) in the app and it appears, ordered by <see cref="Order"/>.
/// </summary>
/// <remarks>
/// <see cref="Build"/> runs each time the page is shown and again when the window turns between portrait and
/// landscape; everything under <see cref="GalleryContext.Root"/> is destroyed when the page is left, so a page keeps
/// its state in the objects it builds (drivers are components added with <see cref="GalleryContext.AddDriver{T}"/>).
/// </remarks>
public abstract class GalleryPage
{
    private readonly Vector2 _cellSize;
    private readonly string[] _cellNames;

    /// <summary>
    /// A page titled <paramref name="title"/>, sorted by <paramref name="order"/>, with one cell per name in
    /// <paramref name="cellNames"/>, each a content box of <paramref name="cellSize"/> canvas units.
    /// </summary>
    protected GalleryPage(string title, double order, Vector2 cellSize, params string[] cellNames)
    {
        ArgumentNullException.ThrowIfNull(cellNames);
        Title = title;
        Order = order;
        this._cellSize = cellSize;
        this._cellNames = cellNames;
    }

    /// <summary>The heading shown above the page.</summary>
    public string Title { get; }

    /// <summary>Sort key, ascending: the widget library's section number (6.1 to 6.9; section 6.10 sorts last as 6.99); ties are ordered by title.</summary>
    public double Order { get; }

    /// <summary>Builds the page under <paramref name="context"/>'s root: lays out its cells, then fills them.</summary>
    public void Build(GalleryContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Fill(context, context.Cells(_cellSize, _cellNames));
    }

    /// <summary>Builds the page's widgets into <paramref name="cells"/> (one per cell name, in order).</summary>
    protected abstract void Fill(GalleryContext context, GalleryCell[] cells);
}
