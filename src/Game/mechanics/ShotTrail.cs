using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

/// <summary>The trail a shot draws behind it, in the preset of its colour.</summary>
internal sealed class ShotTrail
{
    private readonly Ball b;
    private TrailEffect? trail;

    public ShotTrail(Ball ball) => b = ball;

    /// <summary>A launch: the trail starts in the shot's colour (or keeps its own where the colour has no preset).</summary>
    public void StartForShot()
    {
        trail ??= b.GetComponent<TrailEffect>() ?? b.AddComponent<TrailEffect>();
        trail.StartTrail(ShotTrailColor() ?? trail.color, 0.15f);
    }

    /// <summary>The shot has stopped.</summary>
    public void Stop() => trail?.StopTrail();

    /// <summary>Starts the trail in the preset of the bubble's colour.</summary>
    public void StartFor(ItemColor c)
    {
        var preset = TrailColor(c);
        if (preset is null) return;
        trail ??= b.GetComponent<TrailEffect>() ?? b.AddComponent<TrailEffect>();
        trail.StartTrail(preset.Value, 0.15f);
    }

    /// <summary>
    /// A power-up bubble trails in the colour it shows (a water bubble made from a red one is
    /// blue), any other bubble in its own colour's preset.
    /// </summary>
    private Color? ShotTrailColor() =>
        b.PowerUp != Powerups.NONE && b.itemType == ItemTypes.Extra ? Art.BubbleArt.ExtraBase(b.PowerUp) : TrailColor(b.color);

    private static Color? TrailColor(ItemColor c) => c switch
    {
        ItemColor.BLUE or ItemColor.GREEN or ItemColor.ORANGE or ItemColor.RED or ItemColor.VIOLET or ItemColor.YELLOW => Art.Palette.Of(c),
        _ => null,
    };
}
