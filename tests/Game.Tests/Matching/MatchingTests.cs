/*
 * Checks which bubbles a shot takes with it, how destruction treats special kinds, and what a
 * burst does to score and combo. The tests build a small BoardGame from rows of catalogue indices,
 * look bubbles up by cell and call the matching or destruction step directly instead of firing.
 * Bursts, falls and score flights play out over time, so most tests run the host forward before
 * asserting. Scoring and sweep counters live on the running mainscript, so values a test compares
 * against are set just before the call.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Matching;

public class MatchingTests
{
    /// <summary>
    /// A full row of eleven empty cells, which leaves the bubbles of the top row with nothing below
    /// them.
    /// </summary>
    private const string Empty = ". . . . . . . . . . .";

    [Fact]
    public void A_settled_shot_that_bursts_its_group_counts_one_combo_step()
    {
        // The 2 at (1,0) differs in colour from the three 1s above it, so it can leave the board
        // only by falling once they are gone.
        using var g = new BoardGame(2, new[] { "1 1 1 2 . . . . . . 11", "2 . . . . . . . . . ." });
        g.Main.Scoring.ComboCount = 0;
        var shot = g.Must(0, 0);
        var hanging = g.Must(1, 0);

        // The hand-over of a settled shot: its match, then its power-ups and a second match.
        shot.Landing.AfterStopBall();
        g.Host.RunSeconds(1f);

        Assert.True(shot.Destroyed || !shot.IsAlive);
        // Landing looks for a match twice, so a step counted on both passes would give 2 here.
        Assert.Equal(1, g.Main.Scoring.ComboCount);
        // The floating check still comes after the burst: what hung from the group drops.
        Assert.True(!hanging.IsAlive || hanging.falling);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_pair_bursts_only_with_the_colour_boost(bool boost, bool bursts)
    {
        // The 1s are the pair under test; the 2s beside them are another pair that must stay even
        // when the boost is on.
        using var g = new BoardGame(2, new[] { "1 1 2 2 . . . . . . 11", Empty });
        var shot = g.Must(0, 0);
        var partner = g.Must(0, 1);
        g.Main.Scoring.CountBounce();
        g.Main.Scoring.CountBounce();
        // Starts at 4 so that both outcomes show: a burst raises it to 5, a miss drops it to 0.
        g.Main.Scoring.ComboCount = 4;
        if (boost) shot.SetBoost(BoostType.ColorBallBoost);

        shot.checkNearestColor(null);
        g.Host.RunSeconds(0.5f);

        // The sweep collects the same two bubbles with or without the boost; the boost decides
        // only whether two are enough to burst.
        Assert.Equal(2, g.Main.Sweep.countOfPreparedToDestroy);
        Assert.Equal(bursts, shot.Destroyed);
        Assert.Equal(bursts, partner.Destroyed);
        Assert.Equal(bursts ? 5 : 0, g.Main.Scoring.ComboCount);
        // After the two bounces counted above, a miss leaves the counter at 3 and a burst clears
        // it.
        Assert.Equal(bursts ? 0 : 3, g.Main.Scoring.bounceCounter);
        Assert.False(g.Must(0, 2).Destroyed);
    }

    // Shot at (0,0), blue. A wildcard (23) right next to it joins; one behind another blue does not.
    [Theory]
    [InlineData("1 23 2 . . . . . . . 11", "1 . . . . . . . . . .", "0,0 0,1 1,0", "0,2")]
    [InlineData("1 1 23 . . . . . . . 11", "1 . . . . . . . . . .", "0,0 0,1 1,0", "0,2")]
    public void A_wildcard_joins_only_as_a_direct_neighbour_of_the_shot(string row0, string row1, string burst, string kept)
    {
        using var g = new BoardGame(2, new[] { row0, row1 });
        // The cells are looked up before the burst, because Must throws once a cell is empty. The
        // shot has to come first in the list, as gone[0] starts the match.
        var gone = Cells(g, burst);
        var stay = Cells(g, kept);
        gone[0].checkNearestColor(null);
        g.Host.RunSeconds(0.5f);
        // Both boards burst three bubbles. In the first the wildcard at (0,1) makes up the three
        // with two blues; in the second three blues do it alone and the wildcard at (0,2),
        // touching (0,1) but not the shot, is left.
        Assert.All(gone, b => Assert.True(b.Destroyed, b.ToString()));
        Assert.All(stay, b => Assert.False(b.Destroyed, b.ToString()));
    }

    [Theory]
    [InlineData(15)] // Extra (FIRE)
    [InlineData(21)] // Breakable
    public void Same_coloured_extra_and_breakable_bubbles_never_join(int kind)
    {
        using var g = new BoardGame(2, new[] { $"1 1 {kind} . . . . . . . 11", $". . {kind} . . . . . . . ." });
        var special = g.Must(0, 2);
        // Painted the same blue as the pair, so that colour cannot be what keeps the special
        // bubbles out, only their kind.
        special.colorManager!.BallType = ItemColor.BLUE;
        g.Must(1, 2).colorManager!.BallType = ItemColor.BLUE;
        Assert.Equal(ItemColor.BLUE, special.color);

        g.Must(0, 1).checkNearestColor(null);
        g.Host.RunSeconds(0.5f);

        // Just the two plain blues were collected. Had a special one joined, the group would have
        // reached three and burst, taking (0,0) with it.
        Assert.Equal(2, g.Main.Sweep.countOfPreparedToDestroy);
        Assert.False(g.Must(0, 0).Destroyed);
        Assert.False(special.Destroyed);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_unbreakable_bubble_goes_only_when_forced(bool forced, bool gone)
    {
        using var g = new BoardGame(2, new[] { "22 1 . . . . . . . . 11", Empty });
        var stone = g.Must(0, 0);
        // Put on by hand to look like a bubble already waiting to be destroyed, so that the
        // refusal has something to undo.
        stone.gameObject.AddComponent<WaitForDestroyComponent>();
        bool called = false;
        stone.destroy(forced, null, () => called = true);
        g.Host.RunSeconds(0.2f);
        // The callback runs whether the stone goes or stays, so a caller waiting on it can carry
        // on after a refusal.
        Assert.True(called);
        Assert.Equal(gone, stone.Destroyed || !stone.IsAlive);
        if (!gone)
        {
            // A refusal puts the stone back to rest: the waiting mark is removed and the sprite
            // stays visible.
            Assert.Null(stone.GetComponent<WaitForDestroyComponent>());
            Assert.True(stone.spriteRenderer!.enabled);
            // Asking again changes nothing either.
            stone.destroy(false, null, null);
            Assert.False(stone.destroyStarted);
        }
    }

    [Fact]
    public void A_started_destruction_ignores_later_requests()
    {
        using var g = new BoardGame(2, new[] { "1 2 . . . . . . . . 11", Empty });
        var b = g.Must(0, 0);
        b.destroy(false, null, null);
        bool called = false;
        // Even a forced request is ignored once destruction has begun, and its callback is not
        // called, unlike that of a refused stone.
        b.destroy(true, null, () => called = true);
        Assert.False(called);
    }

    [Theory]
    [InlineData(21, true)]   // opens into catalogue entry 1, blue
    [InlineData(20, false)]  // opens into a random palette colour
    public void A_breakable_opens_into_its_replacement(int kind, bool blue)
    {
        // The shell sits at (0,0) beside the 2 at (0,1), which plays the part of the settled shot.
        using var g = new BoardGame(2, new[] { $"{kind} 2 3 . . . . . . . 11", "3 . . . . . . . . . ." });
        var shell = g.Must(0, 0);
        Assert.Equal(ItemTypes.Breakable, shell.itemType);
        shell.gameObject.AddComponent<WaitForDestroyComponent>();

        // A shot settling next to it opens it.
        g.Must(0, 1).Destruction.CheckNearBreakable();
        g.Host.Step();

        // The shell changes in place: the same Ball stays alive with a new kind, so references to
        // it remain valid.
        Assert.True(shell.IsAlive);
        Assert.False(shell.Destroyed);
        Assert.Equal(ItemTypes.Simple, shell.itemType);
        Assert.Null(shell.GetComponent<WaitForDestroyComponent>());
        if (blue)
        {
            Assert.Same(LevelEditorBase.Instance!.items[1], shell.itemKind);
            Assert.Equal(ItemColor.BLUE, shell.color);
        }
        else Assert.True(shell.color.IsPaletteColor(), shell.color.ToString());
    }

    /// <summary>
    /// The star thresholds lie far above the 800 points reached here, so the score does not earn a
    /// star on the way.
    /// </summary>
    [Fact]
    public void A_large_burst_sets_its_damage_area_and_earns_the_combo_bonus()
    {
        // Twenty blue bubbles in the top two rows, a (green) character to keep the level going.
        using var g = new BoardGame(2, new[]
        {
            "1 1 1 1 1 1 1 1 1 1 2",
            "1 1 1 1 1 1 1 1 1 1 12",
        }, stars: "5000/6000/7000");
        // The height test keeps to the upper part of the world, so a blue bubble lower down cannot
        // upset the count of twenty.
        var blues = g.BoardBalls().Where(b => b.color == ItemColor.BLUE && b.itemType == ItemTypes.Simple && b.gameObject.position.Y > 0f).ToList();
        Assert.Equal(20, blues.Count);
        // The extremes are measured before the burst, while the bubbles still rest in their cells.
        float minX = blues.Min(b => b.gameObject.position.X), maxX = blues.Max(b => b.gameObject.position.X);
        float minY = blues.Min(b => b.gameObject.position.Y), maxY = blues.Max(b => b.gameObject.position.Y);
        bool bannerSeen = false;

        blues[0].checkNearestColor(null);
        // The banner is sampled at each step because it may be gone again by the time the burst
        // has finished.
        for (int i = 0; i < 40; i++) { g.Host.Step(); bannerSeen |= g.Main.perfect!.activeSelf; }
        g.Host.RunSeconds(2f);

        Assert.All(blues, b => Assert.True(b.Destroyed));
        Assert.Equal(20, g.Main.Scoring.mDestroyBallsCount);
        // Y grows upwards, so the top bound is the upper left corner (minX, maxY) and the bottom
        // bound the lower right (maxX, minY).
        Assert.Equal(new System.Numerics.Vector2(minX, maxY), g.Main.Scoring.damageAreaTopBound);
        Assert.Equal(new System.Numerics.Vector2(maxX, minY), g.Main.Scoring.damageAreaBottomBound);
        Assert.True(bannerSeen);
        // Ten points a bubble: 20 x 10.
        Assert.Equal(200, mainscript.Score);

        // The end of the turn: 20 bubbles give the x3 bonus, 20 x 3 x 10, which flies to the score.
        g.Main.Scoring.CalculateAndDisplayComboScore();
        Assert.Equal((3, 600), (g.Main.Scoring.scoreMultiplier, g.Main.Scoring.comboScore));
        g.Host.RunSeconds(2f);
        // The 200 from the burst plus the 600 bonus, added once its flight is over.
        Assert.Equal(800, mainscript.Score);
    }

    [Fact]
    public void Without_score_popups_no_points_are_added()
    {
        using var g = new BoardGame(2, new[] { "1 1 1 2 . . . . . . 11", Empty }, popups: false);
        g.Must(0, 0).checkNearestColor(null);
        g.Host.RunSeconds(2f);
        Assert.True(g.Must(0, 3) is { Destroyed: false });
        // The three blues would have earned 30 at ten points each; the points arrive through the
        // popups, so without them the score stays at 0.
        Assert.Equal(0, mainscript.Score);
    }

    /// <summary>
    /// The last three rows use a colour with no score colour of its own, so the power or kind
    /// decides: TRIPLE gives the yellow numbers, Breakable the blue and MINI_BOMB the orange.
    /// Custom_01 with neither falls back to white.
    /// </summary>
    [Theory]
    [InlineData(ItemColor.RED, ItemTypes.Simple, Powerups.NONE, 255, 1, 1)]
    [InlineData(ItemColor.YELLOW, ItemTypes.Simple, Powerups.NONE, 254, 205, 36)]
    [InlineData(ItemColor.GREEN, ItemTypes.Simple, Powerups.NONE, 25, 201, 27)]
    [InlineData(ItemColor.BLUE, ItemTypes.Simple, Powerups.NONE, 41, 178, 255)]
    [InlineData(ItemColor.VIOLET, ItemTypes.Simple, Powerups.NONE, 193, 58, 196)]
    [InlineData(ItemColor.ORANGE, ItemTypes.Simple, Powerups.NONE, 255, 90, 4)]
    [InlineData(ItemColor.Custom_01, ItemTypes.Simple, Powerups.NONE, 255, 255, 255)]
    [InlineData(ItemColor.GREEN, ItemTypes.Extra, Powerups.GROW, 255, 1, 1)]       // Extra wins over the colour
    [InlineData(ItemColor.Custom_02, ItemTypes.Simple, Powerups.TRIPLE, 254, 205, 36)]
    [InlineData(ItemColor.Custom_02, ItemTypes.Breakable, Powerups.NONE, 41, 178, 255)]
    [InlineData(ItemColor.Custom_02, ItemTypes.Simple, Powerups.MINI_BOMB, 255, 90, 4)]
    public void Score_numbers_take_the_colour_of_their_bubble(ItemColor c, ItemTypes t, Powerups p, int r, int gr, int b)
    {
        using var g = new BoardGame(2, new[] { "1 . . . . . . . . . 11", Empty });
        var ball = g.Must(0, 0);
        // Kind, colour and power are all overwritten, so the catalogue entry the bubble was built
        // from has no say in the result.
        ball.itemKind = new ItemKind(null, c, t);
        ball.colorManager!.BallType = c;
        ball.SetPowerField(p);
        Assert.Equal(Color.FromBytes(r, gr, b), ball.Destruction.GetScoreColor());
    }

    /// <summary>
    /// Reads "0,0 0,1 1,0" as row,column pairs and keeps their order. An empty cell throws, so a
    /// wrong board fails at once instead of shortening the list.
    /// </summary>
    private static List<Ball> Cells(BoardGame g, string cells) =>
        cells.Split(' ').Select(s => s.Split(',')).Select(p => g.Must(int.Parse(p[0]), int.Parse(p[1]))).ToList();
}
