/*
 * Drives a lone GameEvent on a headless host, with no play scene, and checks what entering a state
 * sets off and in which order. The constructor subscribes a recorder to OnStatus before a test
 * sets its first state, and the tests then jump between states through EnterForTest or fire a
 * step. Boost flags, the stored "Won" value and the log serve as probes for entry actions, while
 * host time is run forward to let pauses and the win sequence end.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>The state setter on its own: entry actions, the order of announcements and storing, the resume pause.</summary>
public class GameEventTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 5);
    private readonly GameEvent ge;
    private readonly List<(GameState value, GameState storedWhileHeard)> heard = new();

    public GameEventTests()
    {
        ge = new GameObject("GameEvent").AddComponent<GameEvent>();
        // Reads GameStatus during the announcement, so the second value is the state being left:
        // entering Playing from Loading gives (Playing, Loading).
        GameEvent.OnStatus += s => heard.Add((s, ge.GameStatus));
    }

    public void Dispose() => host.Dispose();

    private void Set(GameState s) => ge.EnterForTest(s);

    [Fact]
    public void Listeners_hear_the_new_state_while_the_old_one_is_still_stored()
    {
        Set(GameState.WaitForPopup);
        Set(GameState.PrePlayBanner);
        Assert.Equal(new[] { (GameState.WaitForPopup, GameState.Loading), (GameState.PrePlayBanner, GameState.WaitForPopup) }, heard);
        Assert.Equal(GameState.PrePlayBanner, ge.GameStatus);
        Assert.Equal(GameState.WaitForPopup, ge.oldStatus);
    }

    [Fact]
    public void A_state_set_by_a_listener_is_stored_first_and_then_replaced_by_the_outer_one()
    {
        Set(GameState.Playing);
        BoostVariables.AimBoost = true;
        GameState storedAfterInner = GameState.Loading;
        // Subscribed after the constructor's recorder, so the recorder hears PreFailed before this
        // listener sets GameOver from inside the announcement.
        GameEvent.OnStatus += s =>
        {
            // The inner GameOver is announced to this listener too, before it is stored; without
            // this return it would set GameOver again from within itself, without end.
            if (s != GameState.PreFailed) return;
            ge.EnterForTest(GameState.GameOver);
            storedAfterInner = ge.GameStatus;
        };
        heard.Clear();

        Set(GameState.PreFailed);

        // Both pairs show Playing because the outer PreFailed is not yet stored when the inner
        // state is announced. The inner call then stores GameOver, and the outer one overwrites it
        // with PreFailed on its way out.
        Assert.Equal(new[] { (GameState.PreFailed, GameState.Playing), (GameState.GameOver, GameState.Playing) }, heard);
        Assert.Equal(GameState.GameOver, storedAfterInner);
        Assert.Equal(GameState.PreFailed, ge.GameStatus);
        Assert.False(BoostVariables.AimBoost); // the inner state's entry action ran
    }

    [Theory]
    [InlineData(GameState.BlockedGame, GameState.Playing, true)]
    [InlineData(GameState.PrePlayBanner, GameState.Playing, false)]
    [InlineData(GameState.WaitAfterClose, GameState.Playing, false)]
    [InlineData(GameState.Pause, GameState.Playing, false)]
    [InlineData(GameState.Tutorial, GameState.Playing, false)]
    [InlineData(GameState.Playing, GameState.BlockedGame, false)]
    [InlineData(GameState.BlockedGame, GameState.Pause, false)]
    public void A_turn_ends_only_on_the_change_from_BlockedGame_to_Playing(GameState from, GameState to, bool turnEnds)
    {
        var order = new List<string>();
        GameEvent.OnStatus += s => order.Add(s.ToString());
        // Notes the stored state as well, which places the event: for BlockedGame to Playing the
        // list reads "Playing", then "next turn, stored BlockedGame", so it comes after the
        // announcement but before the new state is stored.
        GameEvent.OnNextTurn += () => order.Add("next turn, stored " + ge.GameStatus);
        Set(from);
        // Entering the starting state was announced too and is not part of the change under test.
        order.Clear();

        Set(to);
        var expected = new List<string> { to.ToString() };
        if (turnEnds) expected.Add("next turn, stored " + from);
        Assert.Equal(expected, order);
        Assert.Equal(to, ge.GameStatus);
    }

    [Fact]
    public void Setting_the_current_state_again_announces_nothing_and_runs_no_entry_action()
    {
        int maps = 0;
        GameEvent.OnMapState += () => maps++;
        PlayerPrefs.SetInt("Won", 1);
        Set(GameState.Map);
        Assert.Equal(0, PlayerPrefs.GetInt("Won"));
        // Entering Map has just set this to 0. Putting 1 back makes a second run of the entry
        // action visible, as it would clear the value again.
        PlayerPrefs.SetInt("Won", 1);
        Set(GameState.Map);
        Assert.Equal(1, maps);
        Assert.Equal(1, PlayerPrefs.GetInt("Won"));

        Set(GameState.Playing);
        BoostVariables.ExtraSwitchBallsBoost = true;
        Set(GameState.GameOver);
        Assert.False(BoostVariables.ExtraSwitchBallsBoost);
        BoostVariables.ExtraSwitchBallsBoost = true;
        Set(GameState.GameOver);
        Assert.True(BoostVariables.ExtraSwitchBallsBoost);

        // Five calls were made but only three were announced; the repeated Map and GameOver are
        // absent.
        Assert.Equal(new[] { GameState.Map, GameState.Playing, GameState.GameOver }, heard.Select(h => h.value));
    }

    [Fact]
    public void WaitAfterClose_set_again_starts_another_resume_pause()
    {
        Set(GameState.Pause);
        Set(GameState.WaitAfterClose);
        host.RunSeconds(0.5f);
        Set(GameState.WaitAfterClose); // no announcement, but a second pause
        host.RunSeconds(0.55f);
        // This is 1.05 s after the first WaitAfterClose but only 0.55 s after the second, so the
        // second call did not put off the end of the first pause.
        Assert.Equal(GameState.Playing, ge.GameStatus);

        // Paused again before the second pause ends: the stale resume pause leaves the pause alone.
        ge.Fire(GameStep.Paused);
        // Brings the second pause to 1.05 s, the span after which the first had already ended, so
        // its end falls while the game is paused.
        host.RunSeconds(0.5f);
        Assert.Equal(GameState.Pause, ge.GameStatus);
        Assert.Equal(new[] { GameState.Pause, GameState.WaitAfterClose, GameState.Playing, GameState.Pause },
            heard.Select(h => h.value));
    }

    [Fact]
    public void WaitAfterClose_during_a_win_does_not_lead_back_to_Playing()
    {
        LevelData.DevSetShots(0);
        Set(GameState.Playing);
        Set(GameState.WinProccess);
        Assert.True(ge.winStarted);
        Set(GameState.WaitAfterClose);
        host.RunSeconds(1.5f);
        Assert.Equal(GameState.WaitAfterClose, ge.GameStatus);
        // Skips the Playing that the test set itself; a later one would mean the resume pause had
        // broken into the win.
        Assert.DoesNotContain(GameState.Playing, heard.Skip(1).Select(h => h.value));
    }

    [Fact]
    public void The_win_sequence_starts_once_even_when_the_win_state_is_entered_again()
    {
        LevelData.DevSetShots(0);
        BoostVariables.AimBoost = true;
        Set(GameState.WinProccess);
        Assert.False(BoostVariables.AimBoost);
        // Leaving for another state is needed here, since setting WinProccess while it is stored
        // would not count as entering it again.
        Set(GameState.Pause);
        Set(GameState.WinProccess);
        host.RunSeconds(6f);
        // Both entries happen before any host time passes, so a second sequence would have had the
        // same 6 seconds to log its own end.
        Assert.Equal(1, Log.Entries.Count(e => e.Message == "WinAction Ended!"));
        Assert.Equal(GameState.WinMenu, ge.GameStatus);
    }
}
