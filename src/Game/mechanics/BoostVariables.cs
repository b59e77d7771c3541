using QuillonDrift.Engine;

namespace QuillonDrift.Mechanics;

/// <summary>Boosts that last until the level ends.</summary>
public static class BoostVariables
{
    private sealed class Values { public bool aim, extraSwitch; }
    private static Values V => Run.Values<Values>();

    public static bool AimBoost { get => V.aim; set => V.aim = value; }
    public static bool ExtraSwitchBallsBoost { get => V.extraSwitch; set => V.extraSwitch = value; }

    /// <summary>The boosts on now, by name (a replay takes them along: bought in one attempt, they stay on through a restart).</summary>
    public static void CaptureInto(IDictionary<string, object> values)
    {
        values["boost.aim"] = AimBoost ? 1 : 0;
        values["boost.extraSwitch"] = ExtraSwitchBallsBoost ? 1 : 0;
    }

    /// <summary>Puts back what <see cref="CaptureInto"/> took; missing values leave a boost as it is.</summary>
    public static void ApplyFrom(IReadOnlyDictionary<string, object> values)
    {
        if (values.GetValueOrDefault("boost.aim") is int aim) AimBoost = aim != 0;
        if (values.GetValueOrDefault("boost.extraSwitch") is int extra) ExtraSwitchBallsBoost = extra != 0;
    }

    /// <summary>Ends the boosts with the level.</summary>
    public static void ResetBoosts()
    {
        AimBoost = false;
        ExtraSwitchBallsBoost = false;
    }
}
