using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.UI;

namespace QuillonDrift.Services;

/// <summary>The service objects that live for the whole run, made once at start.</summary>
public static class ServiceObjects
{
    public static void Ensure()
    {
        if (FirebaseManager.Instance is not { IsAlive: true }) new GameObject("FirebaseManager").AddComponent<FirebaseManager>();
        if (AdsEvents.Instance is not { IsAlive: true }) new GameObject("AdsEvents").AddComponent<AdsEvents>();
        if (FacebookManager.THIS is not { IsAlive: true }) new GameObject("FacebookManager").AddComponent<FacebookManager>();
        ServiceCanvas.Ensure();
    }

    /// <summary>The store controller rides on the profile's object.</summary>
    public static void AddStoreTo(GameObject profile)
    {
        if (profile.GetComponent<InAppsIntegration>() is null) profile.AddComponent<InAppsIntegration>();
    }
}
