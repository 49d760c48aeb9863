using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>
/// Windowed or fullscreen at the monitor's own size, and back to the window as it was. raylib's
/// own toggle asks the monitor for a video mode of the window's size and comes back at the
/// fullscreen size, so the sizes are set around it.
/// </summary>
internal sealed class WindowMode
{
    private WindowState _windowed;

    public WindowMode(WindowState windowed) => _windowed = windowed;

    public bool Fullscreen => Raylib.IsWindowFullscreen();

    public void Toggle()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowed = Windowed();
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
    }

    /// <summary>What to remember: the window to come back to, and whether it is fullscreen now.</summary>
    public WindowState State() => Raylib.IsWindowFullscreen() ? _windowed with { Fullscreen = true } : Windowed();

    private static WindowState Windowed()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowState((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>A saved position that still lies on a monitor (one may have gone since).</summary>
    public static bool OnSomeMonitor(int x, int y)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            if (x >= at.X && y >= at.Y && x < at.X + w - 64 && y < at.Y + h - 64) return true;
        }
        return false;
    }
}
