/*
 * Names grid positions for a tutorial entry, which carries the centre one.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Tutorial;

public enum NTutorialPopupGridPosition
{
    NT_Position_GridTopLeft = 0,
    NT_Position_GridTopRight = 1,
    NT_Position_GridTopCenter = 2,
    NT_Position_GridLeftCenter = 3,
    NT_Position_GridCenter = 4,
    NT_Position_GridRightCenter = 5,
    NT_Position_GridBottomLeft = 6,
    NT_Position_GridBottomCenter = 7,
    NT_Position_GridBottomRight = 8,
    /// <summary>
    /// Same value as NT_Position_GridCenter, so the two compare equal.
    /// </summary>
    NT_Position_Default = 4,
}
