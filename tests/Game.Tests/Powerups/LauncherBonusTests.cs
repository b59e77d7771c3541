/*
 * Plays the launcher swap, the lamps, the paid boosts and the third launcher slot on small fixture
 * boards, checking each through the state it leaves behind. A test builds a ShotGame from a board
 * text, acts through taps and clicks or by calling the launcher, lamp or boost directly, then runs
 * the host until the effect has settled. Slots are looked up again after an action, because the
 * tests follow which Ball sits where by reference. Boost flags, the coin balance and the swap
 * animation flag are static, so they are read from their classes and not from the game object.
 */
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.Game.Tests.Shooting;
using static QuillonDrift.Game.Tests.PowerupPlay.PowerupBoards;

using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.PowerupPlay;

/// <summary>The launcher swap, the lamps and the boosts.</summary>
public class LauncherBonusTests
{
    /// <summary>
    /// Looks the slot up on every call, so the result shows the bubble held at that moment and not
    /// one remembered from before a swap.
    /// </summary>
    private static Square Slot(mainscript ms, string name) => GameObject.Find(name)!.GetComponent<Square>()!;

    /// <summary>
    /// Single throws when no lamp or more than one lamp carries the power-up, so a wrong scene
    /// fails here and not in a later assertion.
    /// </summary>
    private static Lamp LampFor(Powerups p) => GameObject.FindObjectsOfType<Lamp>().Single(l => l.powerup == p);

    private static Boost BoostFor(BoostType t) => GameObject.FindObjectsOfType<Boost>().Single(b => b.boostType == t);

    [Fact]
    public void A_press_on_the_change_button_swaps_the_two_launcher_bubbles()
    {
        using var g = new ShotGame(Board(4));
        // Both bubbles are captured before the tap; afterwards the same references must be found
        // in each other's slots.
        var first = Slot(g.Main, SceneNames.BoxCatapult).Busy!;
        var second = Slot(g.Main, SceneNames.BoxSecond).Busy!;
        var at = new System.Numerics.Vector2(PowerupHud.ChangePosition.X, PowerupHud.ChangePosition.Y);
        g.Host.TapWorld(at);

        // The tap starts an animation and does not finish the swap: the wait flag goes up at once
        // and shooting is held until it drops. Slots and positions are therefore compared only
        // after the run below.
        Assert.True(Square.waitForAnim);
        Assert.False(first.newBall);
        Assert.False(Autoplay.ReadyToShoot());
        Assert.True(g.Host.RunUntil(Autoplay.ReadyToShoot, 2f), "the swapped bubble never became ready");
        Assert.False(Square.waitForAnim);
        Assert.Same(second, Slot(g.Main, SceneNames.BoxCatapult).Busy);
        Assert.Same(first, Slot(g.Main, SceneNames.BoxSecond).Busy);
        Assert.Same(second, g.Main.Launcher.lauchingBall);
        Assert.Equal(g.Main.boxCatapult!.position2, second.gameObject.position2);
        Assert.Equal(g.Main.boxSecond!.position2, first.gameObject.position2);
    }

    [Theory]
    [InlineData(Powerups.FIRE)]
    [InlineData(Powerups.TRIPLE)]
    public void The_swap_is_refused_while_the_launcher_bubble_carries_a_power_up(Powerups p)
    {
        using var g = new ShotGame(Board(4));
        var first = Slot(g.Main, SceneNames.BoxCatapult).Busy!;
        var second = Slot(g.Main, SceneNames.BoxSecond).Busy!;
        // The power-up has to be on the launcher bubble before the swap is asked for, as it is the
        // reason for the refusal. The next assertion confirms that it arrived.
        g.Main.Launcher.SetPower(p);
        Assert.Equal(p, first.PowerUp);

        g.Main.Launcher.ChangeBoost();
        // Half a second of frames gives a swap that had started by mistake time to show in the
        // slots.
        g.Host.RunSeconds(0.5f);
        Assert.False(Square.waitForAnim);
        Assert.Same(first, Slot(g.Main, SceneNames.BoxCatapult).Busy);
        Assert.Same(second, Slot(g.Main, SceneNames.BoxSecond).Busy);
        // An accepted swap clears newBall, as the test above shows, so a flag still set means the
        // refused call left the bubble untouched.
        Assert.True(first.newBall);
    }

