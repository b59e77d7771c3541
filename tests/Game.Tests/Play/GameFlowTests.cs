/*
 * Keeps the state rules as a table of its own and holds GameFlow.Next to it for every pair of
 * GameState and GameStep. EveryPair supplies the pairs and Expected looks up the answer, which
 * works only while each step has exactly one row, so another test checks the table itself. The
 * remaining tests cover the hold of the win states and the rule for ending a turn, first on bare
 * turn numbers in GameFlow.EndsTurn and then through a live GameEvent.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>The state rules as one table: every state against every step.</summary>
public class GameFlowTests
{
    private const string Any = "*";

    // step, the states it applies in ("*" for all), the state it leads to. Anything not listed is ignored.
    private static readonly (GameStep step, string from, GameState to)[] Table =
    {
        (GameStep.MapLoaded, Any, GameState.Map),
        (GameStep.LevelStarted, Any, GameState.WaitForPopup),
        (GameStep.PlayMenuShown, "Loading Map PlayMenu", GameState.PlayMenu),
        (GameStep.PlayMenuHidden, "PlayMenu", GameState.Map),
        (GameStep.GridMoveStarted, "Loading WaitForPopup PrePlayBanner Playing", GameState.WaitForPopup),
        (GameStep.GridPlanned, "Loading WaitForPopup", GameState.PrePlayBanner),
        (GameStep.TutorialShown, "PrePlayBanner Playing Tutorial", GameState.Tutorial),
        (GameStep.PlayStarted, "PrePlayBanner Tutorial", GameState.Playing),
        (GameStep.ShotFired, "Playing WaitForTarget2", GameState.BlockedGame),
        (GameStep.TurnEnded, "BlockedGame", GameState.Playing),
        (GameStep.HoldEnded, "PrePlayBanner Playing WaitForTarget2", GameState.Playing),
        (GameStep.WinStarted, "Playing WaitForTarget2 BlockedGame OutOfMoves PreFailed", GameState.WinProccess),
        (GameStep.OutOfMoves, "Playing WaitForTarget2", GameState.OutOfMoves),
        (GameStep.MovesUsedUp, "OutOfMoves", GameState.PreFailed),
        (GameStep.GameOver, "OutOfMoves PreFailed GameOver", GameState.GameOver),
        (GameStep.Paused, "Playing WaitForTarget2 Pause", GameState.Pause),
        (GameStep.PanelClosed, "Pause WaitAfterClose OutOfMoves PreFailed Playing Tutorial", GameState.WaitAfterClose),
        (GameStep.ResumeEnded, "WaitAfterClose", GameState.Playing),
        (GameStep.WinShown, "WinProccess", GameState.WinBanner),
        (GameStep.WinMenuShown, "WinProccess WinBanner", GameState.WinMenu),
    };

    /// <summary>
    /// Built from the enums, so a newly added state or step is tested without touching this method.
    /// A new step also needs a row in the table, or its pairs fail in the look-up.
    /// </summary>
    public static TheoryData<GameState, GameStep> EveryPair()
    {
        var data = new TheoryData<GameState, GameStep>();
        foreach (var s in Enum.GetValues<GameState>())
            foreach (var e in Enum.GetValues<GameStep>())
                data.Add(s, e);
        return data;
    }

    /// <summary>
    /// Null means the step is ignored, which differs from leading back to the same state: Paused in
    /// Pause gives Pause, while PlayStarted in Playing gives null.
    /// </summary>
    private static GameState? Expected(GameState state, GameStep step)
    {
        // Single throws when a step has no row or more than one.
        var row = Table.Single(r => r.step == step);
        // Splitting on single spaces compares whole state names, so the lists must be spelt
        // exactly like the enum members.
        bool applies = row.from == Any || row.from.Split(' ').Contains(state.ToString());
        return applies ? row.to : null;
    }

    [Theory]
    [MemberData(nameof(EveryPair))]
    public void Each_step_in_each_state_leads_where_the_table_says(GameState state, GameStep step)
    {
        Assert.Equal(Expected(state, step), GameFlow.Next(state, step));
    }

    [Fact]
    public void The_table_names_every_step_once_and_only_real_states()
    {
        // Comparing sorted sequences rather than sets catches a step listed twice as well as one
        // left out.
        Assert.Equal(Enum.GetValues<GameStep>().OrderBy(s => s), Table.Select(r => r.step).OrderBy(s => s));
        // A misspelt name would match no state, and Expected would take the step as ignored there.
        foreach (var r in Table.Where(r => r.from != Any))
            Assert.All(r.from.Split(' '), name => Assert.True(Enum.TryParse<GameState>(name, out _), name));
    }

    [Fact]
    public void Once_the_win_has_started_only_the_win_or_a_new_scene_moves_the_state()
    {
        foreach (var s in new[] { GameState.WinProccess, GameState.WinBanner, GameState.WinMenu })
            foreach (var e in Enum.GetValues<GameStep>())
            {
                var next = GameFlow.Next(s, e);
                if (next is null) continue;
                // WinProccess with WinShown passes because WinBanner is itself a win state;
                // WinProccess with MapLoaded leads to Map and passes only through the exception
                // for new scenes.
                Assert.True(GameFlow.IsWin(next.Value) || e is GameStep.MapLoaded or GameStep.LevelStarted, $"{s} + {e} -> {next}");
            }
    }

    /// <summary>
    /// In these rows a turn ends only when all three numbers agree.
    /// </summary>
    [Theory]
    // turn asked to end, current turn, landed turn, ends
    [InlineData(3, 3, 3, true)]
    [InlineData(3, 3, 2, false)]  // the shot of turn 3 is still flying
    [InlineData(2, 3, 3, false)]  // a movement left over from turn 2
    [InlineData(2, 3, 2, false)]
    [InlineData(0, 0, 0, true)]   // before any shot (the opening movement)
    public void A_turn_ends_once_for_its_own_landed_shot(int turn, int current, int landed, bool ends)
    {
        Assert.Equal(ends, GameFlow.EndsTurn(turn, current, landed));
    }

    [Fact]
    public void On_the_state_machine_a_stale_turn_end_leaves_the_next_shot_flying()
    {
        using var host = new HeadlessHost(seed: 5);
        var ge = new GameObject("GameEvent").AddComponent<GameEvent>();
        // Walks from Loading through WaitForPopup and PrePlayBanner to Playing, since a shot is
        // accepted only in Playing or WaitForTarget2.
        ge.Fire(GameStep.LevelStarted);
        ge.Fire(GameStep.GridPlanned);
        ge.Fire(GameStep.PlayStarted);

        int first = ge.ShotFired();
        ge.ShotLanded(first);
        Assert.True(ge.EndTurn(first));
        int second = ge.ShotFired();
        Assert.Equal(first + 1, second);

        // The current turn is now the second while the landed one is still the first, the same
        // pattern as the row 2, 3, 2 above; the next call matches 3, 3, 2.
        Assert.False(ge.EndTurn(first));   // the first shot's late movement
        Assert.False(ge.EndTurn(second));  // not landed yet
        Assert.Equal(GameState.BlockedGame, ge.GameStatus);
        ge.ShotLanded(second);
        Assert.True(ge.EndTurn(second));
        // The state is already Playing, where TurnEnded has no effect, so a repeated call cannot
        // end the turn twice.
        Assert.False(ge.EndTurn(second));  // once
        Assert.Equal(GameState.Playing, ge.GameStatus);
    }
}
