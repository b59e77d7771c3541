using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>
/// The outside services the game talks to, one implementation each. <see cref="UseLocal"/>
/// puts our own local layers in place (the only ones in this edition); tests swap single
/// services. A later real backend is one more implementation of the same interface.
/// </summary>
public static class ServicePlatform
{
    // The running host's services: a new run starts with fresh local layers.
    private sealed class Impl
    {
        public string? dataDir;
        public DependencyStatus dependencies = DependencyStatus.Available;
        public IRemoteConfig remoteConfig = new RemoteConfigFile(null);
        public IAnalytics analytics = new AnalyticsLog(null);
        public ISignIn signIn = new LocalSignIn();
        public IMessaging messaging = new NoMessaging();
        public IDevice device = new DesktopDevice();
        public IAdClient ads = new HouseAds();
        public IStore store = new ConfirmDialogStore();
        public ISocial social = new LocalSocialProfile();
    }
    private static Impl I => Run.Values<Impl>();

    /// <summary>The data folder the local layers keep their files in; null keeps everything in memory.</summary>
    public static string? DataDir { get => I.dataDir; private set => I.dataDir = value; }

    /// <summary>What the start-up dependency check reports.</summary>
    public static DependencyStatus Dependencies { get => I.dependencies; set => I.dependencies = value; }

    public static IRemoteConfig RemoteConfig { get => I.remoteConfig; set => I.remoteConfig = value; }
    public static IAnalytics Analytics { get => I.analytics; set => I.analytics = value; }
    public static ISignIn SignIn { get => I.signIn; set => I.signIn = value; }
    public static IMessaging Messaging { get => I.messaging; set => I.messaging = value; }
    public static IDevice Device { get => I.device; set => I.device = value; }
    public static IAdClient Ads { get => I.ads; set => I.ads = value; }
    public static IStore Store { get => I.store; set => I.store = value; }
    public static ISocial Social { get => I.social; set => I.social = value; }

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
