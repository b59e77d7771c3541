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
    public string Name = "", userID = "";
    public int position, score;
    public Sprite? picture;
    public FriendData? friendData;
}
