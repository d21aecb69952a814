namespace Tovenrik.Runtime.Platform;

/// <summary>
/// Fits a remembered window to the monitor it opens on. A size larger than the monitor on either side is scaled down,
/// keeping its aspect, to <see cref="FillShare"/> of the monitor (room for the window's frame and the desktop's
/// panels) and centred on it; a size that fits is kept, and its place is moved just enough to lie wholly on the
/// monitor. The monitor is the one under the middle of the remembered window, else the one the window library
/// opened the window on.
/// </summary>
public static class WindowFit
{
    /// <summary>Share of the monitor's width and height a window too large for it is scaled down to.</summary>
    public const float FillShare = 0.9f;

    /// <summary>Smallest width and height a window is given, pixels.</summary>
    public const int MinSide = 240;

    /// <summary>
    /// Where a window of <paramref name="width"/> x <paramref name="height"/> pixels, remembered at
    /// <paramref name="position"/> (null: no place remembered), opens among <paramref name="monitors"/>;
    /// <paramref name="currentMonitor"/> is the index of the monitor the window library chose. Without a known
    /// monitor the window is left as remembered.
    /// </summary>
    public static WindowPlacement Fit(int width, int height, (int X, int Y)? position, IReadOnlyList<MonitorArea> monitors, int currentMonitor)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        width = Math.Max(MinSide, width);
        height = Math.Max(MinSide, height);
        var monitor = Pick(width, height, position, monitors, currentMonitor);
        if (monitor is not { } m)
        {
            return new WindowPlacement(width, height, position);
        }

        if (width > m.Width || height > m.Height)
        {
            var scale = Math.Min(m.Width * FillShare / width, m.Height * FillShare / height);
            var w = Math.Max(MinSide, (int)Math.Round(width * scale));
            var h = Math.Max(MinSide, (int)Math.Round(height * scale));
            return new WindowPlacement(w, h, (m.X + ((m.Width - w) / 2), m.Y + ((m.Height - h) / 2)));
        }

        if (position is not { } p)
        {
            return new WindowPlacement(width, height, null);
        }

        var x = Math.Clamp(p.X, m.X, m.X + m.Width - width);
        var y = Math.Clamp(p.Y, m.Y, m.Y + m.Height - height);
        return new WindowPlacement(width, height, (x, y));
    }

    private static MonitorArea? Pick(int width, int height, (int X, int Y)? position, IReadOnlyList<MonitorArea> monitors, int currentMonitor)
    {
        if (position is { } p)
        {
            var cx = p.X + (width / 2);
            var cy = p.Y + (height / 2);
            foreach (var m in monitors)
            {
                if (m.IsKnown && m.Contains(cx, cy))
                {
                    return m;
                }
            }
        }

        if (currentMonitor >= 0 && currentMonitor < monitors.Count && monitors[currentMonitor].IsKnown)
        {
            return monitors[currentMonitor];
        }

        foreach (var m in monitors)
        {
            if (m.IsKnown)
            {
                return m;
            }
        }

        return null;
    }
}
