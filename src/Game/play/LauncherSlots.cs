using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Tutorial;
using QuillonDrift.UI;

namespace QuillonDrift.Play;

/// <summary>
/// The three launcher slots of the play controller: refill, release and moves between them, the
/// fire rule, the colour of the next bubble, the swap and the lamp's power-up.
/// </summary>
public sealed class LauncherSlots
{
    private readonly mainscript ms;

    internal LauncherSlots(mainscript owner) => ms = owner;

    public const float SwapSeconds = 0.3f;

    /// <summary>The bubble in the "boxCatapult" slot.</summary>
    public Ball? lauchingBall { get; private set; }

    /// <summary>The bubble now in the launcher slot.</summary>
    public void SetLauncherBall(Ball? ball) => lauchingBall = ball;

    private GameObject? boxCatapult => ms.boxCatapult;
    private GameObject? boxSecond => ms.boxSecond;
    private GameObject? boxFirst => ms.boxFirst;
    private creatorBall? creatorBall => ms.creatorBall;

    /// <summary>
    /// The one rule for "may this bubble be fired now": the pointer's release and the keys
    /// (through <see cref="Ball.Fire"/>), the aim line, the runner, the solver and the bench all ask it.
    /// </summary>
    public FireReadiness Readiness(Ball? b)
    {
        var state = mainscript.GetCurrentGameStatus();
        if (b is null || ms.gameOver) return FireReadiness.NotPlaying;
        // A blocked game is a shot still under way: the next one only has to wait.
        if (state == GameState.BlockedGame) return FireReadiness.Settling;
        if (!GameFlow.IsPlay(state)) return FireReadiness.NotPlaying;
        if (b.launched || b.setTarget || !b.newBall || ms.Turn.newBall2 is not null
            || (state == GameState.Playing && b.mover is { isMoving: true }))
            return FireReadiness.Settling;
        return LevelData.LimitAmount <= 0 ? FireReadiness.NoShotsLeft : FireReadiness.Ready;
    }

    /// <summary>
    /// Play waits for a shot and the launcher's bubble has settled. Shots left are not asked here:
    /// the runners wait on this and the out-of-moves check follows on its own.
    /// </summary>
    public bool LauncherSettled() =>
        mainscript.GetCurrentGameStatus() == GameState.Playing
        && Readiness(boxCatapult?.GetComponent<Square>()?.Busy) is FireReadiness.Ready or FireReadiness.NoShotsLeft;

    private static void LetGoOfBoardBubble(Square? slot)
    {
        if (slot?.Busy is { } held && !Square.IsLauncherMaterial(held) && !held.setTarget) slot.ReleaseWithoutSetup();
    }