    [Theory]
    [InlineData(GameState.Playing, 15)]
    [InlineData(GameState.BlockedGame, 15)]
    [InlineData(GameState.WinProccess, 14)]
    public void A_lamp_charges_from_bubbles_of_its_colour_while_play_runs(GameState state, int expected)
    {
        // The four fields of the power-up text grant one power-up each: the first goes with FIRE
        // here, the second with GROW and the third with WATER in the tests below.
        using var g = new ShotGame(Board(4, "1/0/0/0"));
        var lamp = LampFor(Powerups.FIRE);
        Assert.Equal(ItemColor.RED, lamp.colorLamp);
        // Fourteen fills of the lamp's own colour leave it one short of full, and the blue one
        // adds nothing. One more red bubble then decides the case: 14 + 1 = 15 lights the lamp.
        for (int i = 0; i < 14; i++) lamp.Fill(ItemColor.RED);
        lamp.Fill(ItemColor.BLUE);
        Assert.Equal(14, lamp.charge);
        Assert.False(lamp.light!.activeSelf);

        // The state is set before the bubble is destroyed, because the lamp counts by the state at
        // that time. In WinProccess the charge stays at 14 and the bar at 14/15, about 0.933.
        GameEvent.Instance!.EnterForTest(state);
        var red = g.Grid.squares.Select(s => s.Busy).First(b => b is not null && b.color == ItemColor.RED)!;
        red.destroy(false, null, null);

        Assert.Equal(expected, lamp.charge);
        Assert.Equal(expected == 15, lamp.light!.activeSelf);
        Assert.Equal(expected / 15f, lamp.fillRect!.fillAmount, 3);
    }

    [Fact]
    public void A_full_lamp_gives_the_launcher_bubble_its_power_up_and_empties()
    {
        using var g = new ShotGame(Board(4, "0/0/1/0"));
        var lamp = LampFor(Powerups.WATER);
        var launcher = g.Launcher;

        lamp.OnClick();                                       // not full: nothing
        Assert.Equal(Powerups.NONE, launcher.PowerUp);

        for (int i = 0; i < Lamp.ChargesToFill; i++) lamp.Fill(lamp.colorLamp);
        // The click goes through the pointer and not through OnClick, so the lamp must also be
        // reachable on screen. It spends the whole charge and switches the light off.
        ClickUI(g.Host, lamp.gameObject);
        Assert.Equal(Powerups.WATER, launcher.PowerUp);
        Assert.Equal(ItemTypes.Extra, launcher.itemType);
        Assert.Equal(0, lamp.charge);
        Assert.False(lamp.light!.activeSelf);
    }

    [Fact]
    public void Lamps_of_power_ups_the_level_does_not_grant_hide()
    {
        using var g = new ShotGame(Board(4, "0/1/0/0"));
        // Two frames pass before the lamps are listed, which gives those without a grant time to
        // hide. The comparison takes the whole sequence, so one extra visible lamp fails it.
        g.Host.Step(2);
        var shown = GameObject.FindObjectsOfType<Lamp>().Where(l => l.gameObject.activeInHierarchy).Select(l => l.powerup);
        Assert.Equal(new[] { Powerups.GROW }, shown);
    }

    private static bool ShopOpen => MenuManager.IsVisible(MenuManager.Instance!.MenuBoostShop);
    private static GameObject ShopBuy => MenuManager.Instance!.MenuBoostShop!.FindDeep("Buy")!;

