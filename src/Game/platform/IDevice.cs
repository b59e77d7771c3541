using System.Diagnostics;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>What the game asks of the device around it.</summary>
public interface IDevice
{
    /// <summary>Hands a text to the player to pass on (on the desktop: the clipboard), with a short note on screen.</summary>
    void ShareText(string text, string note);
    /// <summary>Opens a web page in the system browser; <paramref name="what"/> names it for the log (the link itself is never logged).</summary>
    bool OpenLink(string url, string what);
    /// <summary>Sends the game to the background; it keeps running.</summary>
    void SendToBackground();
}
