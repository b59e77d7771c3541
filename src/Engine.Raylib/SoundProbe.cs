namespace QuillonDrift.Engine.RaylibHost;

/// <summary>
/// Whether there is anything to play sound on, asked before the audio device is opened: on a
/// machine without a sound card the sound library prints dozens of lines of errors while it
/// searches, where the player needs one.
/// </summary>
public static class SoundProbe
{
    /// <summary>Null when a sound device may be there; otherwise why not, in a few words.</summary>
    public static string? NoSoundDevice()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? cards = null;
        try { cards = File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return NoSoundDevice(cards, SoundServerRunning());
    }

    /// <summary>
    /// The rule: no sound server to talk to and no sound card listed (<paramref name="cards"/> is the
    /// kernel's card list, null when there is none at all).
    /// </summary>
    public static string? NoSoundDevice(string? cards, bool soundServer)
    {
        if (soundServer) return null;
        if (cards is null) return "no sound system";
        if (cards.Trim().Length == 0 || cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase)) return "no sound card";
        return null;
    }

    private static bool SoundServerRunning()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(run)) return false;
        return File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0"));
    }
}
