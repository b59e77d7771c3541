/*
 * Gives each entry of FacebookManager.Friends an object with a FriendAvatar and a disabled sprite
 * renderer. This happens on Start, and CheckFriendsList can be called again for friends added
 * later.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>Friends' pictures on the map (the friend list stays empty in this edition).</summary>
public sealed class AvatarManager : Component
{
    private List<GameObject> avatars = new();

    protected override void Start() => CheckFriendsList();

    public void CheckFriendsList()
    {
        foreach (var f in FacebookManager.Friends) CreateAvatar(f);
    }

    private void CreateAvatar(FriendData friend)
    {
        // The avatar reference marks a friend as done, so a repeated check makes no second object.
        if (friend.avatar is not null) return;
        var go = new GameObject("FriendAvatar", gameObject);
        go.AddComponent<SpriteRenderer>().enabled = false;
        var fa = go.AddComponent<FriendAvatar>();
        avatars.Add(go);
        friend.avatar = go;
        fa.SetFriend(friend);
    }
}
