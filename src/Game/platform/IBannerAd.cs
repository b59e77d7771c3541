/*
 * Controls a banner made by IAdClient.CreateBanner; there is no separate show call.
 */
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

public interface IBannerAd
{
    void Load();
    void Hide();
    void Destroy();
    bool IsShown { get; }
}
