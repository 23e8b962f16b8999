using FlipBeat.Engine;

namespace FlipBeat.Desktop.Hosting;

/// <summary>
/// The window's place and size as the player left them, kept in the save store, and put back on a monitor
/// that is there now: a window saved on a monitor since unplugged, or larger than the one it lands on, comes
/// back whole on one that exists.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";

    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>The saved placement; null when none was saved (the first start keeps the window's own).</summary>
    public static WindowPlacement? Load(IKeyValueStore store)
    {
        var w = store.GetInt(WidthKey);
        var h = store.GetInt(HeightKey);
        return w > 0 && h > 0 ? new WindowPlacement(store.GetInt(XKey), store.GetInt(YKey), w, h) : null;
    }

    public void Save(IKeyValueStore store)
    {
        store.SetInt(XKey, X);
        store.SetInt(YKey, Y);
        store.SetInt(WidthKey, Width);
        store.SetInt(HeightKey, Height);
    }

    /// <summary>
    /// This placement moved onto the monitor it overlaps most (the first when it overlaps none), no larger
    /// than that monitor and wholly on it. Without monitors it is left as it is.
    /// </summary>
    public WindowPlacement OnMonitors(IReadOnlyList<WindowPlacement> monitors)
    {
        if (monitors.Count == 0)
        {
            return this;
        }
        var best = monitors[0];
        var bestArea = 0L;
        foreach (var m in monitors)
        {
            var area = Overlap(m);
            if (area > bestArea)
            {
                best = m;
                bestArea = area;
            }
        }
        var w = Math.Clamp(Width, Math.Min(MinWidth, best.Width), best.Width);
        var h = Math.Clamp(Height, Math.Min(MinHeight, best.Height), best.Height);
        if (bestArea == 0)
        {
            // Nowhere to be seen: centred on the first monitor.
            return new WindowPlacement(best.X + (best.Width - w) / 2, best.Y + (best.Height - h) / 2, w, h);
        }
        var x = Math.Clamp(X, best.X, best.X + best.Width - w);
        var y = Math.Clamp(Y, best.Y, best.Y + best.Height - h);
        return new WindowPlacement(x, y, w, h);
    }

    private long Overlap(WindowPlacement m)
    {
        var w = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
        var h = Math.Min(Y + Height, m.Y + m.Height) - Math.Max(Y, m.Y);
        return w > 0 && h > 0 ? (long)w * h : 0L;
    }
}
