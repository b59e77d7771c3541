using QuillonDrift.Level;

namespace QuillonDrift.Play;

/// <summary>
/// The rules of the game state: which step moves which state where. Each guard is written
/// once here, so a late callback from an earlier turn cannot undo what a later one did.
/// </summary>
public static class GameFlow
{
    /// <summary>The win has started: from here only the win itself moves on (or a scene change).</summary>
    public static bool IsWin(GameState s) => s is GameState.WinProccess or GameState.WinBanner or GameState.WinMenu;

    /// <summary>The level is lost or being lost: only the offer's answer moves on.</summary>
    public static bool IsLost(GameState s) => s is GameState.OutOfMoves or GameState.PreFailed or GameState.GameOver;

    /// <summary>Play is running: a shot may be in the air or about to be.</summary>
    public static bool IsPlay(GameState s) => s is GameState.Playing or GameState.WaitForTarget2;

    /// <summary>
    /// The state after <paramref name="step"/> in <paramref name="state"/>, or null when the
    /// step does not apply there (it is then ignored). The result may equal the state.
    /// </summary>
    public static GameState? Next(GameState state, GameStep step)
    {
        switch (step)
        {
            // Scene changes start afresh from anything.
            case GameStep.MapLoaded: return GameState.Map;
            case GameStep.LevelStarted: return GameState.WaitForPopup;
        }

        if (IsWin(state))
            return (state, step) switch
            {
                (GameState.WinProccess, GameStep.WinShown) => GameState.WinBanner,
                (GameState.WinProccess or GameState.WinBanner, GameStep.WinMenuShown) => GameState.WinMenu,
                _ => null,
            };

        switch (step)
        {
            case GameStep.PlayMenuShown:
                return state is GameState.Map or GameState.Loading or GameState.PlayMenu ? GameState.PlayMenu : null;
            case GameStep.PlayMenuHidden:
                return state == GameState.PlayMenu ? GameState.Map : null;
            case GameStep.GridMoveStarted:
                return state is GameState.Loading or GameState.WaitForPopup or GameState.PrePlayBanner or GameState.Playing ? GameState.WaitForPopup : null;
            case GameStep.GridPlanned:
                return state is GameState.Loading or GameState.WaitForPopup ? GameState.PrePlayBanner : null;
            case GameStep.TutorialShown:
                // The card opens at the level's start: after the banner, or just after the hold let play begin.
                return state is GameState.PrePlayBanner or GameState.Playing or GameState.Tutorial ? GameState.Tutorial : null;
            case GameStep.PlayStarted:
                return state is GameState.PrePlayBanner or GameState.Tutorial ? GameState.Playing : null;
            case GameStep.ShotFired:
                return IsPlay(state) ? GameState.BlockedGame : null;
            case GameStep.TurnEnded:
                return state == GameState.BlockedGame ? GameState.Playing : null;
            case GameStep.HoldEnded:
                // The hold ends a level's opening (after the banner) and keeps play going; it never
                // ends a turn (the turn's own end does) nor leaves a pause, a card or a lost level.
                return state is GameState.PrePlayBanner or GameState.Playing or GameState.WaitForTarget2 ? GameState.Playing : null;
            case GameStep.WinStarted:
                // The goal met with a star while the out-of-moves offer comes up is still a win.
                return IsPlay(state) || state is GameState.BlockedGame or GameState.OutOfMoves or GameState.PreFailed
                    ? GameState.WinProccess : null;
            case GameStep.OutOfMoves:
                return IsPlay(state) ? GameState.OutOfMoves : null;
            case GameStep.MovesUsedUp:
                return state == GameState.OutOfMoves ? GameState.PreFailed : null;
            case GameStep.GameOver:
                return state is GameState.OutOfMoves or GameState.PreFailed or GameState.GameOver ? GameState.GameOver : null;
            case GameStep.Paused:
                return IsPlay(state) || state == GameState.Pause ? GameState.Pause : null;
            case GameStep.PanelClosed:
                return state is GameState.Pause or GameState.WaitAfterClose or GameState.OutOfMoves or GameState.PreFailed
                    or GameState.Playing or GameState.Tutorial ? GameState.WaitAfterClose : null;
            case GameStep.ResumeEnded:
                return state == GameState.WaitAfterClose ? GameState.Playing : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// A turn ends once, for the shot that started it: only the latest shot's turn, and only
    /// after that shot has landed (a movement left over from an earlier turn ends nothing).
    /// </summary>
    public static bool EndsTurn(int turn, int currentTurn, int landedTurn) => turn == currentTurn && landedTurn == currentTurn;
}
