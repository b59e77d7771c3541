/*
 * Contract for adverts from IAdClient.CreateInterstitial; Load returns nothing, so its outcome
 * arrives through Loaded or FailedToLoad.
 */
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

public interface IInterstitialAd
{
    event Action? Loaded, Opening, Closed, LeavingApplication;
    event Action<string>? FailedToLoad;
    void Load();
    bool IsLoaded();
    void Show();
    void Destroy();
}
