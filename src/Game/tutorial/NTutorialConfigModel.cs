using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Tutorial;

/// <summary>One tutorial entry of a level: which popup, after how long, and (for colour hints) which colour ends it.</summary>
public sealed class NTutorialConfigModel
{
    public int levelNo;
    public NTutorialState popupId;
    public int tileId { get; private set; } = 1;
    public NTutorialPopupGridPosition gridPosition { get; private set; } = NTutorialPopupGridPosition.NT_Position_GridCenter;
    public int moveNo { get; private set; } = 1;
    public NTutorialPopupBehaviour behaviour { get; private set; } = NTutorialPopupBehaviour.NT_Behaviour_2;
    /// <summary>Seconds before the popup shows; the manager changes it as the level goes on.</summary>
    public float delay;
    public GameObject? tutorialPopUp;
    /// <summary>The pending show of this entry, if any.</summary>
    public Sequence? tutorialCoroutine;
    public ItemColor colorToMatch;

    public override string ToString() => $"{popupId} (level {levelNo}, {delay} s)";
}
