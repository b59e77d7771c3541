using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;

namespace QuillonDrift.Play;

/// <summary>The three launcher slots: refill, release and moves between them.</summary>
public sealed partial class mainscript
{
    /// <summary>
    /// The one rule for "may this bubble be fired now": the pointer's release and the keys
    /// (through <see cref="Ball.Fire"/>), the aim line, the runner, the solver and the bench all ask it.
    /// </summary>
    public FireReadiness Readiness(Ball? b)
    {
        var state = GetCurrentGameStatus();
        if (b is null || gameOver) return FireReadiness.NotPlaying;
        // A blocked game is a shot still under way: the next one only has to wait.
        if (state == GameState.BlockedGame) return FireReadiness.Settling;
        if (!GameFlow.IsPlay(state)) return FireReadiness.NotPlaying;
        if (b.launched || b.setTarget || !b.newBall || newBall2 is not null
            || (state == GameState.Playing && b.mover is { isMoving: true }))
            return FireReadiness.Settling;
        return LevelData.LimitAmount <= 0 ? FireReadiness.NoShotsLeft : FireReadiness.Ready;
    }

    /// <summary>
    /// Play waits for a shot and the launcher's bubble has settled. Shots left are not asked here:
    /// the runners wait on this and the out-of-moves check follows on its own.
    /// </summary>
    public bool LauncherSettled() =>
        GetCurrentGameStatus() == GameState.Playing
        && Readiness(boxCatapult?.GetComponent<Square>()?.Busy) is FireReadiness.Ready or FireReadiness.NoShotsLeft;

    /// <summary>
    /// A bubble with setTarget is skipped here; the catapult slot has its own release for that
    /// case. A missing or empty slot is left as it is.
    /// </summary>
    private static void LetGoOfBoardBubble(Square? slot)
    {
        if (slot?.Busy is { } held && !Square.IsLauncherMaterial(held) && !held.setTarget) slot.ReleaseWithoutSetup();
    }

    private void UpdateSlots()
    {
        // During a swap ChangeBoost has already recorded the old shot in a slot it is still
        // travelling to, so the distance tests below could release it in mid-move.
        if (Square.waitForAnim) return;
        var catapult = boxCatapult?.GetComponent<Square>();
        var second = boxSecond?.GetComponent<Square>();
        var first = boxFirst?.GetComponent<Square>();
        var state = GetCurrentGameStatus();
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
                // A missing creatorBall counts as a grid still moving: the catapult stays empty
                // and the test is repeated on the next call.
                if (next is not null && state == GameState.Playing && (creatorBall?.gridMoveFinished ?? false))
                {
                    next.mover?.bounceToCatapult(catapult.gameObject.position);
                    lauchingBall = next;
                    if (next.spriteRenderer is not null) next.spriteRenderer.sortingOrder += 10;
                    catapult.Busy = next;
                    catapult.HideAimBoost();
                    second!.Busy = null;
                    // Must follow the assignment to catapult.Busy, because it recolours the bubble
                    // it finds there when that colour is no longer in play.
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
                // With the boost on, nothing is created here; the slot waits for boxFirst to hand
                // its bubble on.
                if (!BoostVariables.ExtraSwitchBallsBoost)
                {
                    Ball? made = null;
                    // One bubble for each shot left: with the catapult empty the second slot is
                    // the only place the next shot can come from (a one-shot level would never
                    // get one if the banner went by within a frame).
                    int loaded = catapult?.Busy is not null ? 1 : 0;
                    // With one shot left and a loaded catapult, 1 > 1 fails and nothing is made;
                    // with an empty catapult, 1 > 0 passes. createFirstBall also zeroes the
                    // destroyed and fallen counts and the power-up flag.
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
                // A bubble on its way in is far from the slot too, so isMoving must be false
                // before the record is dropped.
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
                // The two slots ahead cover two shots, so during play this one fills only from
                // three shots up.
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
}
