namespace QuillonDrift.Engine;

/// <summary>The running application as the game sees it. Hosts watch <see cref="IsQuitRequested"/>.</summary>
public static class Application
{
    private sealed class State { public volatile bool quitRequested; }
    private static State S => Run.Values<State>();

    /// <summary>Asks the host to end the run after the current frame.</summary>
    public static void Quit()
    {
        var s = S;
        if (!s.quitRequested) Log.Info("Application.Quit requested.");
        s.quitRequested = true;
    }

    public static bool IsQuitRequested => S.quitRequested;

    public static bool isEditor => false;

    public static string platform => "desktop";

    public static bool isMobilePlatform => false;
}
