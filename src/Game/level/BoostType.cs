/*
 * Numbers the boosts explicitly from zero, so a default value means ExtraSwitchBallsBoost.
 */
namespace QuillonDrift.Level;

public enum BoostType
{
    ExtraSwitchBallsBoost = 0,
    ColorBallBoost = 1,
    AimBoost = 2,
}
