/*
 * Runs the play controller headless and checks what it does with launcher slots, combo scores,
 * combo sounds and the star bar. Each test opens its own PlayScene from level text, writes
 * straight into the running game (shots left, bubble colours, burst counts, score) and then reads
 * the outcome from scene objects. Shots, boosts and score are class-wide values, so they are set
 * after the scene is built. Where the game reacts during its frame update, the host must be
 * stepped between the write and the assertion.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>The play controller during play: launcher slots, combo bonus and sounds, the star bar.</summary>
public class LauncherTests
{
    /// <summary>
    /// Stars stand at 1000, 2000 and 3000 points; the star bar test's expected values rest on these
    /// numbers.
    /// </summary>
    private static readonly string Board = PlayScene.Level(2, 20, "1000/2000/3000",
        "1 1 1 2 2 2 3 3 3 1 1",
        "2 2 11 3 3 3 1 1 1 2 2");

    /// <summary>
    /// Pins the boundary: with one shot left the emptied slot stays empty, with two it gets a new
    /// bubble.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_second_slot_is_refilled_during_play_only_with_more_than_one_shot_left(int shots, bool refilled)
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        var second = PlayScene.Slot(SceneNames.BoxSecond);
        LevelData.DevSetShots(shots);
        // Destroying the waiting bubble is what empties the slot. The five steps let the removal
        // take effect and give the controller frames in which to refill it.
        GameObject.Destroy(second.Busy!.gameObject);
        p.Host.Step(5);
        Assert.Equal(refilled, second.Busy is not null);
        if (refilled) Assert.True(second.Busy!.NotSorting);
    }

    /// <summary>
    /// The boundary sits one shot higher than for the second slot: two shots leave the first slot
    /// empty, three fill it.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Under_the_switch_boost_the_first_slot_needs_more_than_two_shots(int shots, bool refilled)
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        var first = PlayScene.Slot(SceneNames.BoxFirst);
        // The slot's first child starts hidden, so finding it active later shows that the boost
        // switched it on, whatever the number of shots.
        Assert.False(first.gameObject.GetChild(0).activeSelf);
        LevelData.DevSetShots(shots);
        BoostVariables.ExtraSwitchBallsBoost = true;
        p.Host.Step(5);
        Assert.True(first.enabledWheel);
        Assert.True(first.gameObject.GetChild(0).activeSelf);
        Assert.Equal(refilled, first.Busy is not null);
        if (refilled) Assert.Equal(5, first.Busy!.spriteRenderer!.sortingOrder);
    }

    [Fact]
    public void A_launcher_bubble_whose_colour_left_the_board_is_recoloured_on_its_way_into_the_catapult()
    {
        // RED and BLUE on the board; the character is RED too.
        using var p = new PlayScene(PlayScene.Level(2, 20, "100/200/300",
            "3 3 3 1 1 1 3 3 3 3 3",
            "3 3 13 3 3 3 3 3 3 3 3"));
        var second = PlayScene.Slot(SceneNames.BoxSecond);
        var catapult = PlayScene.Slot(SceneNames.BoxCatapult);
        // The second slot fills before the catapult does. The test needs that gap, because the
        // colour has to change while the bubble is still waiting.
        Assert.True(p.Host.RunUntil(() => second.Busy is not null, 2f));
        Assert.Null(catapult.Busy);

        var waiting = second.Busy!;
        waiting.colorManager!.SetColor(ItemColor.BLUE);
        // With the blue bubbles gone red is the one colour left on the board, so the recolouring
        // has a single possible result.
        foreach (var b in PlayScene.BoardBalls().Where(b => b.color == ItemColor.BLUE)) GameObject.Destroy(b.gameObject);

        Assert.True(p.Host.RunUntil(() => catapult.Busy is not null, 3f));
        // The same object must arrive: the waiting bubble is recoloured, not swapped for a new
        // one. Its item kind has to follow the colour as well.
        Assert.Same(waiting, catapult.Busy);
        Assert.Equal(ItemColor.RED, waiting.color);
        Assert.Same(QuillonDrift.Grid.creatorBall.GetItemKindByColor(ItemColor.RED), waiting.itemKind);
    }

    [Fact]
    public void A_power_up_bubble_in_the_launcher_keeps_its_kind_when_its_colour_leaves_the_board()
    {
        using var p = new PlayScene(PlayScene.Level(2, 20, "100/200/300",
            "3 3 3 1 1 1 3 3 3 3 3",
            "3 3 13 3 3 3 3 3 3 3 3"));
        var catapult = PlayScene.Slot(SceneNames.BoxCatapult);
        // Waits for newBall as well as for an occupied slot, so the bubble is armed before it is
        // altered.
        Assert.True(p.Host.RunUntil(() => catapult.Busy is { newBall: true }, 5f));
        var armed = catapult.Busy!;
        armed.colorManager!.BallType = ItemColor.BLUE;
        armed.PowerUp = Powerups.FIRE;
        // Read after the colour and power are set, so the later comparison covers just what
        // removing the blue bubbles does.
        var kind = armed.itemKind;
        foreach (var b in PlayScene.BoardBalls().Where(b => b.color == ItemColor.BLUE)) GameObject.Destroy(b.gameObject);

        p.Host.Step(10);
        Assert.Equal(Powerups.FIRE, armed.PowerUp);
        Assert.Same(kind, armed.itemKind);
    }

    /// <summary>
    /// Destroyed and dropped bubbles are added up, and the bonus is sum x multiplier x 10: 10 + 5 =
    /// 15 gives 15 x 3 x 10 = 450. The rows sit on both sides of each step: 14 and 15, 45 and 46,
    /// 75 and 76. Popups centred at 2.5, -2 and 1.5 appear 0.6 further right, while those at 0 and
    /// -1 stay where they are.
    /// </summary>
    [Theory]
    // destroyed, dropped, damage-area centre x, multiplier, bonus, popup x (NaN: no popup)
    [InlineData(14, 0, 0f, 1, 140, float.NaN)]
    [InlineData(10, 5, 0f, 3, 450, 0f)]
    [InlineData(45, 0, 2.5f, 3, 1350, 3.1f)]
    [InlineData(30, 16, -2f, 6, 2760, -1.4f)]
    [InlineData(75, 0, 1.5f, 6, 4500, 2.1f)]
    [InlineData(76, 0, -1f, 9, 6840, -1f)]
    public void The_combo_bonus_grows_with_the_bubbles_cleared_since_the_shot(
        int destroyed, int dropped, float centreX, int multiplier, int bonus, float popupX)
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        var ms = PlayScene.Main;
        var made = new List<(string kind, GameObject go)>();
        // Stands in for a popup prefab and records its kind whenever a copy is made, so the test
        // can tell which of the three was chosen and that it was made once.
        Template Popup(string kind) => new("popup" + kind, () =>
        {
            var go = new GameObject("popup" + kind);
            go.AddComponent<ScoreCombo>();
            made.Add((kind, go));
            return go;
        });
        ms.comboScorePopupx3 = Popup("x3");
        ms.comboScorePopupx6 = Popup("x6");
        ms.comboScorePopupx9 = Popup("x9");
        // The two corners are one unit apart around centreX, and their heights 1 and -2 average to
        // the -0.5 expected for the popup.
        ms.Scoring.damageAreaTopBound = new Vector2(centreX - 0.5f, 1f);
        ms.Scoring.damageAreaBottomBound = new Vector2(centreX + 0.5f, -2f);
        ms.Scoring.mDestroyBallsCount = destroyed;
        ms.Scoring.mFallBallsCounter = dropped;

        ms.Scoring.CalculateAndDisplayComboScore();

        Assert.Equal((multiplier, bonus), (ms.Scoring.scoreMultiplier, ms.Scoring.comboScore));
        // NaN marks the row below the first multiplier, where no popup may be made; the checks
        // after this need one.
        if (float.IsNaN(popupX)) { Assert.Empty(made); return; }
        var (kind, popup) = Assert.Single(made);
        Assert.Equal("x" + multiplier, kind);
        Assert.Equal(new Vector3(popupX, -0.5f, 1f), popup.position, new Vec3Near());
        Assert.Same(GameObject.Find(SceneNames.Canvas), popup.Parent);
        Assert.Equal(bonus, popup.GetComponent<ScoreCombo>()!.comboScoreToBeAdded);
    }

    /// <summary>
    /// Allows for float rounding in the popup position. The constant hash keeps the comparer's
    /// contract, since two nearly equal vectors must not hash differently.
    /// </summary>
    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// Count n plays combo(n-1) up to 5, which plays combo4; 6 and 7 play combo4 and then combo3,
    /// in that order. A row without clip names passes an empty array, so count 0 must be silent.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1, "combo0")]
    [InlineData(2, "combo1")]
    [InlineData(5, "combo4")]
    [InlineData(6, "combo4", "combo3")]
    [InlineData(7, "combo4", "combo3")]
    public void Each_combo_count_plays_its_sounds(int count, params string[] clips)
    {
        using var p = new PlayScene(Board);
        p.Host.Step();
        // Drops whatever was logged while the scene started, leaving just the sounds of the next
        // assignment.
        AudioLog.Clear();
        // No step follows, so the sounds have to come from the assignment itself.
        PlayScene.Main.Scoring.ComboCount = count;
        Assert.Equal(count, PlayScene.Main.Scoring.ComboCount);
        Assert.Equal(clips, AudioLog.Entries.Select(e => e.clipName));
        // A fresh profile has sound on, so they are heard.
        Assert.All(AudioLog.Entries, e => Assert.Equal(1f, e.volume));
    }

    [Fact]
    public void The_star_bar_shows_the_score_against_the_third_star_and_lights_the_stars_reached()
    {
        using var p = new PlayScene(Board);
        p.RunUntilReady();
        var ms = PlayScene.Main;
        mainscript.Score = 2500;
        p.Host.Step();

        // 2500 of 3000 fills about 0.833 of the bar, and the score has passed the stars at 1000
        // and 2000 but not the third.
        Assert.Equal(2500f / 3000f, ProgressBarScript.Instance!.value, 4);
        Assert.Equal(2, ms.Scoring.stars);
        Assert.Equal(new[] { true, true, false }, ms.Scoring.starsObject.Select(s => s!.activeSelf));

        // Stars never go back within a level.
        mainscript.Score = 500;
        p.Host.Step();
        Assert.Equal(2, ms.Scoring.stars);
        mainscript.Score = 3200;
        p.Host.Step();
        Assert.Equal(3, ms.Scoring.stars);
        // 3200 / 3000 would be about 1.07, so this also checks that the bar stops at 1.
        Assert.Equal(1f, ProgressBarScript.Instance.value);
        Assert.All(ms.Scoring.starsObject, s => Assert.True(s!.activeSelf));
    }
}
