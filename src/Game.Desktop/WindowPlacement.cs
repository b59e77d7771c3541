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
        int w = Read(StoredKeys.WindowWidth), h = Read(StoredKeys.WindowHeight);
        bool full = Read(StoredKeys.FullScreen) == 1;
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

    private static int Read(string name)
    {
        var key = StoredKeys.Get(name);
        int v = PlayerPrefs.GetInt(name, (int)key.Default);
        if (key.Allows(v)) return v;
        Log.Warning($"The stored {name} {v} is out of its range; the window fits the screen instead.");
        return (int)key.Default;
    }
}
