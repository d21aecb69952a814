using System.Numerics;
using Tovenrik.Runtime.Cameras;
using Tovenrik.Runtime.UI;
using Tovenrik.Runtime;

namespace KitchenFling.Game.Screens;

/// <summary>
/// Keeps the level clear of the interface: after the placements of each frame it gathers the interface elements shown
/// over the level (<see cref="ScreenElements"/>, every canvas: the screen of the state, a banner ad), finds the part
/// of the window free of them in which the level can be largest, and has the camera rig frame the level there. A new
/// level or window size is framed at once; a change of screen over the same level (the menu giving way to play)
/// glides there in <see cref="GlideSeconds"/>; while a modal screen is up (a pop-up, a result screen, a full-screen
/// ad: they dim the level on purpose) the framing stays as it was. Controls listed in <see cref="KeptAboveBars"/> are
/// lifted first above any bar along the window's bottom edge drawn by another canvas (a banner ad).
/// </summary>
public sealed class LevelClearance : Component
{
    private readonly List<Rect> _elements = new();
    private readonly List<Rect> _previous = new();
    private readonly List<Rect> _bars = new();
    private readonly List<float> _xs = new();
    private readonly List<(float Low, float High)> _blocked = new();
    private Vector2 _previousScreen;
    private float _previousAspect;
    private SceneObject? _previousLevel;
    private Rect _from;
    private Rect _to;
    private float _glide = 1f;

    /// <summary>The rig that frames the level, set in the scene.</summary>
    public CameraRig Rig = null!;

    /// <summary>The level manager whose levels are framed, set in the scene.</summary>
    public KitchenFling.Game.Flow.LevelManager LevelManager = null!;

    /// <summary>Seconds of real time the framing takes to glide to a new screen's free part of the window.</summary>
    public float GlideSeconds { get; set; } = 0.35f;

    /// <summary>The game's own canvases, never taken for a bar along the bottom (set in the scene).</summary>
    public List<Canvas> OwnCanvases { get; } = new();

    /// <summary>Placements kept clear above bars along the window's bottom edge.</summary>
    public List<OrientationPlacement> KeptAboveBars { get; } = new();

    /// <summary>Space kept between the level's framing and any element, as a share of the window's shorter side.</summary>
    public float GapShare { get; set; } = 0.015f;

    /// <summary>Space kept between a lifted control and the bar below it, canvas units.</summary>
    public float BarGap { get; set; } = 24f;

    /// <summary>The part of the window clear of the interface, pixels (origin bottom left), as of the last change.</summary>
    public Rect FreeArea { get; private set; }

    /// <summary>True while the framing glides from one screen's free part to the next.</summary>
    public bool IsGliding => _glide < 1f;

    /// <summary>
    /// Share of the window's height along its top and bottom edges taken for a bar: an element lying wholly within it
    /// (the row of corner buttons and labels at the top) is taken to span the window's width, so the level stays under
    /// the row, in the middle, rather than slipping up between two of its buttons off to one side.
    /// </summary>
    public const float EdgeBandShare = 0.15f;

    /// <summary>
    /// The part of a window of <paramref name="screen"/> pixels, clear of <paramref name="elements"/> grown by
    /// <paramref name="gap"/>, in which a picture of <paramref name="aspect"/> (width over height) is largest; the whole
    /// window when nothing is in the way. Elements within the bands along the top and bottom edges
    /// (<see cref="EdgeBandShare"/>) count as bars across the window. Ties go to the larger part.
    /// </summary>
    public static Rect FindFreeArea(Vector2 screen, IReadOnlyList<Rect> elements, float aspect, float gap, List<float>? scratchXs = null, List<(float Low, float High)>? scratchBlocked = null)
    {
        ArgumentNullException.ThrowIfNull(elements);
        aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
        var xs = scratchXs ?? new List<float>();
        var blocked = scratchBlocked ?? new List<(float, float)>();
        xs.Clear();
        xs.Add(0f);
        xs.Add(screen.X);
        for (var i = 0; i < elements.Count; i++)
        {
            var e = AsBar(elements[i], screen);
            xs.Add(Math.Clamp(e.XMin - gap, 0f, screen.X));
            xs.Add(Math.Clamp(e.XMax + gap, 0f, screen.X));
        }

        var best = new Rect(0f, 0f, screen.X, screen.Y);
        var bestSize = -1f;
        var bestArea = -1f;
        for (var a = 0; a < xs.Count; a++)
        {
            for (var b = 0; b < xs.Count; b++)
            {
                var left = xs[a];
                var right = xs[b];
                if (right - left < 1f)
                {
                    continue;
                }

                // What stands in the way of this column, as spans of height; the gaps between them are candidates.
                blocked.Clear();
                for (var i = 0; i < elements.Count; i++)
                {
                    var e = AsBar(elements[i], screen);
                    if (e.XMin - gap < right && e.XMax + gap > left)
                    {
                        blocked.Add((e.YMin - gap, e.YMax + gap));
                    }
                }

                blocked.Sort(static (p, q) => p.Low.CompareTo(q.Low));
                var bottom = 0f;
                for (var i = 0; i <= blocked.Count; i++)
                {
                    var top = i < blocked.Count ? Math.Clamp(blocked[i].Low, 0f, screen.Y) : screen.Y;
                    if (top - bottom >= 1f)
                    {
                        var width = right - left;
                        var height = top - bottom;
                        var size = MathF.Min(width / aspect, height);
                        var area = width * height;
                        if (size > bestSize + 0.5f || (size > bestSize - 0.5f && area > bestArea))
                        {
                            bestSize = size;
                            bestArea = area;
                            best = Rect.MinMax(left, bottom, right, top);
                        }
                    }

                    if (i < blocked.Count)
                    {
                        bottom = MathF.Max(bottom, Math.Clamp(blocked[i].High, 0f, screen.Y));
                    }
                }
            }
        }

        return best;
    }

