using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Tutorial;

/// <summary>One tutorial entry of a level: which popup, after how long, and (for colour hints) which colour ends it.</summary>
public sealed class NTutorialConfigModel
{
    internal int levelNo;
    internal NTutorialState popupId;
    public int tileId { get; } = 1;
    public NTutorialPopupGridPosition gridPosition { get; } = NTutorialPopupGridPosition.NT_Position_GridCenter;
    public int moveNo { get; } = 1;
    public NTutorialPopupBehaviour behaviour { get; } = NTutorialPopupBehaviour.NT_Behaviour_2;
    /// <summary>Seconds before the popup shows; the manager changes it as the level goes on.</summary>
    internal float delay;
    internal GameObject? tutorialPopUp;
    /// <summary>The pending show of this entry, if any.</summary>
    internal Sequence? tutorialCoroutine;
    internal ItemColor colorToMatch;

    public override string ToString() => $"{popupId} (level {levelNo}, {delay} s)";
}
