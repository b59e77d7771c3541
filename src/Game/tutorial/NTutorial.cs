/*
 * Describes the tutorial hints of a level as entries that pair a popup kind with a delay, a
 * picture and a colour. A level start asks the table for its entries twice: NTutorialPopups.Build
 * reads just the kinds, to learn which pointers to make, and NTutorialManager.Start then fetches
 * the entries it will show. The manager goes on to rewrite an entry's delay, picture and colour
 * during play, so an entry is live state and not a fixed setting.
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
    /// Shares the value 4 with NT_Position_GridCenter, so the two compare equal and cannot both be
    /// cases of one switch.
    /// </summary>
    NT_Position_Default = 4,
}

public enum NTutorialPopupBehaviour
{
    NT_Behaviour_1 = 0,
    NT_Behaviour_2 = 1,
}

/// <summary>One tutorial entry of a level: which popup, after how long, and (for colour hints) which colour ends it.</summary>
public sealed class NTutorialConfigModel
{
    public int levelNo;
    public NTutorialState popupId;
    public int tileId = 1;
    public NTutorialPopupGridPosition gridPosition = NTutorialPopupGridPosition.NT_Position_GridCenter;
    public int moveNo = 1;
    public NTutorialPopupBehaviour behaviour = NTutorialPopupBehaviour.NT_Behaviour_2;
    /// <summary>Seconds before the popup shows; the manager changes it as the level goes on.</summary>
    public float delay;
    /// <summary>
    /// When null, the timed show still runs out, but nothing appears and the manager's state stays
    /// as it was.
    /// </summary>
    public GameObject? tutorialPopUp;
    /// <summary>The pending show of this entry, if any.</summary>
    public Sequence? tutorialCoroutine;
    /// <summary>
    /// Compared with a matched colour just for colour-combination entries; the manager replaces it
    /// at each step.
    /// </summary>
    public ItemColor colorToMatch;

    public override string ToString() => $"{popupId} (level {levelNo}, {delay} s)";
}

/// <summary>The table of tutorial entries per level, built against the scene's popup pictures.</summary>
public sealed class NTutorialScriptHandler
{
    /// <summary>
    /// Its lists are read at each call, so pictures added after construction are still found.
    /// </summary>
    private readonly NTutorialManager manager;

    public NTutorialScriptHandler(NTutorialManager manager) => this.manager = manager;

    /// <summary>The levels that have entries.</summary>
    public static readonly int[] Levels = { 1, 2, 3, 4, 6, 10 };

    public List<NTutorialConfigModel> GetNTConfigModelsForLevel(int levelNo)
    {
        var m = manager;
        var list = new List<NTutorialConfigModel>();
        // Stamps levelNo, which the manager checks before showing an entry.
        NTutorialConfigModel Entry(NTutorialState id, float delay, GameObject? popup, ItemColor color = 0) =>
            new() { levelNo = levelNo, popupId = id, delay = delay, tutorialPopUp = popup, colorToMatch = color };
        // A level without a case gets an empty list. Levels repeats these numbers by hand, so
        // change both together.
        switch (levelNo)
        {
            case 1:
                list.Add(Entry(NTutorialState.PopUp_Hand_Anim, 1f, m.tutorialPopUpHand, ItemColor.BLUE));
                break;
            case 2:
                list.Add(Entry(NTutorialState.PopUp_Color_Combination_Anim, 1f, At(m.tutorialPopUpColorCombinations, 0),
                    m.colorComboSequence.Count > 0 ? m.colorComboSequence[0] : 0));
                break;
            case 3:
                list.Add(Entry(NTutorialState.PopUp_Wall_Pointing_Anim, 1f, m.tutorialPopUpWallPointing));
                // Both waits start together, so undisturbed the hand appears 5 seconds after the
                // wall pointer (6 - 1).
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
    /// Build asks while the lists may still be empty, so index 0 must give null there instead of
    /// throwing.
    /// </summary>
    private static GameObject? At(List<GameObject> list, int i) => i < list.Count ? list[i] : null;
}
