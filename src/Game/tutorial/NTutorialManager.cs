using System.Collections;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Tutorial;

/// <summary>
/// The guided tutorial of the first levels: pointer popups over the play field, shown after a
/// delay and hidden or moved on by what the player does. The popups only show and hide
/// pictures; they never take the pointer. It also opens the level's tutorial card after the
/// pre-play banner.
/// </summary>
public sealed class NTutorialManager : SingletonComponent<NTutorialManager>
{
    private NTutorialState state;
    public List<NTutorialConfigModel> nTutorialData { get; private set; } = new();

    // The popup pictures of the scene (built for the level when it starts).
    internal GameObject? tutorialPopUpHand, tutorialPopUpWallPointing, tutorialPopUpChangeButton;
    public List<GameObject> tutorialPopUpBombPointing { get; } = new();
    public List<GameObject> tutorialPopUpLaserPointing { get; } = new();
    public List<GameObject> tutorialPopUpColorCombinations { get; } = new();
    /// <summary>The colour each colour-combination step waits for.</summary>
    public List<ItemColor> colorComboSequence { get; } = new();

    /// <summary>"The player has done what the current popup of that kind asked."</summary>
    private bool isLaserPopupDisabled, isBombPopupDisabled, isColorComboPopupDisabled;
    /// <summary>Step within the bomb, laser or colour-combination list.</summary>
    internal int _counter;

    public NTutorialScriptHandler? scriptHandler { get; private set; }

    /// <summary>Tests may build the scene without the popups being made from the board.</summary>
    private bool buildPopups = true;

    private bool cardOffered;

    protected override void OnEnable() => GameEvent.OnStatus += OnStatusChange;
    protected override void OnDisable() => GameEvent.OnStatus -= OnStatusChange;

    protected override void Start()
    {
        if (mainscript.Instance is null) return;
        int level = mainscript.currentLevel;
        if (buildPopups) NTutorialPopups.Build(this, level);
        scriptHandler = new NTutorialScriptHandler(this);
        nTutorialData = scriptHandler.GetNTConfigModelsForLevel(level);
        foreach (var entry in nTutorialData)
            if (entry.levelNo == level) ShowTutorialPopup(entry);
    }

    private static bool HasPlay => mainscript.Instance is not null;
    private static GameState Status => mainscript.GetCurrentGameStatus();

    public NTutorialState GetNTutorialStatee() => state;

    /// <summary>Every level of the play scene counts: the entries decide what shows.</summary>
    public bool isTutorialLevel() => HasPlay;

    // ---------- showing and stopping ----------

    /// <summary>Hides the entry's popup, then shows it after its delay; the wait can be cancelled.</summary>
    public Sequence? ShowTutorialPopup(NTutorialConfigModel entry)
    {
        if (entry.tutorialCoroutine is not null) StopCoroutine(entry.tutorialCoroutine);
        entry.tutorialCoroutine = null;
        entry.tutorialPopUp?.SetActive(false);
        var seq = StartCoroutine(TimedShow(entry));
        entry.tutorialCoroutine = seq;
        return seq;
    }

    private IEnumerator TimedShow(NTutorialConfigModel entry)
    {
        // No delay: shown at once, inside the call that asked for it.
        if (entry.delay > 0f) yield return new WaitForSeconds(entry.delay);
        entry.tutorialCoroutine = null;
        if (entry.tutorialPopUp is { } popup)
        {
            popup.SetActive(true);
            state = entry.popupId;
        }
    }

    /// <summary>Hides the entry's popup and cancels its pending show.</summary>
    private void StopEntry(NTutorialConfigModel entry)
    {
        entry.tutorialPopUp?.SetActive(false);
        if (entry.tutorialCoroutine is not null) StopCoroutine(entry.tutorialCoroutine);
        entry.tutorialCoroutine = null;
    }

    private void StopAll(NTutorialState kind)
    {
        foreach (var e in nTutorialData)
            if (e.popupId == kind) StopEntry(e);
    }

    public void Reset()
    {
        state = NTutorialState.Empty;
        tutorialPopUpHand?.SetActive(false);
        foreach (var p in tutorialPopUpBombPointing) p.SetActive(false);
        foreach (var p in tutorialPopUpLaserPointing) p.SetActive(false);
        foreach (var p in tutorialPopUpColorCombinations) p.SetActive(false);
        tutorialPopUpWallPointing?.SetActive(false);
        tutorialPopUpChangeButton?.SetActive(false);
    }

    // ---------- what the game tells the tutorial ----------

    private static bool AimingCounts()
    {
        if (!HasPlay) return false;
        var s = Status;
        return s is not (GameState.WinProccess or GameState.WinMenu or GameState.WinBanner or GameState.Pause);
    }

    public void OnAiming()
    {
        if (!AimingCounts()) return;
        StopAll(NTutorialState.PopUp_Hand_Anim);
    }

    public void OnAimingCancelled()
    {
        if (!AimingCounts()) return;
        foreach (var e in nTutorialData)
        {
            if (e.popupId != NTutorialState.PopUp_Hand_Anim || Status != GameState.Playing) continue;
            e.delay = e.levelNo == 1 ? 2f : 5f;
            ShowTutorialPopup(e);
        }
    }