    [Theory]
    [InlineData(BoostType.ExtraSwitchBallsBoost)]
    [InlineData(BoostType.ColorBallBoost)]
    [InlineData(BoostType.AimBoost)]
    public void A_boost_is_bought_with_coins_and_applied(BoostType type)
    {
        using var g = new ShotGame(Board(4));
        var boost = BoostFor(type);
        int gems = InitScript.Gems;
        Assert.True(gems >= boost.price);

        ClickUI(g.Host, boost.gameObject);
        Assert.True(ShopOpen);
        // Counted after the shop has opened, so that only sounds from the purchase itself enter
        // the difference.
        int coinSounds = AudioLog.Count("coins");
        ClickUI(g.Host, ShopBuy);

        Assert.False(ShopOpen);
        Assert.Equal(coinSounds + 1, AudioLog.Count("coins")); // one purchase, one jingle
        Assert.Equal(gems - boost.price, InitScript.Gems);
        // The new balance must be in the stored preferences as well as in memory, or the coins
        // would come back at the next start.
        Assert.Equal(gems - boost.price, PlayerPrefs.GetInt("Gems"));
        Assert.True(boost.check!.activeSelf);
        Assert.True(InitScript.Instance!.BoostActivated);
        // Each boost leaves a different trace. The extra slot is filled some frames after the flag
        // is set, so that case runs the host, while the other two can be checked at once.
        switch (type)
        {
            case BoostType.ExtraSwitchBallsBoost:
                Assert.True(BoostVariables.ExtraSwitchBallsBoost);
                Assert.True(g.Host.RunUntil(() => Slot(g.Main, SceneNames.BoxFirst).Busy is not null, 2f), "no third bubble");
                break;
            case BoostType.ColorBallBoost:
                Assert.True(g.Launcher.colorBoost);
                Assert.Contains(g.Launcher.gameObject.Children, c => c.name == "Rainbow");
                break;
            case BoostType.AimBoost:
                Assert.True(BoostVariables.AimBoost);
                Assert.True(Slot(g.Main, SceneNames.BoxCatapult).aim_boost_effect!.activeSelf);
                break;
        }

        // Active: a second click offers nothing.
        g.Host.RunSeconds(2f);
        ClickUI(g.Host, boost.gameObject);
        Assert.False(ShopOpen);
    }

    [Fact]
    public void A_boost_cannot_be_bought_without_enough_coins()
    {
        using var g = new ShotGame(Board(4));
        var boost = BoostFor(BoostType.ColorBallBoost);
        // Leaves the player exactly one coin short. With 100 coins and a price of 10 it spends 100
        // - 9 = 91, and 9 remain.
        InitScript.Instance!.SpendGems(InitScript.Gems - (boost.price - 1));
        int gems = InitScript.Gems;

        ClickUI(g.Host, boost.gameObject);
        ClickUI(g.Host, ShopBuy);

        // Short of coins, the coin shop opens over the boost shop.
        Assert.True(ShopOpen);
        Assert.True(MenuManager.IsVisible(MenuManager.Instance!.MenuCurrencyShop));
        Assert.Equal(gems, InitScript.Gems);
        Assert.False(g.Launcher.colorBoost);
        Assert.False(boost.check!.activeSelf);
        // Calling BuyBoost directly goes round the shop windows, and it must refuse for itself by
        // returning false.
        Assert.False(boost.BuyBoost(boost.price));
        Assert.False(InitScript.Instance.BoostActivated);
    }

