using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>The advert client: one shared rewarded video, interstitials and banners.</summary>
public interface IAdClient
{
    void Initialize(Action ready);
    IRewardedVideoAd RewardedVideo { get; }
    IInterstitialAd CreateInterstitial(string? unitId);
    IBannerAd CreateBanner(string? unitId, AdPosition position);
    /// <summary>Loads fail (no fill): a development switch, so the failure paths can be seen.</summary>
    bool FailLoads { get; set; }
}
