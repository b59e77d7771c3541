using QuillonDrift.Engine;

namespace QuillonDrift.Mechanics;

/// <summary>Boosts that last until the level ends.</summary>
public static class BoostVariables
{
    private sealed class Values { public bool aim, extraSwitch; }
    private static Values V => Run.Values<Values>();

    public static bool AimBoost { get => V.aim; set => V.aim = value; }
    public static bool ExtraSwitchBallsBoost { get => V.extraSwitch; set => V.extraSwitch = value; }

    /// <summary>Ends the boosts with the level.</summary>
    public static void ResetBoosts()
    {
        AimBoost = false;
        ExtraSwitchBallsBoost = false;
    }
}
