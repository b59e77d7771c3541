/*
 * Tells tutorial entries apart by popup; NTutorialScriptHandler stores one in popupId and uses
 * every value except Empty.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Tutorial;

/// <summary>The kind of a tutorial popup.</summary>
public enum NTutorialState
{
    Empty = 0,
    PopUp_Hand_Anim = 1,
    PopUp_Bomb_Poiting_Anim = 2,
    PopUp_Color_Combination_Anim = 3,
    PopUp_Wall_Pointing_Anim = 4,
    PopUp_Laser_Poiting_Anim = 5,
    PopUp_Change_Pointing_Anim = 6,
}
