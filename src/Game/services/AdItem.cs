using System.Collections;
using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>An advert rule of the settings: walked on every state change, without effect.</summary>
public sealed class AdItem
{
    public GameState gameEvent;
    public AdType adType;
    public int callsTreshold;
    public int calls;
}
