/*
 * Shows a friend's picture beside that friend's level on the map: SetFriend stores the friend and
 * starts a coroutine that checks each frame until the picture exists, then enables the sprite and
 * moves this object.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

public sealed class FriendAvatar : Component
{
    private FriendData? friend;

    public void SetFriend(FriendData f)
    {
        friend = f;
        StartCoroutine(WaitForPicture());
    }

    private IEnumerator WaitForPicture()
    {
        while (friend?.picture is null) yield return null;
        if (GetComponent<SpriteRenderer>() is { } sr) { sr.enabled = true; sr.sprite = friend.picture; }
        // Beside the friend's level on the map (the map's nodes stand where the map scene puts them).
        var node = Scenes.MapScene.NodePosition(Math.Max(friend.level, 1));
        // Math.Max has already raised a level below 1 to 1, so a friend at level 0 stands by the
        // first node.
        transform.position = new Vector3(node.X - 1, node.Y - 1, 0);
    }

    protected override void OnDisable()
    {
        if (GetComponent<SpriteRenderer>() is { } sr) sr.enabled = false;
    }
}
