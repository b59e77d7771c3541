namespace QuillonDrift.Engine;

/// <summary>The running application as the game sees it. Hosts watch <see cref="IsQuitRequested"/>.</summary>
public static class Application
{
    private static volatile bool quitRequested;

    static Application()
    {
        World.Resetting += () => quitRequested = false;
    }

    /// <summary>Asks the host to end the run after the current frame.</summary>
    public static void Quit()
    {
        if (!quitRequested) Log.Info("Application.Quit requested.");
        quitRequested = true;
    }

    public static bool IsQuitRequested => quitRequested;

    public static bool isEditor => false;

    public static string platform => "desktop";

    public static bool isMobilePlatform => false;
}
