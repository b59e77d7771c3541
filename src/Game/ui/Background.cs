using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>The play scene's background picture, chosen by the level from a table.</summary>
public sealed class Background : Component
{
    internal BackgroundSpriteData[] backgroundSpriteDatas = Array.Empty<BackgroundSpriteData>();
    /// <summary>Used when no table entry holds the level.</summary>
    internal Sprite? picture;

    protected override void OnEnable() => Apply();

    // The scene's objects wake in the order they were made; by the first frame the play controller has read its level.
    protected override void Start() => Apply();

    private void Apply()
    {
        if (mainscript.Instance is null) return;
        if (GetComponent<SpriteRenderer>() is { } sr && getBackgroundSpriteForLevel() is { } s) sr.sprite = s;
    }

    public Sprite? getBackgroundSpriteForLevel() => SpriteFor(mainscript.currentLevel);

    public Sprite? SpriteFor(int level) => SpriteFor(backgroundSpriteDatas, level) ?? picture;

    /// <summary>The table's picture for the level, or null when no entry holds it.</summary>
    internal static Sprite? SpriteFor(BackgroundSpriteData[] table, int level)
    {
        foreach (var e in table)
            if (e.minLvl <= level && level <= e.maxLvl) return e.Picture;
        return null;
    }

    /// <summary>The shipped table: a new scenery every ten levels or so.</summary>
    public static BackgroundSpriteData[] DefaultTable() => new[]
    {
        new BackgroundSpriteData { minLvl = 1, maxLvl = 10, scenery = Scenery.Dusk },
        new BackgroundSpriteData { minLvl = 11, maxLvl = 20, scenery = Scenery.Lagoon },
        new BackgroundSpriteData { minLvl = 21, maxLvl = 30, scenery = Scenery.Forest },
        new BackgroundSpriteData { minLvl = 31, maxLvl = 45, scenery = Scenery.Sunset },
        new BackgroundSpriteData { minLvl = 46, maxLvl = 1000, scenery = Scenery.Night },
    };
}
