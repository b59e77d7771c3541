using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>A whole win played headless: bonus bubbles, the celebration, the countdown, the stored best.</summary>
public class WinSequenceTests
{
    private sealed class Watch
    {
        public readonly List<Ball> Bonus = new();
        public readonly List<(float time, float left)> Countdown = new();
        public float? CelebrationAt;   // shots left when "LevelCompleteParticle" showed
        public bool CelebrationBeforeCountdown;
        public bool ClearedShown;
        public int ScoreAtMenu = -1;   // the score when the win menu was announced, right after storing
        public int EarnedAtMenu = -1;  // with the points still flying to the counter
    }

    /// <summary>Records every bubble the grid owner makes from its push template.</summary>
    private static void WatchPushBalls(Watch w)
    {
        var grid = PlayScene.Grid;
        var template = grid.pushBall!;
        grid.pushBall = new Template(template.name, () =>
        {
            var go = template.Instantiate();
            w.Bonus.Add(go.GetComponent<Ball>()!);
            return go;
        });
    }

    private static Watch PlayWin(PlayScene p, Watch w)
    {
        GameEvent.OnStatus += s =>
        {
            if (s != GameState.WinMenu) return;
            w.ScoreAtMenu = mainscript.Score;
            w.EarnedAtMenu = mainscript.Instance!.Scoring.EarnedScore;
        };
        var particle = GameEvent.CanvasChild("LevelCompleteParticle")!;
        var cleared = GameEvent.CanvasChild("LevelCleared")!;
        float left = LevelData.LimitAmount;
        bool done = p.Host.RunUntil(() =>
        {
            if (LevelData.LimitAmount != left) { left = LevelData.LimitAmount; w.Countdown.Add((Time.time, left)); }
            if (w.CelebrationAt is null && particle.activeSelf)
            {
                w.CelebrationAt = LevelData.LimitAmount;
                w.CelebrationBeforeCountdown = w.Countdown.Count == 0;
            }
            w.ClearedShown |= cleared.activeSelf;
            return PlayScene.State == GameState.WinMenu;
        }, 20f);
        Assert.True(done, $"the win never reached the win menu (state {PlayScene.State})");
        Assert.False(cleared.activeSelf);
        Assert.False(particle.activeSelf); // the celebration is over by the time the menu shows
        return w;
    }

    private static void AssertWin(PlayScene p, Watch w, int shots)
    {
        // One bonus bubble per shot left, worth 3, 6, 9, ... in the order they fly.
        Assert.Equal(Enumerable.Range(1, shots).Select(k => 3 * k), w.Bonus.Select(b => b.scoreCombo));
        Assert.All(w.Bonus, b => Assert.Equal(Tags.Destroy, b.gameObject.tag));
        Assert.Equal(shots, AudioLog.Count("swish5"));

        // The countdown takes one shot at a time, paced by the launcher, down to 0.
        Assert.Equal(Enumerable.Range(0, shots).Reverse().Select(n => (float)n), w.Countdown.Select(c => c.left));
        for (int i = 1; i < w.Countdown.Count; i++)
            Assert.True(w.Countdown[i].time - w.Countdown[i - 1].time >= 0.04f - 1e-4f, "two shots counted down too close together");
        Assert.Equal(0f, LevelData.LimitAmount);

        Assert.True(w.ClearedShown);
        Assert.True(AudioLog.Contains("winSound"));
        Assert.True(AudioLog.Contains("aplauds"));
        int win = p.Statuses.IndexOf(GameState.WinProccess);
        Assert.Equal(new[] { GameState.WinProccess, GameState.WinBanner, GameState.WinMenu }, p.Statuses.Skip(win));
        var lines = Log.Entries.Select(e => e.Message).ToList();
        int stopped = lines.IndexOf("LevelCleared Animation Stopped!");
        Assert.True(stopped >= 0 && lines.IndexOf("WinAction Ended!") > stopped);
        Assert.Equal(1, PlayerPrefs.GetInt("Won"));
    }

    [Theory]
    // level, stored stars and score before the win, whether they beat the result
    [InlineData(7, 0, 0, false)]
    [InlineData(7, 3, 999999, true)]
    [InlineData(12, 1, 100, false)]
    public void A_win_with_fifteen_shots_left_sends_fifteen_bonus_bubbles_and_celebrates_at_ten(
        int level, int storedStars, int storedScore, bool storedIsBetter)
    {
        // The third star is out of reach, so the result stays at two.
        string board = PlayScene.Level(2, 15, "1000/2000/100000",
            "1 1 1 2 2 2 3 3 3 1 1",
            "2 2 11 3 3 3 1 1 1 2 2");
        using var p = new PlayScene(board, level, beforeBoot: () =>
        {
            PlayerPrefs.SetInt(GameEvent.StarsKey(level), storedStars);
            PlayerPrefs.SetInt("Score" + level, storedScore);
        });
        p.RunUntilReady();
        mainscript.Score = 2500;
        p.Host.Step();
        Assert.Equal(2, PlayScene.Main.Scoring.stars);
        AudioLog.Clear();
        var w = new Watch();
        WatchPushBalls(w);

        PlayScene.Events.EnterForTest(GameState.WinProccess);
        PlayWin(p, w);

        AssertWin(p, w, 15);
        // c = 15 - 9 = 6: the count passes 6 when the fifth shot is taken away.
        Assert.Equal(10f, w.CelebrationAt);
        Assert.Equal(2, PlayScene.Main.Scoring.stars);
        Assert.True(w.ScoreAtMenu > 2500, "the bonus bubbles scored nothing");
        Assert.Equal(storedIsBetter ? storedStars : 2, PlayerPrefs.GetInt($"Level.{level:000}.StarsCount"));
        // Falling bubbles may still be scoring; the result is every point earned when the level ended.
        Assert.Equal(storedIsBetter ? storedScore : w.EarnedAtMenu, PlayerPrefs.GetInt($"Score{level}"));
    }

    [Fact]
    public void A_level_whose_goal_is_met_wins_by_itself_and_with_five_shots_celebrates_at_once()
    {
        // No characters to free: the goal is met as soon as the score earns a star.
        string board = PlayScene.Level(2, 5, "1000/2000/100000",
            "1 1 1 2 2 2 3 3 3 1 1");
        using var p = new PlayScene(board, 3);
        p.Host.Step();
        mainscript.Score = 1200;
        AudioLog.Clear();
        var w = new Watch();
        WatchPushBalls(w);

        PlayWin(p, w);

        AssertWin(p, w, 5);
        Assert.Equal(5f, w.CelebrationAt);
        Assert.True(w.CelebrationBeforeCountdown);
        Assert.Equal(1, PlayerPrefs.GetInt("Level.003.StarsCount"));
        Assert.True(w.ScoreAtMenu > 1200);
        Assert.Equal(w.EarnedAtMenu, PlayerPrefs.GetInt("Score3"));
    }

    [Theory]
    [InlineData(10, 9f)]   // the mark is 1, which the count (raised first) passes at once
    [InlineData(11, 10f)]
    [InlineData(9, 9f)]
    public void The_celebration_shows_around_ten_shots_left(int shots, float shownAt)
    {
        using var p = new PlayScene(PlayScene.Level(2, shots, "100/200/300", "1 1 1 2 2 2 3 3 3 11 1"));
        p.RunUntilReady();
        mainscript.Score = 150;
        PlayScene.Events.EnterForTest(GameState.WinProccess);
        var w = PlayWin(p, new Watch());
        Assert.Equal(shownAt, w.CelebrationAt);
    }
}