    [Fact]
    public void The_rainbow_check_goes_at_the_next_shot_and_no_boost_is_offered_for_a_power_up_bubble()
    {
        using var g = new ShotGame(Board(4));
        var rainbow = BoostFor(BoostType.ColorBallBoost);
        Assert.True(rainbow.BuyBoost(rainbow.price));
        Assert.True(rainbow.check!.activeSelf);
        g.Shoot(ShotGame.PointerTowards(g.CellPos(3, 5)));
        Assert.False(rainbow.check.activeSelf);

        // SetPower acts on the bubble in the launcher, so the next one must have arrived after the
        // shot.
        Assert.True(g.Host.RunUntil(Autoplay.ReadyToShoot, 10f));
        g.Main.Launcher.SetPower(Powerups.FIRE);
        int gems = InitScript.Gems;
        var aim = BoostFor(BoostType.AimBoost);
        aim.OnClickBoost();
        Assert.False(ShopOpen);
        Assert.False(aim.BuyBoost(aim.price));
        Assert.Equal(gems, InitScript.Gems);
    }
}

/// <summary>The third launcher slot bought with the boost.</summary>
public class ThirdSlotTests
{
    private static Square Slot(string name) => GameObject.Find(name)!.GetComponent<Square>()!;

    private static void AssertNoBubbleInTwoSlots()
    {
        // OfType drops empty slots, so only real bubbles are counted. If one bubble sits in two
        // slots, the distinct count falls below the held count.
        var held = new[] { SceneNames.BoxCatapult, SceneNames.BoxSecond, SceneNames.BoxFirst }
            .Select(n => Slot(n).Busy).OfType<Ball>().ToList();
        Assert.Equal(held.Count, held.Distinct().Count());
    }

    [Fact]
    public void With_the_third_slot_each_bubble_sits_in_one_slot_and_every_shot_leaves_from_the_catapult()
    {
        using var g = new ShotGame(Board(4));
        BoostVariables.ExtraSwitchBallsBoost = true;
        Assert.True(g.Host.RunUntil(() => Slot(SceneNames.BoxFirst).Busy is not null, 3f), "the third slot never filled");
        var catapultAt = g.Main.boxCatapult!.position2;
        for (int shot = 0; shot < 4; shot++)
        {
            // The slot check runs inside the polled condition, so it also covers the moments while
            // bubbles are moving up and not just the settled state.
            Assert.True(g.Host.RunUntil(() => { AssertNoBubbleInTwoSlots(); return Autoplay.ReadyToShoot(); }, 10f), $"not ready for shot {shot + 1}");
            var ball = g.Launcher;
            Assert.Equal(catapultAt, ball.gameObject.position2);
            // The aim moves one unit to the right with each shot, from x = -1 to x = 2, so the
            // shots leave in different directions.
            g.Shoot(ShotGame.PointerTowards(new System.Numerics.Vector2(-1f + shot, 3f)));
            Assert.True(ball.setTarget, $"shot {shot + 1} did not leave");
        }
    }

    [Fact]
    public void The_swap_brings_the_third_bubble_forward()
    {
        using var g = new ShotGame(Board(4));
        BoostVariables.ExtraSwitchBallsBoost = true;
        Assert.True(g.Host.RunUntil(() => Slot(SceneNames.BoxFirst).Busy is not null && Autoplay.ReadyToShoot(), 3f), "the third slot never filled");
        g.Host.RunSeconds(0.5f);
        var a = Slot(SceneNames.BoxCatapult).Busy!;
        var b = Slot(SceneNames.BoxSecond).Busy!;
        var c = Slot(SceneNames.BoxFirst).Busy!;
        g.Main.Launcher.ChangeBoost();
        Assert.True(g.Host.RunUntil(Autoplay.ReadyToShoot, 2f));
        g.Host.RunSeconds(0.5f);
        // With three slots the swap is a rotation: a, b, c becomes b, c, a, and the former
        // launcher bubble goes to the back.
        Assert.Same(b, Slot(SceneNames.BoxCatapult).Busy);
        Assert.Same(c, Slot(SceneNames.BoxSecond).Busy);
        Assert.Same(a, Slot(SceneNames.BoxFirst).Busy);
        Assert.Equal(g.Main.boxFirst!.position2, a.gameObject.position2);
    }
}
