/*
 * Numbers the power-ups from 1, leaving 0 for none.
 */
namespace QuillonDrift.Level;

public enum Powerups
{
    NONE = 0,
    FIRE = 1,
    GROW = 2,
    WATER = 3,
    TRIPLE = 4,
    MINI_BOMB = 5,
}
