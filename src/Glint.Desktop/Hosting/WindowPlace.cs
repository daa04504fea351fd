using Glint.Platform;
using Raylib_cs;

namespace Glint.Desktop.Hosting;

/// <summary>The window's size and place, kept in the player record under keys of our own and put back at the next start.</summary>
public static class WindowPlace
{
    public const string Width = "WindowWidth", Height = "WindowHeight", X = "WindowX", Y = "WindowY";

    public static void Remember(KeyValueStore store)
    {
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        var p = Raylib.GetWindowPosition();
        store.SetInt(Width, Raylib.GetScreenWidth());
        store.SetInt(Height, Raylib.GetScreenHeight());
        store.SetInt(X, (int)p.X);
        store.SetInt(Y, (int)p.Y);
    }

    public static void Restore(KeyValueStore store)
    {
        if (!store.HasKey(Width) || !store.HasKey(Height)) return;
        int monitor = Raylib.GetCurrentMonitor();
        var place = Fit(store.GetInt(Width), store.GetInt(Height), store.GetInt(X), store.GetInt(Y),
            Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(place.w, place.h);
        Raylib.SetWindowPosition(place.x, place.y);
    }

    /// <summary>A remembered place made to fit the monitor: at least the smallest window, at most the monitor, fully on it.</summary>
    public static (int w, int h, int x, int y) Fit(int w, int h, int x, int y, int monitorWidth, int monitorHeight)
    {
        int mw = monitorWidth > 0 ? monitorWidth : 8192, mh = monitorHeight > 0 ? monitorHeight : 8192;
        w = Math.Clamp(w, Math.Min(DesktopHost.MinWindowWidth, mw), mw);
        h = Math.Clamp(h, Math.Min(DesktopHost.MinWindowHeight, mh), mh);
        x = Math.Clamp(x, 0, mw - w);
        y = Math.Clamp(y, 0, mh - h);
        return (w, h, x, y);
    }
}
