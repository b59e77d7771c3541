using QuillonDrift.Engine;
using QuillonDrift.Game.Tests.Menus;
using QuillonDrift.Play;
using QuillonDrift.Level;
using QuillonDrift.Progress;
using QuillonDrift.Replays;
using Xunit.Abstractions;

namespace QuillonDrift.Game.Tests.Replay;

/// <summary>
/// Attempts that begin where a player begins them, on the title or the map, after time spent
/// there: what the game carried into the attempt (the life timer counting, the adverts loaded)
/// must come out the same when it is played back in a fresh world.
/// </summary>
public class ReplayFromMenusTests(ITestOutputHelper output)
{
    [Theory]
    // 280 s on the map: the next life comes back 20 s into the level.
    [InlineData(SceneNames.MapScene, 3, 280f, 40f, 11)]
    [InlineData(SceneNames.MenuScene, 4, 3f, 20f, 13)]
    public void An_attempt_begun_from_the_menus_after_a_while_plays_back_to_the_same_state(string from, int lives, float waitFirst, float inLevel, int seed)
    {
        string json;
        ReplayRecord record;
        var recorded = new List<long>();
        using (var run = new MenuRun(from, prepare: MenuRun.Profile(lives: lives, gems: 200, openLevel: 1), seed: seed))
        {
            // Time on the title or the map: the life timer runs on, in memory.
            run.Host.RunSeconds(waitFirst);
            if (from == SceneNames.MenuScene) run.Tap("Play");
            else { run.Tap("Level1"); run.Tap("Play"); }
            Assert.Equal(SceneNames.GameScene, MenuRun.Scene);
            run.Host.OnPresent = l => recorded.Add(ReplayDeterminismTests.FrameHash(l));
            output.WriteLine(RandomPlayer.Play(run.Host, new Random(seed), maxActions: 12));
            run.Host.RunSeconds(inLevel);
            json = Autoplay.ToJson(Autoplay.Report(ReplayRecorder.RunSeed));
            output.WriteLine($"lives {InitScript.Lifes}, timer {InitScript.RestLifeTimer}");
            if (from == SceneNames.MapScene) Assert.Equal(lives, InitScript.Lifes);
            record = ReplayFile.Decode(ReplayFile.Encode(ReplayRecorder.FinishAttempt()!));
        }
        var played = new List<long>();
        var replayed = ReplayDeterminismTests.PlayBack(record, l => played.Add(ReplayDeterminismTests.FrameHash(l)));
        Assert.True(replayed == json, ReplayDeterminismTests.FirstDifference(json, replayed));
        // The frames after the tap that started the level, painted the same.
        var tail = played.Skip(played.Count - recorded.Count).ToList();
        int first = Enumerable.Range(0, recorded.Count).FirstOrDefault(i => recorded[i] != tail[i], -1);
        Assert.True(first < 0, $"the painted frames part at frame {first} of the last {recorded.Count}");
    }
}
