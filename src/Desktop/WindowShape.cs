using Raylib_cs;
using WellGarden.Engine.Storage;

namespace WellGarden.Desktop;

/// <summary>
/// The window's size, place and fullscreen. Fullscreen is borderless and fills the monitor the window is
/// on; leaving it returns to the windowed size and place. The picture is always laid out from the real
/// pixel size the window has now, read every frame.
/// </summary>
public sealed class WindowShape
{
    private (int X, int Y, int W, int H) _windowed;

    /// <summary>The framebuffer's size in pixels: what the picture is laid out for.</summary>
    public static int Width => Raylib.GetRenderWidth();
    public static int Height => Raylib.GetRenderHeight();

    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The windowed place and size (kept while fullscreen, so it is the one remembered).</summary>
    public (int X, int Y, int W, int H) Windowed
    {
        get
        {
            if (!Fullscreen) Track();
            return _windowed;
        }
    }

    /// <summary>Every connected monitor's rectangle on the desktop.</summary>
    public static List<(int X, int Y, int W, int H)> Screens()
    {
        var list = new List<(int, int, int, int)>();
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            if (w > 0 && h > 0) list.Add(((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    /// <summary>
    /// Places the (still hidden) window where the player left it, if that is still on a screen; else sized to the
    /// monitor. Starting fullscreen, the window goes borderless over that monitor at once: the windowed place is
    /// only remembered, for leaving fullscreen, so the window is resized once rather than twice.
    /// </summary>
    public void Place(WindowSettings settings, (int W, int H)? size, bool fullscreen)
    {
        var rect = size is var (sw, sh) ? Centred(sw, sh) : settings.PlaceOn(Screens()) ?? FitToMonitor();
        if (fullscreen && rect is var (x, y, w, h))
        {
            // The monitor the window goes fullscreen on is the one its windowed place is on.
            Raylib.SetWindowPosition(x, y);
            _windowed = (x, y, w, h);
            GoBorderless();
            return;
        }
        if (rect is var (rx, ry, rw, rh))
        {
            Raylib.SetWindowSize(rw, rh);
            Raylib.SetWindowPosition(rx, ry);
        }
        Settle();
        Track();
        if (fullscreen) SetFullscreen(true);
    }

    // The window system answers a new size with an event: wait for it (briefly), so the first frame is laid out for it.
    private static void Settle() => Settle(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private static void Settle(int w, int h)
    {
        var want = (w, h);
        for (int i = 0; i < 20 && (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) != want; i++)
        {
            Raylib.PollInputEvents();
            Thread.Sleep(2);
        }
    }

    private static (int X, int Y, int W, int H) Centred(int w, int h)
    {
        int m = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(m);
        return ((int)at.X + Math.Max(0, (Raylib.GetMonitorWidth(m) - w) / 2), (int)at.Y + Math.Max(0, (Raylib.GetMonitorHeight(m) - h) / 2), w, h);
    }

    // A portrait window three quarters of the monitor's height, or a landscape one on a wide monitor.
    private static (int X, int Y, int W, int H)? FitToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(m), mw = Raylib.GetMonitorWidth(m);
        if (mh <= 0 || mw <= 0) return null;
        int w, h;
        if (mw > mh)
        {
            // The landscape canvas is 16:9: most of a wide monitor, leaving room for its panels.
            w = (int)Math.Min(mw * 0.8, 1600);
            h = (int)(w * 9 / 16.0);
            if (h > mh * 0.85) { h = (int)(mh * 0.85); w = (int)(h * 16 / 9.0); }
        }
        else
        {
            h = (int)Math.Min(mh * 0.88, 1140);
            w = (int)(h * 400 / 760.0);
        }
        var at = Raylib.GetMonitorPosition(m);
        return ((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2, w, h);
    }

    public void Track()
    {
        if (Fullscreen) return;
        var p = Raylib.GetWindowPosition();
        _windowed = ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Borderless over the whole current monitor, or back to the windowed size and place.</summary>
    public void ToggleFullscreen()
    {
        if (!Fullscreen)
        {
            Track();
            GoBorderless();
            return;
        }
        Raylib.ToggleBorderlessWindowed();
        if (!Fullscreen)
        {
            // Back in a window: exactly where it was, whatever the window manager made of the round trip.
            Raylib.SetWindowSize(_windowed.W, _windowed.H);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
            Settle(_windowed.W, _windowed.H);
        }
    }

    private static void GoBorderless()
    {
        Raylib.ToggleBorderlessWindowed();
        int m = Raylib.GetCurrentMonitor();
        Settle(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
    }

    public void SetFullscreen(bool on)
    {
        if (on != Fullscreen) ToggleFullscreen();
    }
}
