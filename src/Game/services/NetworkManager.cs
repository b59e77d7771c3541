/*
 * Offers social events whose handlers are stored in a Values object obtained from Run.Values, so
 * subscriptions belong to the running host and not to static fields.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>The shared social notifications (declared; nothing raises them).</summary>
public static class NetworkManager
{
    private sealed class Values { public Action? login, logout, friends, picture, leadboard; }
    private static Values V => Run.Values<Values>();

    /// <summary>
    /// With custom accessors the event has no delegate of its own, so raising it means invoking the
    /// matching field of V, which is null while nobody subscribes.
    /// </summary>
    public static event Action? OnLoginEvent { add => V.login += value; remove => V.login -= value; }
    public static event Action? OnLogoutEvent { add => V.logout += value; remove => V.logout -= value; }
    public static event Action? OnFriendsOnMapLoaded { add => V.friends += value; remove => V.friends -= value; }
    public static event Action? OnPlayerPictureLoaded { add => V.picture += value; remove => V.picture -= value; }
    public static event Action? OnLevelLeadboardLoaded { add => V.leadboard += value; remove => V.leadboard -= value; }
}
