using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

public interface IRewardedVideoAd
{
    event Action? Loaded, Opening, Started, Closed, LeftApplication;
    event Action<string>? FailedToLoad;
    /// <summary>The video ran to its end: reward type and amount as the network reports them.</summary>
    event Action<string, double>? Rewarded;
    void Load(string? unitId);
    bool IsLoaded();
    void Show();
}