    // An element wholly within the band along the top or the bottom edge, as a bar across the window's width.
    private static Rect AsBar(Rect e, Vector2 screen)
    {
        var band = EdgeBandShare * screen.Y;
        return e.YMin >= screen.Y - band || e.YMax <= band ? Rect.MinMax(0f, e.YMin, screen.X, e.YMax) : e;
    }

    protected override void OnLateUpdate()
    {
        var screen = new Vector2(Math.Max(1, Scene.Screen.Width), Math.Max(1, Scene.Screen.Height));
        LiftAboveBars(screen);

        _elements.Clear();
        var modal = false;
        var canvases = UISystem.Of(Scene).Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            modal |= ScreenElements.Collect(canvases[i], _elements, outermost: true);
        }

        var level = LevelManager.currentLevel is { IsDestroyed: false } l ? l : null;
        var aspect = LevelAspect();
        var resized = screen != _previousScreen;
        var rebuilt = !ReferenceEquals(level, _previousLevel);
        var changed = resized || rebuilt || MathF.Abs(aspect - _previousAspect) > 1e-4f || !Same(_elements, _previous);
        if (changed && (!modal || resized || rebuilt))
        {
            _previousScreen = screen;
            _previousAspect = aspect;
            _previousLevel = level;
            _previous.Clear();
            _previous.AddRange(_elements);
            var gap = GapShare * MathF.Min(screen.X, screen.Y);
            FreeArea = FindFreeArea(screen, _elements, aspect, gap, _xs, _blocked);
            var target = new Rect(FreeArea.X / screen.X, FreeArea.Y / screen.Y, FreeArea.Width / screen.X, FreeArea.Height / screen.Y);
            if (target != _to)
            {
                var glide = !resized && !rebuilt && GlideSeconds > 0f && _to.Width > 0f;
                _from = glide ? Rig.ViewArea : target;
                _to = target;
                _glide = glide ? 0f : 1f;
            }
        }

        if (_glide < 1f)
        {
            _glide = MathF.Min(1f, _glide + (Scene.Time.UnscaledDeltaTime / GlideSeconds));
        }

        var k = 1f - ((1f - _glide) * (1f - _glide));
        var area = _glide >= 1f ? _to : new Rect(
            _from.X + ((_to.X - _from.X) * k),
            _from.Y + ((_to.Y - _from.Y) * k),
            _from.Width + ((_to.Width - _from.Width) * k),
            _from.Height + ((_to.Height - _from.Height) * k));
        if (area.Width > 0f && area != Rig.ViewArea)
        {
            Rig.ViewArea = area;
            Rig.SnapNow();
        }
    }

    // The level's width over its height as the rig frames it (its padding included); 1 before there is a level.
    private float LevelAspect()
    {
        if (!Rig.TryGetTargetBounds(out var b))
        {
            return 1f;
        }

        var size = (b.Extents * 2f) + new Vector3(2f * Rig.Padding);
        return size.Y > 1e-3f ? size.X / size.Y : 1f;
    }

    // Lifts each listed control above the bars other canvases draw along the window's bottom edge.
    private void LiftAboveBars(Vector2 screen)
    {
        _bars.Clear();
        var canvases = UISystem.Of(Scene).Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (!OwnCanvases.Contains(canvases[i]))
            {
                ScreenElements.Collect(canvases[i], _bars, outermost: true);
            }
        }

        var barTop = 0f;
        foreach (var r in _bars)
        {
            if (r.YMin <= 1f && r.Width >= screen.X * 0.5f && r.YMax < screen.Y * 0.5f)
            {
                barTop = MathF.Max(barTop, r.YMax);
            }
        }

        foreach (var p in KeptAboveBars)
        {
            if (p is { IsDestroyed: false, Rect.Canvas: { } canvas })
            {
                canvas.RefreshSize();
                var scale = canvas.ScaleFactor;
                var bottomWithoutLift = p.Rect.ScreenRect().YMin - (p.Lift * scale);
                var need = barTop > 0f ? (barTop + (BarGap * scale) - bottomWithoutLift) / scale : 0f;
                p.Lift = MathF.Max(0f, need);
            }
        }
    }

    private static bool Same(List<Rect> a, List<Rect> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            var x = a[i];
            var y = b[i];
            if (MathF.Abs(x.X - y.X) > 0.5f || MathF.Abs(x.Y - y.Y) > 0.5f || MathF.Abs(x.Width - y.Width) > 0.5f || MathF.Abs(x.Height - y.Height) > 0.5f)
            {
                return false;
            }
        }

        return true;
    }
}
