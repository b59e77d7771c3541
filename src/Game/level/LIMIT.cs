/*
 * MOVES is the sole kind; LevelData parses a LIMIT line's kind as an integer, then discards it.
 */
namespace QuillonDrift.Level;

public enum LIMIT
{
    MOVES = 0,
}
