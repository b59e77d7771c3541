/*
 * Steps a headless game frame by frame and checks in what state SettledMoment first reports that a
 * screenshot may be taken. Most tests set up a scene, let StepToMoment run to that report, and
 * then look at the game's statics and menu objects as they stand on that frame. The last test asks
 * the moment directly, to pin how it treats unfinished scripted steps.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Game.Tests.Menus;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.Tutorial;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Desktop;

/// <summary>A screenshot asked for without a time shows what the run led to, settled: never a scene still loading or a panel popping in.</summary>
public class ScreenshotMomentTests
{
    /// <summary>Steps frames until the moment comes; the game time it came at.</summary>
    private static float StepToMoment(HeadlessHost host, Func<bool>? stepsDone = null, float max = 40f)
    {
        var moment = new SettledMoment();
        float end = Time.time + max;
        while (Time.time < end)
        {
            // Asked once before each step; with no callback, the scripted steps count as done.
            if (moment.Reached(stepsDone?.Invoke() ?? true))
            {
                Assert.False(moment.TimedOut, $"the game never settled ({TestGame.Describe()})");
                return Time.time;
            }
            host.Step();
        }
        Assert.Fail("the moment never came");
        // Not reached, since Assert.Fail throws, but the compiler wants a return.
        return float.NaN;
    }

    [Fact]
    public void A_level_with_a_card_is_shot_with_the_card_standing_still_not_under_the_level_banner()
    {
        using var g = TestGame.Shipped(3);
        TutorialCardCloser.Enabled = false;
        StepToMoment(g.Host);
        Assert.Equal(GameState.Tutorial, TestGame.State);
        Assert.NotNull(TutorialCard.ButtonToTap());
        Assert.False(MenuManager.IsVisible(MenuManager.Instance!.PrePlayBanner));
    }

    [Fact]
    public void The_title_is_shot_soon_and_the_map_after_a_win_once_the_hero_has_walked_and_the_play_menu_stands()
    {
        // The braces of this using end the title's game before the map's run starts. The lower
        // bound catches a moment reported too early.
        using (var title = new TestGame((string?)null, scene: SceneNames.MenuScene))
            Assert.InRange(StepToMoment(title.Host), 0.4f, 2f);

        using var run = new MenuRun(SceneNames.MapScene, prepare: () =>
        {
            MenuRun.Profile()();
            PlayerPrefs.SetInt("Level.001.StarsCount", 2);
            PlayerPrefs.SetInt("OpenLevel", 1);
            PlayerPrefs.SetInt("Won", 1);
        });
        StepToMoment(run.Host);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<WaypointsMover>(), m => m.IsRunning);
        Assert.All(GameObject.FindObjectsOfType<Panel>(), p => Assert.False(p.IsAnimating));
    }

    [Fact]
    public void A_win_is_shot_once_the_menu_has_counted_every_star_and_the_whole_score()
    {
        using var g = TestGame.Shipped(1, dev: true);
        Assert.True(g.RunUntil(() => TestGame.State == GameState.Playing, 15f, "play"));
        g.Host.PressKey(KeyCode.W);
        StepToMoment(g.Host);
        var win = MenuManager.Instance!.MenuWin!.GetComponent<MenuComplete>()!;
        // With two or more stars, a shot taken after only the first was counted would fail the
        // next check.
        Assert.True(mainscript.Instance!.Scoring.stars >= 2);
        Assert.Equal(mainscript.Instance.Scoring.stars, win.stars.Count(s => s!.activeSelf));
        Assert.Equal(mainscript.Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), win.score!.text);
    }

    [Fact]
    public void The_moment_waits_for_the_last_scripted_step()
    {
        using var g = new TestGame((string?)null, scene: SceneNames.MenuScene);
        bool done = false;
        var moment = new SettledMoment();
        // Longer than the 2 seconds the title is allowed above, so only the unfinished step can
        // still hold the moment back.
        g.Host.RunSeconds(3f);
        Assert.False(moment.Reached(done));
        done = true;
        g.Host.Step();
        // Finishing the step is not enough at once: the moment still refuses one frame later and
        // must come within the next 2 seconds.
        Assert.False(moment.Reached(done));
        Assert.True(g.Host.RunUntil(() => moment.Reached(done), 2f));
    }
}
