/*
 * Numbers the level goals; LevelWriter saves these values as MODE.
 */
namespace QuillonDrift.Level;

public enum TargetType
{
    Top = 0,
    Round = 1,
    RescuePets = 2,
}