    public void OnWallCollisionOccured()
    {
        if (!HasPlay) return;
        foreach (var e in nTutorialData)
        {
            if (e.popupId != NTutorialState.PopUp_Wall_Pointing_Anim) continue;
            StopEntry(e);
            e.delay = 6f;
            ShowTutorialPopup(e);
        }
    }

    public void OnMoveChangeButtonPressed()
    {
        if (!HasPlay) return;
        StopAll(NTutorialState.PopUp_Change_Pointing_Anim);
    }

    public void OnBubblesMatched(ItemColor color)
    {
        Log.Info("Bubbles Matched: " + color);
        if (!HasPlay) return;
        foreach (var e in nTutorialData)
        {
            if (e.popupId != NTutorialState.PopUp_Color_Combination_Anim || e.colorToMatch != color) continue;
            StopEntry(e);
            isColorComboPopupDisabled = true;
        }
    }

    public void BombExploded()
    {
        isBombPopupDisabled = true;
        StopAll(NTutorialState.PopUp_Bomb_Poiting_Anim);
    }

    public void LaserFired()
    {
        isLaserPopupDisabled = true;
        StopAll(NTutorialState.PopUp_Laser_Poiting_Anim);
    }

    // Raised by the play core at each combo and each launch; no entry of the script reacts to them (yet).
    public void OnComboReceived() { }
    public void StartBall() { }

    public void GridMovementFinished()
    {
        var s = Status;
        Log.Info("GameStatus: " + s);
        foreach (var e in nTutorialData)
        {
            if (Status is not (GameState.Playing or GameState.BlockedGame)) continue;
            switch (e.popupId)
            {
                case NTutorialState.PopUp_Bomb_Poiting_Anim:
                    if (isBombPopupDisabled && _counter < tutorialPopUpBombPointing.Count)
                    {
                        e.delay = 0f;
                        MoveTo(e, tutorialPopUpBombPointing[_counter]);
                        ShowTutorialPopup(e);
                        _counter++;
                    }
                    break;
                case NTutorialState.PopUp_Color_Combination_Anim:
                    if (isColorComboPopupDisabled && _counter + 1 < tutorialPopUpColorCombinations.Count)
                    {
                        e.delay = 0f;
                        _counter++;
                        MoveTo(e, tutorialPopUpColorCombinations[_counter]);
                        // A popup list longer than the colour list waits for nothing new.
                        if (_counter < colorComboSequence.Count) e.colorToMatch = colorComboSequence[_counter];
                        ShowTutorialPopup(e);
                        isColorComboPopupDisabled = false;
                    }
                    break;
                case NTutorialState.PopUp_Laser_Poiting_Anim:
                    if (isLaserPopupDisabled && _counter < tutorialPopUpLaserPointing.Count)
                    {
                        e.delay = 0f;
                        MoveTo(e, tutorialPopUpLaserPointing[_counter]);
                        ShowTutorialPopup(e);
                        isLaserPopupDisabled = false;
                        _counter++;
                    }
                    break;
            }
        }
    }

    /// <summary>The entry moves on to another popup of its list; the one it leaves does not stay behind.</summary>
    private static void MoveTo(NTutorialConfigModel e, GameObject next)
    {
        if (e.tutorialPopUp is { } old && old != next) old.SetActive(false);
        e.tutorialPopUp = next;
    }

    /// <summary>A win or running out of moves ends every hint; the banner's end opens the level's card.</summary>
    private void OnStatusChange(GameState status)
    {
        if (status == GameState.PrePlayBanner) StartCoroutine(AfterBanner());
        if (!HasPlay) return;
        // Closing the card is a press and a release on its button: the hand hid for the press
        // while the card still held play, so it comes back now.
        if (status == GameState.Playing && GameEvent.Instance?.GameStatus == GameState.Tutorial)
            foreach (var e in nTutorialData)
                if (e.popupId == NTutorialState.PopUp_Hand_Anim && e.tutorialCoroutine is null && e.tutorialPopUp is { activeSelf: false })
                    ShowTutorialPopup(e);
        if (status is GameState.WinProccess or GameState.OutOfMoves)
            foreach (var e in nTutorialData) StopEntry(e);
    }

    // ---------- the tutorial card ----------

    /// <summary>
    /// Levels without a card go straight from the banner to play. A level with one holds play
    /// in <see cref="GameState.Tutorial"/> from the end of this frame (before a shot can be
    /// taken), shows the pre-tutorial panel once the banner has gone, and the card after it.
    /// </summary>
    private IEnumerator AfterBanner()
    {
        yield return WaitForEndOfFrame.Instance;
        var ge = GameEvent.Instance;
        if (ge is null) yield break;
        // The card comes once, at the level's opening; a later banner (the board shown again) plays on.
        bool first = !cardOffered;
        cardOffered = true;
        if (!TutorialCard.HasCard(mainscript.currentLevel) || !first || ge.Turn > 0)
        {
            ge.Fire(GameStep.PlayStarted);
            yield break;
        }
        if (!ge.Fire(GameStep.TutorialShown)) yield break;
        var mm = MenuManager.Instance;
        while (mm is not null && MenuManager.IsVisible(mm.PrePlayBanner)) yield return null;
        if (ge.GameStatus != GameState.Tutorial) yield break;
        ge.ShowPreTutorial();
    }
}
