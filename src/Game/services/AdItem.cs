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
    internal GameState gameEvent;
    internal AdType adType;
    internal int callsTreshold;
    internal int calls;
}
