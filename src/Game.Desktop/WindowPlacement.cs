using QuillonDrift.Engine;
using QuillonDrift.Engine.RaylibHost;
using QuillonDrift.Progress;

namespace QuillonDrift.Desktop;

/// <summary>The window's size and full screen as the player left them, kept in the player's store between runs.</summary>
public static class WindowPlacement
{
    /// <summary>Opens the window as the player left it last time (nothing stored: the fit to the screen stays).</summary>
    public static void Restore(RaylibHost host)
    {
        // A value out of its range (the key table's) reads as 0: the fit to the screen then.
        int w = PlayerPrefs.GetInt(StoredKeys.WindowWidth), h = PlayerPrefs.GetInt(StoredKeys.WindowHeight);
        bool full = PlayerPrefs.GetInt(StoredKeys.FullScreen) == 1;
        bool sized = w > 0 && h > 0;
        if (!sized && !full) return;
        var now = host.Placement;
        host.Place(sized ? w : now.Width, sized ? h : now.Height, full);
    }

    /// <summary>Stores the window's size and full screen when the player changed them during the run.</summary>
    public static void Keep(RaylibHost host)
    {
        if (!host.PlacementChanged) return;
        var (w, h, full) = host.Placement;
        PlayerPrefs.SetInt(StoredKeys.WindowWidth, w);
        PlayerPrefs.SetInt(StoredKeys.WindowHeight, h);
        PlayerPrefs.SetInt(StoredKeys.FullScreen, full ? 1 : 0);
    }
}