    internal void UpdateSlots()
    {
        if (Square.waitForAnim) return;
        var catapult = boxCatapult?.GetComponent<Square>();
        var second = boxSecond?.GetComponent<Square>();
        var first = boxFirst?.GetComponent<Square>();
        var state = mainscript.GetCurrentGameStatus();
        float shots = LevelData.LimitAmount;

        // Only launcher bubbles are the launcher's: anything else a slot holds is let go.
        LetGoOfBoardBubble(catapult);
        LetGoOfBoardBubble(second);
        LetGoOfBoardBubble(first);

        if (catapult is not null)
        {
            if (catapult.Busy is null)
            {
                var next = second?.Busy;
                if (next is not null && state == GameState.Playing && (creatorBall?.gridMoveFinished ?? false))
                {
                    next.mover?.bounceToCatapult(catapult.gameObject.position);
                    lauchingBall = next;
                    if (next.spriteRenderer is not null) next.spriteRenderer.sortingOrder += 10;
                    catapult.Busy = next;
                    catapult.HideAimBoost();
                    second!.Busy = null;
                    SetColorsForNewBall();
                    creatorBall?.OffGridColliders();
                }
            }
            else if (catapult.Busy.setTarget)
            {
                catapult.ReleaseWithoutSetup();
            }
        }

        if (second is not null)
        {
            if (second.Busy is null)
            {
                if (!BoostVariables.ExtraSwitchBallsBoost)
                {
                    Ball? made = null;
                    // One bubble for each shot left: with the catapult empty the second slot is
                    // the only place the next shot can come from (a one-shot level would never
                    // get one if the banner went by within a frame).
                    int loaded = catapult?.Busy is not null ? 1 : 0;
                    if ((state == GameState.Playing || state == GameState.WaitForTarget2) && shots > loaded)
                        made = createFirstBall(second.gameObject.position);
                    else if ((state == GameState.WinProccess || state == GameState.PrePlayBanner || state == GameState.Tutorial) && shots > 0)
                    {
                        made = createFirstBall(second.gameObject.position);
                        if (made is not null && state == GameState.WinProccess) made.gameObject.localScale = new Vector3(0.1f, 0f, 0f);
                    }
                    if (made is not null)
                    {
                        made.KeepOwnSorting();
                        second.Busy = made;
                    }
                }
                else if (first?.Busy is { } fromFirst)
                {
                    fromFirst.mover?.bounceTo(second.gameObject.position);
                    second.Busy = fromFirst;
                    first.Busy = null;
                    if (fromFirst.spriteRenderer is not null) fromFirst.spriteRenderer.sortingOrder = 5;
                }
            }
            else if (Vector3.Distance(second.Busy.gameObject.position, second.gameObject.position) > 0.9f && !(second.Busy.mover?.isMoving ?? false))
            {
                second.ReleaseWithoutSetup();
            }
        }

        if (first is not null && BoostVariables.ExtraSwitchBallsBoost)
        {
            if (!first.enabledWheel)
            {
                first.enabledWheel = true;
                if (first.gameObject.childCount > 0) first.gameObject.GetChild(0).SetActive(true);
            }
            if (first.Busy is null)
            {
                if (((state == GameState.Playing || state == GameState.WaitForTarget2) && shots > 2) || (state == GameState.WinProccess && shots > 0))
                {
                    var made = createFirstBall(first.gameObject.position);
                    if (made is not null)
                    {
                        if (made.spriteRenderer is not null) made.spriteRenderer.sortingOrder = 5;
                        first.Busy = made;
                    }
                }
            }
            // The slots are 1.0 apart: a release distance past that would keep a bubble that has
            // moved on to the second slot recorded here as well.
            else if (Vector3.Distance(first.Busy.gameObject.position, first.gameObject.position) > 0.9f && !(first.Busy.mover?.isMoving ?? false))
            {
                first.ReleaseWithoutSetup();
            }
        }
    }

    public Ball? createFirstBall(Vector3 position)
    {
        ms.Scoring.ResetForNewBall();
        return creatorBall?.createBall(position, ItemColor.random, true, 1, null);
    }

    // ---------- colours in play ----------

    // The bubbles scanned for the colours in play, kept so the scan allocates nothing.
    private readonly List<GameObject> colorScan = new();

    public void GetColorsInGame()
    {
        var colorsDict = mainscript.ColorsInPlay;
        colorsDict.Clear();
        var balls = colorScan;
        GameObject.FindGameObjectsWithTag(Tags.Ball, balls);
        foreach (var go in balls)
        {
            var b = go.GetComponent<Ball>();
            if (b is null || b.itemKind is null) continue;
            var t = b.itemKind.itemType;
            if (t != ItemTypes.Simple && !Ball.IsPetType(t)) continue;
            var c = b.color;
            if (c is ItemColor.Unbreakable or ItemColor.WILD_BUBBLE or ItemColor.TRANSPARENT) continue;
            if (b.Destroyed || go.layer == Layers.NewBall) continue;
            if (!colorsDict.ContainsValue(c)) colorsDict[colorsDict.Count] = c;
        }
        balls.Clear();
    }

    public void SetColorsForNewBall()
    {
        GetColorsInGame();
        var colorsDict = mainscript.ColorsInPlay;
        var catapult = boxCatapult?.GetComponent<Square>();
        var b = catapult?.Busy;
        // A power-up or rainbow bubble keeps its own look: recolouring would swap its kind away.
        if (b is not null && b.PowerUp == Powerups.NONE && !b.colorBoost && colorsDict.Count > 0 && !colorsDict.ContainsValue(b.color))
            b.colorManager?.SetColor(colorsDict[GameRandom.Range(0, colorsDict.Count)]);
    }

