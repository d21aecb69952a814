namespace Tovenrik.Runtime;

/// <summary>What the window backend draws each frame, in order: world renderer (with world drawers), screen drawers, immediate pass.</summary>
public sealed class DrawRegistry
{
    private readonly List<IWorldDrawer> world = new();
    private readonly List<IScreenDrawer> screen = new();
    private bool worldSorted = true;
    private bool screenSorted = true;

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
            if (!worldSorted)
            {
                world.Sort(static (a, b) => a.DrawOrder.CompareTo(b.DrawOrder));
                worldSorted = true;
            }

            return world;
        }
    }

    public IReadOnlyList<IScreenDrawer> ScreenDrawers
    {
        get
        {
            if (!screenSorted)
            {
                screen.Sort(static (a, b) => a.DrawOrder.CompareTo(b.DrawOrder));
                screenSorted = true;
            }

            return screen;
        }
    }

    public void Add(IWorldDrawer d)
    {
        if (!world.Contains(d))
        {
            world.Add(d);
            worldSorted = false;
        }
    }

    public void Remove(IWorldDrawer d) => world.Remove(d);

    public void Add(IScreenDrawer d)
    {
        if (!screen.Contains(d))
        {
            screen.Add(d);
            screenSorted = false;
        }
    }

    public void Remove(IScreenDrawer d) => screen.Remove(d);

    /// <summary>Call after a drawer's <c>DrawOrder</c> changed.</summary>
    public void Resort()
    {
        worldSorted = false;
        screenSorted = false;
    }
}
