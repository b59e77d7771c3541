namespace QuillonDrift.Engine;

/// <summary>
/// The few things of the desktop around the game that only the host can reach: the
/// clipboard and the window's minimise button. The window host fills the hooks; without
/// one (headless runs, tests) the clipboard is kept in memory and minimising only logs.
/// </summary>
public static class HostDevice
{
    private sealed class Values { public string? lastClipboard; public int minimizeRequests; }
    private static Values V => Run.Values<Values>();

    /// <summary>Puts text on the system clipboard; null when there is no window.</summary>
    public static Action<string>? ClipboardWriter { get; set; }

    /// <summary>Minimises the window (the game keeps running); null when there is no window.</summary>
    public static Action? Minimizer { get; set; }

    /// <summary>The last text given to the clipboard in this run.</summary>
    public static string? LastClipboardText { get => V.lastClipboard; private set => V.lastClipboard = value; }

    public static int MinimizeRequests { get => V.minimizeRequests; private set => V.minimizeRequests = value; }

    public static void SetClipboard(string text)
    {
        LastClipboardText = text;
        ClipboardWriter?.Invoke(text);
    }

    public static void Minimize()
    {
        MinimizeRequests++;
        if (Minimizer is null) Log.Info("Minimise asked for, but there is no window.");
        else Minimizer();
    }
}