    internal IEnumerator CheckColors()
    {
        // SetColorsForNewBall recomputes the colours in play itself, so one pass a frame is enough.
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            SetColorsForNewBall();
            yield return null;
        }
    }

    // ---------- not ready ----------

    /// <summary>Seconds the "not ready" sign stays up after a release the launcher could not take.</summary>
    public const float NotReadySeconds = 0.8f;
    private GameObject? notReadySign;
    private float notReadyUntil;

    /// <summary>The sign by the launcher that says a release came before the next bubble was ready.</summary>
    public GameObject? NotReadySign => notReadySign;

    /// <summary>Shows, for a moment, that the launcher is not ready yet (the release was not taken).</summary>
    public void ShowNotReady()
    {
        if (notReadySign is null || !notReadySign.IsAlive)
        {
            var at = (boxCatapult?.position ?? new Vector3(0f, -4.4f, 0f)) + new Vector3(0f, 0.85f, 0f);
            notReadySign = PlaySign.Make("NotReady", at with { Z = 0f }, "Not ready yet", 0.3f);
        }
        notReadySign.SetActive(true);
        notReadyUntil = Time.time + NotReadySeconds;
        Log.Info("Launcher not ready: the release was not taken");
    }

    internal void HideNotReadyWhenDue()
    {
        if (notReadySign is { } s && s.activeSelf && Time.time >= notReadyUntil) s.SetActive(false);
    }

    // ---------- lamp ----------

    /// <summary>Gives the bubble in the launcher a power-up.</summary>
    public void SetPower(Powerups powerup)
    {
        var b = boxCatapult?.GetComponent<Square>()?.Busy;
        if (b is null) return;
        b.PowerUp = powerup;
        b.SortOverlays();
    }

    // ---------- swap ----------

    /// <summary>Swaps the two launcher bubbles; refused while the launcher bubble carries a power-up.</summary>
    public void ChangeBoost()
    {
        var catapult = boxCatapult?.GetComponent<Square>();
        var second = boxSecond?.GetComponent<Square>();
        var shot = catapult?.Busy;
        var next = second?.Busy;
        if (catapult is null || second is null || shot is null || next is null) return;
        if (shot.PowerUp != Powerups.NONE) return;
        if (shot.launched || shot.setTarget) return;

        catapult.HideAimBoost();
        var sb = SoundBase.Instance;
        if (sb is not null && sb.swish.Length > 0) sb.PlaySound(sb.swish[0]);
        Square.waitForAnim = true;
        shot.SetReady(false);
        // The incoming bubble is not ready either until it sits in the launcher.
        next.SetReady(false);
        if (next.mover is { } m) m.isMoving = true;
        if (shot.spriteRenderer is { } a && next.spriteRenderer is { } b)
            (a.sortingOrder, b.sortingOrder) = (b.sortingOrder, a.sortingOrder);

        Tween.Stop(next.gameObject);
        Tween.Stop(shot.gameObject);
        var toCatapult = catapult.gameObject.position with { Z = next.gameObject.position.Z };
        var toSecond = second.gameObject.position with { Z = shot.gameObject.position.Z };
        var mover = next.mover;
        Tween.MoveTo(next.gameObject, toCatapult, SwapSeconds, Ease.EaseInBack).OnComplete(() =>
        {
            if (mover is not null && mover.IsAlive) mover.newBall();
            else
            {
                next.SetReady(true);
                Square.waitForAnim = false;
            }
        });
        // With the third slot the three turn round: the third comes forward, the shot goes to the back.
        var first = BoostVariables.ExtraSwitchBallsBoost ? boxFirst?.GetComponent<Square>() : null;
        var third = first?.Busy;
        if (first is not null && third is not null && Square.IsLauncherMaterial(third))
        {
            Tween.Stop(third.gameObject);
            var toFirst = first.gameObject.position with { Z = shot.gameObject.position.Z };
            Tween.MoveTo(third.gameObject, second.gameObject.position with { Z = third.gameObject.position.Z }, SwapSeconds, Ease.EaseInBack);
            Tween.MoveTo(shot.gameObject, toFirst, SwapSeconds, Ease.EaseInBack);
            catapult.Busy = next;
            second.Busy = third;
            first.Busy = shot;
        }
        else
        {
            Tween.MoveTo(shot.gameObject, toSecond, SwapSeconds, Ease.EaseInBack);
            catapult.Busy = next;
            second.Busy = shot;
        }
        shot.SortOverlays();
        next.SortOverlays();
        NTutorialManager.Instance?.OnMoveChangeButtonPressed();
    }
}
