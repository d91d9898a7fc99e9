using System.Globalization;

namespace Skitter.Platform.Hosts;

/// <summary>A monitor's area on the desktop, in screen pixels from the desktop's top-left corner.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>
/// Where the window sits and how big it is (its drawing area, title bar left out), and whether it
/// fills its monitor. Remembered in the settings store between runs and checked against the
/// monitors there are at the next start, so a window never comes back off-screen or larger than
/// its monitor.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>The settings key the placement is kept under.</summary>
    public const string StoreKey = "window";

    /// <summary>Share of the monitor's height a first window takes: room for the title bar and a task bar.</summary>
    public const float FirstWindowShare = 0.85f;

    /// <summary>Room kept above a window for its title bar, so it can always be taken and moved.</summary>
    public const int TitleBar = 32;

    public string Serialize() => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height},{(Fullscreen ? 1 : 0)}");

    /// <summary>Reads a placement written by <see cref="Serialize"/>; anything else gives false.</summary>
    public static bool TryParse(string text, out WindowPlacement placement)
    {
        placement = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split(',');
        if (parts.Length != 5) return false;
        var n = new int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return false;
        if (n[2] <= 0 || n[3] <= 0 || n[4] is not (0 or 1)) return false;
        placement = new WindowPlacement(n[0], n[1], n[2], n[3], n[4] == 1);
        return true;
    }

    /// <summary>
    /// A first window on <paramref name="monitor"/>: a portrait 9:16 window <see cref="FirstWindowShare"/>
    /// of the monitor's height (never wider than the monitor), centred on it.
    /// </summary>
    public static WindowPlacement First(MonitorArea monitor, int minWidth, int minHeight)
    {
        int h = Math.Max(minHeight, (int)(monitor.Height * FirstWindowShare));
        int w = Math.Max(minWidth, (int)MathF.Round(h * Screen.Width / (float)Screen.Height));
        if (w > monitor.Width) { w = Math.Max(minWidth, monitor.Width); h = Math.Max(minHeight, (int)MathF.Round(w * Screen.Height / (float)Screen.Width)); }
        return Centred(monitor, w, h, false);
    }

    /// <summary>
    /// The placement to open with: the remembered one when it still fits the monitors (shrunk to
    /// its monitor if that is now smaller, moved back onto it if it hung off), otherwise a first
    /// window on the first monitor. No monitors known: the remembered size, or the given fallback.
    /// </summary>
    public static WindowPlacement Choose(WindowPlacement? remembered, IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight, WindowPlacement fallback)
    {
        if (monitors == null || monitors.Count == 0) return remembered ?? fallback;
        if (remembered is not { } r) return First(monitors[0], minWidth, minHeight);
        int best = -1; long bestArea = 0;
        for (int i = 0; i < monitors.Count; i++)
        {
            long area = Overlap(monitors[i], r.X, r.Y, r.Width, r.Height);
            if (area > bestArea) { bestArea = area; best = i; }
        }
        if (best < 0) return First(monitors[0], minWidth, minHeight) with { Fullscreen = r.Fullscreen };
        // Wholly on the monitor it mostly lay on, its title bar included.
        var m = monitors[best];
        int top = m.Height > TitleBar + minHeight ? TitleBar : 0;
        int w = Math.Clamp(r.Width, Math.Min(minWidth, m.Width), m.Width);
        int h = Math.Clamp(r.Height, Math.Min(minHeight, m.Height - top), m.Height - top);
        int x = Math.Clamp(r.X, m.X, m.Right - w);
        int y = Math.Clamp(r.Y, m.Y + top, m.Bottom - h);
        return new WindowPlacement(x, y, w, h, r.Fullscreen);
    }

    private static WindowPlacement Centred(MonitorArea m, int w, int h, bool fullscreen) =>
        new(m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2, w, h, fullscreen);

    private static long Overlap(MonitorArea m, int x, int y, int w, int h)
    {
        long ow = Math.Min(m.Right, x + w) - Math.Max(m.X, x);
        long oh = Math.Min(m.Bottom, y + h) - Math.Max(m.Y, y);
        return ow > 0 && oh > 0 ? ow * oh : 0;
    }
}
