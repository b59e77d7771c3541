using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>One entry of the level-background table: levels <see cref="minLvl"/> to <see cref="maxLvl"/> (both included) get <see cref="sprite"/>.</summary>
public sealed class BackgroundSpriteData
{
    internal float minLvl = 1;
    internal float maxLvl = 100;
    internal Sprite? sprite;
    /// <summary>Where <see cref="sprite"/> is not set: the scenery painted when the entry is first used.</summary>
    internal Scenery? scenery;

    internal Sprite? Picture => sprite ?? (scenery is { } s ? SceneryArt.Get(s) : null);
}
