namespace Tovenrik.Runtime;

/// <summary>What the window backend draws each frame, in order: world renderer (with world drawers), screen drawers, immediate pass.</summary>
public sealed class DrawRegistry
{
    private readonly List<IWorldDrawer> _world = new();
    private readonly List<IScreenDrawer> _screen = new();
    private bool _worldSorted = true;
    private bool _screenSorted = true;

    public IWorldRenderer? WorldRenderer { get; set; }

    /// <summary>
    /// True while an opaque screen covers the whole window (a loading screen): the window then skips the world (its
    /// renderer and world drawers, shadows included) and draws only the screen drawers over the cleared background.
    /// </summary>
    public bool WorldCovered { get; set; }

    /// <summary>Background colour cleared before the world is drawn.</summary>
    public Color Background { get; set; } = new(0.96f, 0.9f, 0.8f, 1f);

    public IReadOnlyList<IWorldDrawer> WorldDrawers
    {
        get
        {
            if (!_worldSorted)
            {
                _world.Sort(static (a, b) => a.DrawOrder.CompareTo(b.DrawOrder));
                _worldSorted = true;
            }

            return _world;
        }
    }

    public IReadOnlyList<IScreenDrawer> ScreenDrawers
    {
        get
        {
            if (!_screenSorted)
            {
                _screen.Sort(static (a, b) => a.DrawOrder.CompareTo(b.DrawOrder));
                _screenSorted = true;
            }

            return _screen;
        }
    }

    public void Add(IWorldDrawer d)
    {
        if (!_world.Contains(d))
        {
            _world.Add(d);
            _worldSorted = false;
        }
    }

    public void Remove(IWorldDrawer d) => _world.Remove(d);

    public void Add(IScreenDrawer d)
    {
        if (!_screen.Contains(d))
        {
            _screen.Add(d);
            _screenSorted = false;
        }
    }

    public void Remove(IScreenDrawer d) => _screen.Remove(d);

    /// <summary>Call after a drawer's <c>DrawOrder</c> changed.</summary>
    public void Resort()
    {
        _worldSorted = false;
        _screenSorted = false;
    }
}
