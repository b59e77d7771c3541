using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

public enum DependencyStatus { Available = 0, UnavailableDisabled, UnavailableMissing, UnavailableOther }

/// <summary>
/// The outside services the game talks to, one implementation each. <see cref="UseLocal"/>
/// puts our own local layers in place (the only ones in this edition); tests swap single
/// services. A later real backend is one more implementation of the same interface.
/// </summary>
public static class ServicePlatform
{
    /// <summary>The data folder the local layers keep their files in; null keeps everything in memory.</summary>
    public static string? DataDir { get; private set; }

    /// <summary>What the start-up dependency check reports.</summary>
    public static DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;

    public static IRemoteConfig RemoteConfig { get; set; } = new RemoteConfigFile(null);
    public static IAnalytics Analytics { get; set; } = new AnalyticsLog(null);
    public static ISignIn SignIn { get; set; } = new LocalSignIn();
    public static IMessaging Messaging { get; set; } = new NoMessaging();
    public static IDevice Device { get; set; } = new DesktopDevice();
    public static IAdClient Ads { get; set; } = new HouseAds();
    public static IStore Store { get; set; } = new ConfirmDialogStore();
    public static ISocial Social { get; set; } = new LocalSocialProfile();

    static ServicePlatform()
    {
        World.Resetting += () => UseLocal(null);
    }

    public static void UseLocal(string? dataDir)
    {
        DataDir = dataDir;
        Dependencies = DependencyStatus.Available;
        RemoteConfig = new RemoteConfigFile(dataDir);
        Analytics = new AnalyticsLog(dataDir);
        SignIn = new LocalSignIn();
        Messaging = new NoMessaging();
        Device = new DesktopDevice();
        Ads = new HouseAds();
        Store = new ConfirmDialogStore();
        Social = new LocalSocialProfile();
    }
}
