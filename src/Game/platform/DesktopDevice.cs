using System.Diagnostics;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>
/// The desktop: sharing copies to the clipboard, links open through the platform's opener
/// (xdg-open, open, explorer) started with an argument list, never through a shell, and
/// sending to the background minimises the window.
/// </summary>
public sealed class DesktopDevice : IDevice
{
    /// <summary>Starts a program with arguments; replaced in tests.</summary>
    public Func<ProcessStartInfo, bool> Starter { get; init; } = DefaultStarter;

    public void ShareText(string text, string note)
    {
        HostDevice.SetClipboard(text);
        ScreenNote.Show(note);
    }

    public bool OpenLink(string url, string what)
    {
        if (!IsSafeLink(url))
        {
            Log.Warning($"The {what} link is not a web address; nothing opened.");
            return false;
        }
        var opener = OpenerProgram();
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        try
        {
            if (Starter(info))
            {
                Log.Info($"Opening the {what} in the browser.");
                return true;
            }
            Log.Warning($"Could not open the {what}: '{opener}' did not start.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not open the {what}: '{opener}' is not available ({e.GetType().Name}).");
        }
        ScreenNote.Show("No web browser could be opened");
        return false;
    }

    public void SendToBackground() => HostDevice.Minimize();

    /// <summary>An absolute http(s) address, or a local .html page; nothing an opener could read as an option.</summary>
    public static bool IsSafeLink(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme is "https" or "http") return !string.IsNullOrEmpty(u.Host);
        return u.Scheme == "file" && (u.LocalPath.EndsWith(".html", StringComparison.OrdinalIgnoreCase) || u.LocalPath.EndsWith(".htm", StringComparison.OrdinalIgnoreCase));
    }

    public static string OpenerProgram() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private static bool DefaultStarter(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        return p is not null;
    }
}
