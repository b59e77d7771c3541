/*
 * Maps a level number to the tutorial popups configured for it. Each call to
 * GetNTConfigModelsForLevel builds a new list and reads the popup objects from the manager at that
 * moment, so the manager's fields must be filled before the call. Nothing is cached here.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Tutorial;

/// <summary>The table of tutorial entries per level, built against the scene's popup pictures.</summary>
public sealed class NTutorialScriptHandler
{
    private readonly NTutorialManager manager;

    public NTutorialScriptHandler(NTutorialManager manager) => this.manager = manager;

    /// <summary>The levels that have entries.</summary>
    public static readonly int[] Levels = { 1, 2, 3, 4, 6, 10 };

    public List<NTutorialConfigModel> GetNTConfigModelsForLevel(int levelNo)
    {
        var m = manager;
        var list = new List<NTutorialConfigModel>();
        NTutorialConfigModel Entry(NTutorialState id, float delay, GameObject? popup, ItemColor color = 0) =>
            new() { levelNo = levelNo, popupId = id, delay = delay, tutorialPopUp = popup, colorToMatch = color };
        // The cases cover the same numbers as Levels, so a change to one needs the other; any
        // other level gets an empty list, not null.
        switch (levelNo)
        {
            case 1:
                list.Add(Entry(NTutorialState.PopUp_Hand_Anim, 1f, m.tutorialPopUpHand, ItemColor.BLUE));
                break;
            case 2:
                // With an empty colorComboSequence the colour falls back to 0, the same value
                // Entry uses when no colour is given.
                list.Add(Entry(NTutorialState.PopUp_Color_Combination_Anim, 1f, At(m.tutorialPopUpColorCombinations, 0),
                    m.colorComboSequence.Count > 0 ? m.colorComboSequence[0] : 0));
                break;
            case 3:
                list.Add(Entry(NTutorialState.PopUp_Wall_Pointing_Anim, 1f, m.tutorialPopUpWallPointing));
                list.Add(Entry(NTutorialState.PopUp_Hand_Anim, 6f, m.tutorialPopUpHand));
                break;
            case 4:
                list.Add(Entry(NTutorialState.PopUp_Change_Pointing_Anim, 3f, m.tutorialPopUpChangeButton));
                list.Add(Entry(NTutorialState.PopUp_Hand_Anim, 6f, m.tutorialPopUpHand));
                break;
            case 6:
                list.Add(Entry(NTutorialState.PopUp_Laser_Poiting_Anim, 1f, At(m.tutorialPopUpLaserPointing, 0)));
                break;
            case 10:
                list.Add(Entry(NTutorialState.PopUp_Bomb_Poiting_Anim, 1f, At(m.tutorialPopUpBombPointing, 0), ItemColor.BLUE));
                break;
        }
        return list;
    }

    /// <summary>
    /// An index past the end gives null instead of throwing, so with an empty popup list the entry
    /// is still added, its tutorialPopUp null.
    /// </summary>
    private static GameObject? At(List<GameObject> list, int i) => i < list.Count ? list[i] : null;
}
