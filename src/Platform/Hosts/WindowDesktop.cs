using Raylib_cs;

namespace Skitter.Platform.Hosts;

/// <summary>
/// The window's life on the desktop: its first size fitted to the monitor, borderless fullscreen
/// on Alt+Enter or F11, and its place, size and fullscreen state remembered in the settings store
/// and brought back (checked against the monitors there are now) at the next start.
/// Needs the window open.
/// </summary>
internal sealed class WindowDesktop
{
    private readonly WindowOptions options;
    private WindowPlacement windowed;
    private bool known;

    public WindowDesktop(WindowOptions options) { this.options = options; }

    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Where the window is now: its last place and size as a window, and whether it fills its monitor.</summary>
    public WindowPlacement Current
    {
        get
        {
            bool fullscreen = Fullscreen;
            // A window is asked where it is (a round trip to the display server, so not every frame);
            // fullscreen or minimised, it keeps the place it had as a window.
            var placement = known && (fullscreen || Raylib.IsWindowMinimized()) ? windowed : Read();
            return placement with { Fullscreen = fullscreen };
        }
    }

    public static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new MonitorArea((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    /// <summary>Right after the window opens: a window asked for without a size gets one that fits the monitor it opened on.</summary>
    public void PlaceFirst()
    {
        if (options.Width > 0 && options.Height > 0) return;
        var monitors = Monitors();
        if (monitors.Count == 0) return;
        int current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1);
        var first = WindowPlacement.First(monitors[current], options.MinWidth, options.MinHeight);
        // Opened at this size already (the library centres a new window on its monitor): nothing to move.
        if (Raylib.GetScreenWidth() == first.Width && Raylib.GetScreenHeight() == first.Height) return;
        Apply(first);
    }

    /// <summary>Brings back the placement remembered in <paramref name="store"/>, if there is one that can be read.</summary>
    public void Restore(SettingsStore store)
    {
        if (store == null || !options.RememberPlacement) return;
        string text = store.GetString(WindowPlacement.StoreKey, "");
        if (text.Length == 0) return;
        if (!WindowPlacement.TryParse(text, out var remembered))
        {
            Log.Warning($"the remembered window placement '{text}' cannot be read; the window keeps its first place");
            return;
        }
        Apply(WindowPlacement.Choose(remembered, Monitors(), options.MinWidth, options.MinHeight, Read()));
    }

    /// <summary>Keeps the window's placement in <paramref name="store"/> for the next start.</summary>
    public void Remember(SettingsStore store)
    {
        if (store == null || !options.RememberPlacement) return;
        string text = Current.Serialize();
        if (store.GetString(WindowPlacement.StoreKey, "") != text) store.SetString(WindowPlacement.StoreKey, text);
    }

    /// <summary>Once a frame, after the input is read: the fullscreen keys.</summary>
    public void Frame(InputState input)
    {
        bool alt = input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt);
        if (input.IsPressed(Key.F11) || (alt && input.IsPressed(Key.Enter))) ToggleFullscreen();
    }

    public void ToggleFullscreen()
    {
        if (!Fullscreen && !Raylib.IsWindowMinimized()) { windowed = Read(); known = true; }
        Raylib.ToggleBorderlessWindowed();
    }

    private static WindowPlacement Read()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private void Apply(WindowPlacement p)
    {
        if (Fullscreen) Raylib.ToggleBorderlessWindowed();
        Raylib.SetWindowSize(Math.Max(options.MinWidth, p.Width), Math.Max(options.MinHeight, p.Height));
        Raylib.SetWindowPosition(p.X, p.Y);
        windowed = p with { Fullscreen = false };
        known = true;
        if (p.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }
}
