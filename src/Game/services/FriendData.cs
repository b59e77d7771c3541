/*
 * Holds a friend's identity and map state; FriendAvatar waits for picture to become non-null and
 * takes the map position from level.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>A friend known to the game.</summary>
public sealed class FriendData
{
    internal string userID = "";
    public string FacebookID { get; } = "";
    internal Sprite? picture;
    internal int level;
    internal GameObject? avatar;
}
