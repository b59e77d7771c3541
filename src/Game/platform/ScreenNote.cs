using System.Diagnostics;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>A short note on screen ("Copied to the clipboard"); the service layer shows it.</summary>
public static class ScreenNote
{
    private sealed class Values { public string? last; public Action<string>? shown; }
    private static Values V => Run.Values<Values>();

    public static event Action<string>? Shown { add => V.shown += value; remove => V.shown -= value; }
    public static string? Last => V.last;

    public static void Show(string text)
    {
        V.last = text;
        V.shown?.Invoke(text);
    }
}
