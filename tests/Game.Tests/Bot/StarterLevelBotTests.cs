using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using Xunit.Abstractions;

namespace QuillonDrift.Game.Tests.Bot;

/// <summary>Every shipped level can be won by a plain player within its shots, and no turn hangs.</summary>
public class StarterLevelBotTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Games()
    {
        var data = new TheoryData<int, int>();
        foreach (int seed in new[] { 3, 8 })
            for (int level = 1; level <= 15; level++)
                data.Add(level, seed);
        return data;
    }

    public static BotResult PlayStarter(int level, int seed, Random? wander = null)
    {
        LevelData.LevelsDirectory = null;
        using var host = new HeadlessHost(seed);
        GameApp.Setup(new GameConfig { Level = level });
        host.Boot(() => { }, SceneNames.GameScene);
        Assert.True(host.RunUntil(Autoplay.ReadyToShoot, 15f), $"level {level} never became ready to shoot");
        return new BubbleBot(host) { Wander = wander }.Play(level, seed);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void The_bot_wins_the_starter_level_within_its_shots(int level, int seed)
    {
        var r = PlayStarter(level, seed);
        output.WriteLine(r.ToString());
        Assert.True(r.Faults.Count == 0, r.ToString());
        Assert.True(r.Won, r.ToString());
        Assert.InRange(r.Shots, 1, r.Limit);
        Assert.True(r.ScoreAtWin >= r.Star1, r.ToString());
        Assert.Equal(r.TargetTotal, r.Targets);
    }

    public static TheoryData<int> Levels => new(Enumerable.Range(1, 15));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Half_random_shots_never_leave_a_turn_hanging(int level)
    {
        // About half the shots go anywhere: bank shots, the corners, the top wall. The level may
        // be lost, but each turn must end and play must reach an end screen.
        const int seed = 5;
        var r = PlayStarter(level, seed, new Random(seed));
        output.WriteLine(r.ToString());
        Assert.True(r.Faults.Count == 0, r.ToString());
        Assert.Contains(r.Final, new[] { GameState.WinMenu, GameState.PreFailed });
        Assert.InRange(r.Shots, 1, r.Limit);
    }
}
