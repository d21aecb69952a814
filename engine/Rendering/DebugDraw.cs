using System.Numerics;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Tovenrik.Runtime.Rendering;

/// <summary>
/// Debug lines drawn in the world (world units) inside the camera pass, one service per scene (<see cref="For"/>).
/// A line stays for <c>duration</c> seconds on scaled game time by default, so lines stay put while the game is paused
/// (time scale 0); pass <c>unscaledTime: true</c> to let a line expire on unscaled (real) time instead. A duration of 0
/// (or less) shows the line for the frame it was added in only. Expired lines are dropped when lines are drawn or added,
/// so headless runs, which never draw, do not pile them up.
/// </summary>
public sealed class DebugDraw : IWorldDrawer
{
    private readonly Scene _scene;
    private Line[] _lines = new Line[256];
    private int _count;

    private DebugDraw(Scene scene)
    {
        this._scene = scene;
        scene.Drawing.Add(this);
    }

    /// <summary>Draws after the meshes and most other world drawers.</summary>
    public int DrawOrder => 1000;

    /// <summary>Lines still showing (expired ones are dropped first).</summary>
    public int LineCount
    {
        get
        {
            Prune();
            return _count;
        }
    }

    /// <summary>The scene's debug lines; made and registered with the scene's drawing on first use.</summary>
    public static DebugDraw For(Scene scene) => scene.GetService(static s => new DebugDraw(s));

    /// <summary>A line from <paramref name="start"/> to <paramref name="end"/> (world units), visible for <paramref name="duration"/> seconds.</summary>
    public void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool unscaledTime = false)
    {
        if (_count == _lines.Length)
        {
            Prune();
            if (_count == _lines.Length)
            {
                Array.Resize(ref _lines, _lines.Length * 2);
            }
        }

        var t = _scene.Time;
        var now = unscaledTime ? t.UnscaledTotalTime : t.TotalTime;
        _lines[_count++] = new Line(start, end, color, t.FrameCount, now + Math.Max(0f, duration), duration > 0f, unscaledTime);
    }

    /// <summary>Each visible line as (start, end, colour), in the order added; for tools and tests.</summary>
    public void ForEachLine(Action<Vector3, Vector3, Color> visit)
    {
        Prune();
        for (var i = 0; i < _count; i++)
        {
            visit(_lines[i].Start, _lines[i].End, _lines[i].Color);
        }
    }

    /// <summary>Removes every line.</summary>
    public void Clear() => _count = 0;

    public void DrawInWorld(Scene scene)
    {
        Prune();
        for (var i = 0; i < _count; i++)
        {
            ref var l = ref _lines[i];
            var c = l.Color;
            RL.DrawLine3D(l.Start, l.End, new RColor(Texture.ToByte(c.R), Texture.ToByte(c.G), Texture.ToByte(c.B), Texture.ToByte(c.A)));
        }
    }

    private void Prune()
    {
        var t = _scene.Time;
        var frameNow = t.FrameCount;
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var l = ref _lines[i];
            var alive = l.Timed
                ? (l.Unscaled ? t.UnscaledTotalTime : t.TotalTime) < l.EndTime
                : l.Frame == frameNow;
            if (alive)
            {
                _lines[w++] = l;
            }
        }

        _count = w;
    }

    private readonly record struct Line(Vector3 Start, Vector3 End, Color Color, long Frame, double EndTime, bool Timed, bool Unscaled);
}
