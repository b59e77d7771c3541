/*
 * Checks the HUD's Counter, which picks the value to write from the name of the object it sits on,
 * and the reward popup's text. Some tests ask Counter.TextFor directly; others attach a Counter to
 * a label and step the host so that it can update. Moves and score are static values set through
 * LevelData.DevSetShots and mainscript.Score, so they must be set after the run has loaded its
 * level.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Menus;

public class HudCounterTests
{
    [Fact]
    public void Each_counter_shows_what_its_name_says()
    {
        using var run = new MenuRun(SceneNames.GameScene, prepare: MenuRun.Profile(lives: 4, gems: 33));
        // A fractional count shows that the counter does not round to whole moves.
        LevelData.DevSetShots(12.5f);
        mainscript.Score = 1234;
        var expected = new Dictionary<string, string?>
        {
            ["Moves"] = "12.5",
            ["Scores"] = "1234",
            ["Score"] = "1234",
            ["Level"] = "1",
            ["Target"] = $"{LevelData.GetTargetCount()}/{LevelData.GetTotalTargetCount()}",
            ["Lifes"] = (InitScript.CapOfLife - 1 - 0).ToString(),
            ["Gems"] = "33",
            ["PriceRefill"] = "12",
            ["FailedExtraMoves"] = "+5",
            ["Something"] = null,
        };
        // Entering the level spent a life: 4 became 3.
        expected["Lifes"] = "3";
        // An unknown name such as "Something" gives null, not an empty text.
        foreach (var (name, text) in expected) Assert.Equal(text, Counter.TextFor(name));

        // A label named so shows it without any other wiring.
        var canvas = GameObject.Find(SceneNames.Canvas)!;
        // The label starts empty, and its name is the one thing that ties it to the gems.
        var label = UIFactory.CreateLabel(canvas, "Gems", "", UiKit.Centre, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 40));
        label.gameObject.AddComponent<Counter>();
        run.Host.Step(2);
        Assert.Equal("33", label.text);
    }

    [Fact]
    public void A_target_counter_on_a_level_without_cubs_writes_nothing_and_says_so()
    {
        // A level won by clearing the top has no characters to count, so there is no "x/y" to
        // show.
        using var game = new TestGame(Board.Top("1 1 2 2 3 3 1 1 2 2 3"));
        Assert.Null(Counter.TextFor("Target"));
        var canvas = GameObject.Find(SceneNames.Canvas)!;
        var label = UIFactory.CreateLabel(canvas, "Target", "keep", UiKit.Centre, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 40));
        var counter = label.gameObject.AddComponent<Counter>();
        game.Host.Step(2);
        // With no text to show, the counter raises dispMsg and leaves the label's own "keep"
        // alone.
        Assert.True(counter.dispMsg);
        Assert.Equal("keep", label.text);
    }

    [Fact]
    public void The_moves_counter_warns_at_five_moves_in_play_not_at_six_and_stays_red()
    {
        using var run = new MenuRun(SceneNames.GameScene, prepare: MenuRun.Profile());
        var moves = GameObject.Find(SceneNames.Canvas)!.FindDeep("Moves")!;
        var counter = moves.GetComponent<Counter>()!;
        var label = moves.GetComponent<Label>()!;
        // Taken before any warning, as the colour to compare against at six moves.
        var normal = label.color;

        // Six is the last count without a warning; a whole second is run to show that none comes
        // late.
        LevelData.DevSetShots(6);
        run.Host.RunSeconds(1f);
        Assert.False(counter.warning);
        Assert.Equal(normal, label.color);
        Assert.Equal(0, counter.alertCount);

        LevelData.DevSetShots(5);
        run.Host.Step(2);
        Assert.True(counter.warning);
        Assert.Equal(Counter.WarningRed, label.color);
        Assert.True(moves.GetComponent<CustomOutline>() is { enabled: true });
        Assert.True(label.outline);
        // One alert as the warning begins; the later ones come from its pulse.
        Assert.Equal(1, counter.alertCount);
        // Each restart of the warning's pulse plays the alert again.
        run.Host.RunSeconds(3f);
        // A lower bound: the first alert plus at least two restarts of the pulse.
        Assert.True(counter.alertCount >= 3, $"{counter.alertCount} alerts in three seconds");

        // Moves bought back do not take the red away.
        LevelData.DevSetShots(10);
        run.Host.Step(2);
        Assert.Equal(Counter.WarningRed, label.color);
    }

    [Fact]
    public void The_warning_waits_for_play()
    {
        using var run = new MenuRun(SceneNames.GameScene, prepare: MenuRun.Profile());
        run.Tap("PauseButton");
        var counter = GameObject.Find(SceneNames.Canvas)!.FindDeep("Moves")!.GetComponent<Counter>()!;
        // Three moves would already warn in play, so the paused state is all that holds the
        // warning back.
        LevelData.DevSetShots(3);
        run.Host.Step(5);
        Assert.False(counter.warning);
    }

    /// <summary>
    /// Zero and negative counts both read as "+"; from 1 upwards the number itself is shown.
    /// </summary>
    [Theory]
    [InlineData(0, "+")]
    [InlineData(-1, "+")]
    [InlineData(1, "1")]
    [InlineData(2, "2")]
    public void GetPlus_is_a_plus_without_boosts_else_the_count(int count, string text) => Assert.Equal(text, Counter.GetPlus(count));

    [Fact]
    public void The_reward_popup_shows_the_kind_and_the_amount()
    {
        using var run = new MenuRun(prepare: MenuRun.Profile());
        var popup = MenuManager.Instance!.RewardPopup!.GetComponent<RewardIcon>()!;
        // Kind 1 is lives, and the kind is also the index of the icon in sprites.
        popup.SetIconSpriteAndRewardText(1, 3);
        Assert.Same(popup.sprites[1], popup.icon!.sprite);
        Assert.Equal("You got 3 lives!", popup.text!.text);
        // A kind the popup does not know changes nothing: the text set for kind 1 stays.
        popup.SetIconSpriteAndRewardText(7, 3);
        Assert.Equal("You got 3 lives!", popup.text.text);
    }
}
