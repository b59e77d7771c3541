/*
 * Carries one player's leaderboard entry as plain data; picture and friendData may be null, while
 * the strings start empty.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

public sealed class LeadboardPlayerData
{
    internal string Name = "", userID = "";
    internal int position, score;
    internal Sprite? picture;
    internal FriendData? friendData;
}
