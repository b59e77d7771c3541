/*
 * Plays shipped levels frame by frame through the test host and checks when the tutorial popups
 * come and go, how the colour and bomb steps advance, and how the card holds play back. Most tests
 * build their level with Level, which leaves the card open, then use CloseCard and RunUntilReady
 * before they aim or shoot. Some drive the game with pointer and keys, others call the tutorial
 * manager's handlers directly to test one step at a time. The game's state sits in static
 * instances, so a level must exist before M or State is read.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Tutorial;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Tutorial;

/// <summary>The guided tutorial on the shipped first levels: when each popup shows, what hides it, and the card.</summary>
public sealed class TutorialTests
{
    /// <summary>
    /// Looked up on each use because each test builds its own level; a reference kept from an
    /// earlier level would be the wrong manager.
    /// </summary>
    private static NTutorialManager M => NTutorialManager.Instance!;
    private static GameState State => mainscript.GetCurrentGameStatus();
    /// <summary>
    /// About 0.0167 s, the unit of slack in the timing checks: 2f plus or minus 2 * Frame accepts
    /// roughly 1.967 to 2.033 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A missing popup counts as hidden, so only a true result proves that the popup exists.
    /// activeSelf reads the object's own flag and does not look at its parents.
    /// </summary>
    private static bool Shown(GameObject? popup) => popup is not null && popup.activeSelf;

    /// <summary>The first time (from now) the condition holds, running at most <paramref name="max"/> seconds; NaN if never.</summary>
    private static float TimeUntil(TestGame g, Func<bool> condition, float max)
    {
        // The count starts at this call, so call it straight after the event to be timed. On a
        // timeout the NaN sorts below every number, which makes the callers' InRange check fail
        // instead of passing by chance.
        float start = Time.time;
        return g.Host.RunUntil(condition, max) ? Time.time - start : float.NaN;
    }

    /// <summary>A level whose card the test closes itself (or not at all).</summary>
    private static TestGame Level(int level, bool dev = false)
    {
        var g = TestGame.Shipped(level, dev: dev);
        // Switched off before the step below, so that step already runs with the card left to the
        // test.
        TutorialCardCloser.Enabled = false;
        // The manager makes its popups when it starts, on the first frame.
        g.Host.Step();
        return g;
    }

    /// <summary>
    /// Waits up to 10 s for the card's button, then presses and releases on it in separate steps so
    /// that the game sees both. Play must be on again right after the release. The tap also hides a
    /// hand that is showing, so callers that need the hand wait for it again.
    /// </summary>
    private static void CloseCard(TestGame g)
    {
        Assert.True(g.Host.RunUntil(() => TutorialCard.ButtonToTap() is not null, 10f), $"no card came ({TestGame.Describe()})");
        var at = TutorialCard.ButtonToTap()!.Value;
        g.Host.PointerDown(at);
        g.Host.Step();
        g.Host.PointerUp(at);
        g.Host.Step();
        Assert.Equal(GameState.Playing, State);
    }

    /// <summary>Presses in the aiming zone and lets go below it, where no shot leaves.</summary>
    private static void AimAndCancel(TestGame g)
    {
        g.Host.PointerDownWorld(new Vector2(0.5f, 1f));
        g.Host.Step(3);
        g.Host.PointerUpWorld(new Vector2(0.5f, -3.5f));
        g.Host.Step();
    }

    [Fact]
    public void Level_1_hand_shows_after_a_second_hides_while_aiming_and_returns_two_seconds_after_release()
    {
        using var g = Level(1);
        var hand = M.tutorialPopUpHand;
        Assert.False(Shown(hand));
        Assert.True(g.Host.RunUntil(() => Shown(hand), 3f));
        // The clock itself is compared, not a difference, so this counts on Time.time starting
        // near zero with the level.
        Assert.InRange(Time.time, 1f, 1f + 3 * Frame);

        CloseCard(g);
        Assert.True(g.RunUntilReady());
        Assert.True(g.Host.RunUntil(() => Shown(hand), 5f));
        g.Host.PointerDownWorld(new Vector2(0.5f, 1f));
        g.Host.Step(2);
        Assert.False(Shown(hand));
        // Holding the aim for a second shows that the hand stays away as long as the press lasts.
        // It also separates the two possible starts of the wait: counted from the press, the hand
        // would be back about 0.95 s after the release, and the range below would fail.
        g.Host.RunSeconds(1f);
        Assert.False(Shown(hand));
        g.Host.PointerUpWorld(new Vector2(0.5f, -3.5f));
        g.Host.Step();
        Assert.Equal(0, g.Throws);
        float back = TimeUntil(g, () => Shown(hand), 4f);
        Assert.InRange(back, 2f - 2 * Frame, 2f + 2 * Frame);
    }

    [Fact]
    public void Level_1_hand_hides_while_aiming_with_the_keys_and_returns_after_the_key_shot()
    {
        using var g = Level(1);
        CloseCard(g);
        Assert.True(g.RunUntilReady());
        var hand = M.tutorialPopUpHand;
        Assert.True(g.Host.RunUntil(() => Shown(hand), 5f));
        g.Host.HoldKey(KeyCode.Left);
        g.Host.Step(10);
        g.Host.ReleaseKey(KeyCode.Left);
        g.Host.Step(2);
        Assert.False(Shown(hand));
        // The arrow key is already up, yet the aim it began still counts, so the hand has to stay
        // hidden until Space shoots.
        g.Host.RunSeconds(1f);
        Assert.False(Shown(hand));
        g.Host.PressKey(KeyCode.Space);
        Assert.True(g.Host.RunUntil(() => g.Throws == 1, 2f));
        Assert.True(g.Host.RunUntil(() => Shown(hand), 5f), "the hand never came back after the shot");
    }

    [Fact]
    public void Level_1_hand_comes_back_two_seconds_after_a_real_shot()
    {
        using var g = Level(1);
        CloseCard(g);
        Assert.True(g.RunUntilReady());
        var hand = M.tutorialPopUpHand;
        g.Host.PointerDownWorld(new Vector2(0.4f, 1.5f));
        g.Host.Step(3);
        Assert.False(Shown(hand));
        g.Host.PointerUpWorld(new Vector2(0.4f, 1.5f));
        g.Host.Step();
        Assert.Equal(1, g.Throws);
        // The shot left on the step just run, so this measures from the release, and the wait is
        // the same two seconds as after a cancelled aim.
        float back = TimeUntil(g, () => Shown(hand), 4f);
        Assert.InRange(back, 2f - 2 * Frame, 2f + 2 * Frame);
    }

    [Fact]
    public void The_pre_tutorial_panel_follows_the_banner_and_hands_over_to_the_card()
    {
        using var g = Level(1);
        var pre = GameEvent.CanvasChild("PreTutorial")!;
        Assert.True(g.Host.RunUntil(() => pre.activeSelf, 5f), "the pre-tutorial panel never showed");
        Assert.Equal(GameState.Tutorial, State);
        Assert.False(MenuManager.IsVisible(MenuManager.Instance!.PrePlayBanner));
        Assert.True(g.Host.RunUntil(() => !pre.activeSelf, 3f));
        // No step is run between the panel going and this check: the card must be up in the very
        // frame the panel leaves, with the state still Tutorial, so that play gets no gap between
        // the two.
        Assert.True(MenuManager.IsVisible(TutorialCard.Find()));
        Assert.Equal(GameState.Tutorial, State);
    }

    [Fact]
    public void Level_3_wall_pointer_after_one_second_hand_after_six_and_a_bank_shot_brings_the_pointer_back_six_seconds_later()
    {
        using var g = Level(3);
        var wall = M.tutorialPopUpWallPointing;
        var hand = M.tutorialPopUpHand;
        Assert.True(g.Host.RunUntil(() => Shown(wall), 3f));
        Assert.InRange(Time.time, 1f, 1f + 3 * Frame);
        Assert.False(Shown(hand));
        // The card has not been closed yet, so both popups must keep to their times from the
        // level's start without waiting for play to begin.
        Assert.True(g.Host.RunUntil(() => Shown(hand), 7f));
        Assert.InRange(Time.time, 6f, 6f + 3 * Frame);
        var view = wall!.GetComponent<WallPopupView>()!;
        // The absolute value accepts either side wall, at x = -3.5 or x = 3.5.
        Assert.InRange(MathF.Abs(view.WallPoint.X), 3.49f, 3.51f);

        CloseCard(g);
        Assert.True(g.RunUntilReady());
        // Unlike the hand, the wall pointer has to survive the card's tap; here it goes only when
        // a shot touches the wall.
        Assert.True(Shown(wall));
        // A steep shot to the left meets the wall on its way up.
        g.Host.PointerDownWorld(new Vector2(-3.3f, -1.6f));
        g.Host.Step(3);
        g.Host.PointerUpWorld(new Vector2(-3.3f, -1.6f));
        Assert.True(g.Host.RunUntil(() => !Shown(wall), 2f), "the shot never touched the wall");
        // Each contact restarts the pointer's wait; time the return from the last one.
        var entry = M.nTutorialData.Single(e => e.popupId == NTutorialState.PopUp_Wall_Pointing_Anim);
        Sequence? seen = null;
        float restartedAt = float.NaN;
        float end = Time.time + 10f;
        while (!Shown(wall) && Time.time < end)
        {
            // A restarted wait is a new Sequence object, so comparing references detects each
            // restart, and the time kept is that of the latest one. With contacts at 20.0 s and
            // 20.4 s, the pointer is due at about 26.4 s. If no wait is ever seen, restartedAt
            // stays NaN and the range check fails.
            if (entry.tutorialCoroutine is { } pending && !ReferenceEquals(pending, seen)) { seen = pending; restartedAt = Time.time; }
            g.Host.Step();
        }
        Assert.True(Shown(wall), "the wall pointer never came back");
        Assert.InRange(Time.time - restartedAt, 6f - 2 * Frame, 6f + 2 * Frame);
    }

    [Fact]
    public void Level_4_swap_pointer_goes_for_good_after_a_swap_while_the_hand_still_comes_and_goes()
    {
        using var g = Level(4);
        var swap = M.tutorialPopUpChangeButton;
        var hand = M.tutorialPopUpHand;
        Assert.True(g.Host.RunUntil(() => Shown(swap), 4f));
        Assert.InRange(Time.time, 3f, 3f + 3 * Frame);
        var view = swap!.GetComponent<PointerPopupView>()!;
        // The aim is compared with the HUD's own constant, so moving the swap button must move the
        // pointer with it.
        Assert.Equal(new Vector2(PowerupHud.ChangePosition.X, PowerupHud.ChangePosition.Y), view.Aim());

        CloseCard(g);
        Assert.True(g.RunUntilReady());
        g.Host.TapWorld(new Vector2(PowerupHud.ChangePosition.X, PowerupHud.ChangePosition.Y));
        Assert.False(Shown(swap));
        Assert.True(g.Host.RunUntil(() => Shown(hand), 8f), "the hand never came");
        AimAndCancel(g);
        Assert.False(Shown(hand));
        float back = TimeUntil(g, () => Shown(hand), 6f);
        // This level's hand waits five seconds after an aim, against two on level 1, so the delay
        // belongs to the level's entry and not to the hand.
        Assert.InRange(back, 5f - 2 * Frame, 5f + 2 * Frame);
        // Ten seconds is well over the pointer's first wait of three, so a pointer that was only
        // postponed would have had time to return.
        g.Host.RunSeconds(10f);
        Assert.False(Shown(swap));
    }

    [Fact]
    public void Level_2_colour_steps_move_on_only_for_the_awaited_colour_and_only_at_a_grid_stop()
    {
        using var g = Level(2);
        var seq = M.colorComboSequence;
        Assert.True(seq.Count >= 2, "level 2 needs at least two colour steps");
        var onBoard = NTutorialPopupsBoard();
        Assert.All(seq, c => Assert.Contains(c, onBoard));
        var popups = M.tutorialPopUpColorCombinations;
        Assert.Equal(seq.Count, popups.Count);
        Assert.True(g.Host.RunUntil(() => Shown(popups[0]), 2f));
        Assert.Equal(seq[0], popups[0].GetComponent<ComboPopupView>()!.color);
        CloseCard(g);
        Assert.True(g.RunUntilReady());

        // One entry serves the whole sequence: its colorToMatch moves from colour to colour, while
        // each step has its own popup. Single fails if the level gains a second entry.
        var entry = M.nTutorialData.Single();
        // The sequence must hold at least two different colours, or First throws here.
        var other = seq.First(c => c != seq[0]);
        // The handlers are called directly, with no shot and no change to the board. A match of
        // the wrong colour followed by a grid stop must leave both the popup and the counter where
        // they were.
        M.OnBubblesMatched(other);
        Assert.True(Shown(popups[0]));
        M.GridMovementFinished();
        Assert.True(Shown(popups[0]));
        Assert.Equal(0, M._counter);

        M.OnBubblesMatched(seq[0]);
        // The right match hides its popup at once, but the next one has to wait for the grid to
        // stop; until then neither is showing.
        Assert.False(Shown(popups[0]));
        Assert.False(Shown(popups[1]));
        M.GridMovementFinished();
        Assert.True(Shown(popups[1]), "the next step shows at once at the grid stop");
        Assert.Equal(seq[1], entry.colorToMatch);

        // The last step, once done, leaves nothing more to show.
        for (int i = 1; i < seq.Count; i++)
        {
            M.OnBubblesMatched(seq[i]);
            M.GridMovementFinished();
        }
        Assert.All(popups, p => Assert.False(Shown(p)));
        M.GridMovementFinished();
        Assert.All(popups, p => Assert.False(Shown(p)));
    }

    /// <summary>
    /// Collects the colours of the simple bubbles on the board, skipping empty squares and other
    /// item types, so the test can prove that each hinted colour can be found there.
    /// </summary>
    private static HashSet<ItemColor> NTutorialPopupsBoard()
    {
        var set = new HashSet<ItemColor>();
        foreach (var sq in QuillonDrift.Grid.creatorBall.Instance!.squares)
            if (sq.Busy is { } b && b.itemType == ItemTypes.Simple) set.Add(b.color);
        return set;
    }

    [Fact]
    public void Level_2_colour_step_ends_on_a_real_match_of_its_colour()
    {
        using var g = Level(2);
        CloseCard(g);
        Assert.True(g.RunUntilReady());
        var first = M.tutorialPopUpColorCombinations[0];
        Assert.True(g.Host.RunUntil(() => Shown(first), 2f));
        var matched = new List<ItemColor>();
        // Records each destroyed colour, so the end of the test can tie the hint's going to a real
        // pop of the awaited colour.
        Ball.OnDestroy += c => matched.Add(c);
        // Shoot the awaited colour at the hinted pair (swapping it in when the other bubble has it);
        // any other colour goes to a bubble of its own colour.
        var awaited = M.colorComboSequence[0];
        var swap = new Vector2(PowerupHud.ChangePosition.X, PowerupHud.ChangePosition.Y);
        // Up to 15 shots, since the awaited colour may not be loaded at first. The loop ends as
        // soon as the hint goes, or when the game does not become ready again within 15 s; the
        // checks after it decide the result.
        for (int shot = 0; shot < 15 && Shown(first); shot++)
        {
            if (!g.Host.RunUntil(Autoplay.ReadyToShoot, 15f)) break;
            var loaded = mainscript.Instance!.boxCatapult!.GetComponent<QuillonDrift.Grid.Square>()!.Busy!;
            // Swaps only when that brings the awaited colour up. An empty second square gives
            // null, which equals no colour, so no swap is tried.
            if (loaded.color != awaited && mainscript.Instance.boxSecond!.GetComponent<QuillonDrift.Grid.Square>()!.Busy?.color == awaited)
            {
                g.Host.TapWorld(swap);
                Assert.True(g.Host.RunUntil(Autoplay.ReadyToShoot, 5f));
                // The swap changed what the catapult holds, so the bubble is read again before a
                // target is picked for it.
                loaded = mainscript.Instance.boxCatapult!.GetComponent<QuillonDrift.Grid.Square>()!.Busy!;
            }
            var target = loaded.color == awaited ? first.GetComponent<ComboPopupView>()!.Target : NTutorialPopups.Lowest(loaded.color, ItemTypes.Simple);
            // With no bubble to aim at, the shot goes straight up the middle to (0, 2), which
            // still uses up the loaded bubble.
            var at = target is null ? new Vector2(0, 2) : new Vector2(target.transform.position.X, target.transform.position.Y);
            g.Host.PointerDownWorld(at);
            g.Host.Step(3);
            g.Host.PointerUpWorld(at);
            g.Host.Step();
            g.Host.RunUntil(() => State != GameState.BlockedGame, 15f);
        }
        Assert.False(Shown(first), "the first colour hint never went");
        Assert.Contains(M.colorComboSequence[0], matched);
        Assert.True(g.Host.RunUntil(() => Shown(M.tutorialPopUpColorCombinations[1]), 15f), "the second step never showed");
    }

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(11)]
    [InlineData(12)]
    public void Levels_without_entries_show_no_popup(int level)
    {
        using var g = TestGame.Shipped(level);
        Assert.Empty(M.nTutorialData);
        var all = M.gameObject.Children.ToList();
        // Runs 480 steps, eight seconds at 60 a second, which is longer than the longest first
        // wait checked in these tests, the six seconds of level 3's hand. Looking after each step
        // also catches a popup that shows only briefly.
        for (int i = 0; i < 8 * 60; i++)
        {
            g.Host.Step();
            Assert.DoesNotContain(all, p => p.activeSelf);
        }
        Assert.True(g.RunUntilReady(), "play never started");
    }

    [Theory]
    [InlineData(KeyCode.W, GameState.WinProccess)]
    [InlineData(KeyCode.L, GameState.OutOfMoves)]
    public void A_win_or_running_out_of_moves_hides_every_popup_and_cancels_every_pending_show(KeyCode key, GameState end)
    {
        using var g = Level(3, dev: true);
        Assert.True(g.Host.RunUntil(() => Shown(M.tutorialPopUpWallPointing), 2f));
        CloseCard(g);
        Assert.True(g.RunUntilReady());
        // The hand's show is still pending (it hid for the card's tap and waits again).
        Assert.Contains(M.nTutorialData, e => e.tutorialCoroutine is not null);
        g.Host.PressKey(key);
        g.Host.Step();
        // The list of past states is searched because the game may already have moved on from this
        // state within the step.
        Assert.Contains(end, g.Statuses);
        Assert.All(M.nTutorialData, e => Assert.Null(e.tutorialCoroutine));
        // Ten seconds outlasts the six-second waits on this level, so a show that was not
        // cancelled would appear here.
        for (int i = 0; i < 10 * 60; i++)
        {
            g.Host.Step();
            Assert.DoesNotContain(M.gameObject.Children, p => p.activeSelf);
        }
    }

    [Theory]
    [InlineData(6, Powerups.WATER)]
    [InlineData(10, Powerups.FIRE)]
    public void Power_up_pointers_sit_on_the_levels_own_bubbles_of_that_kind(int level, Powerups power)
    {
        using var g = Level(level);
        // The popup lists go by other names than the powers: FIRE bubbles are marked by the bomb
        // pointers and WATER bubbles by the laser pointers.
        var list = power == Powerups.FIRE ? M.tutorialPopUpBombPointing : M.tutorialPopUpLaserPointing;
        int onBoard = QuillonDrift.Grid.creatorBall.Instance!.squares.Count(s => s.Busy is { itemType: ItemTypes.Extra } b && b.PowerUp == power);
        Assert.True(onBoard >= 1, $"level {level} holds no {power} bubble");
        // One pointer for each matching bubble, counted from the board itself, so the test still
        // holds if the level's layout changes.
        Assert.Equal(onBoard, list.Count);
        Assert.True(g.Host.RunUntil(() => Shown(list[0]), 2f));
        foreach (var p in list)
        {
            var view = p.GetComponent<PointerPopupView>()!;
            Assert.NotNull(view.Aim());
            Assert.Equal(power, view.target!.PowerUp);
        }
        // The arrow stands right over its bubble.
        var first = list[0].GetComponent<PointerPopupView>()!;
        var arrow = list[0].FindDeep("Arrow")!.position;
        var bubble = first.target!.transform.position;
        Assert.InRange(arrow.X - bubble.X, -0.01f, 0.01f);
        Assert.InRange(arrow.Y - bubble.Y, 0.7f, 1.05f);
    }

    [Fact]
    public void The_bomb_steps_walk_the_list_at_grid_stops_and_stop_when_it_is_used_up()
    {
        using var g = Level(10);
        Assert.True(g.RunUntilReady());
        var list = M.tutorialPopUpBombPointing;
        // The explosion alone shows nothing; it only readies the walk, which moves on at grid
        // stops. With two pointers, the first stop shows list[0], the second shows list[1] alone,
        // and the third leaves the counter at 2.
        M.BombExploded();
        Assert.All(list, p => Assert.False(Shown(p)));
        for (int i = 0; i < list.Count; i++)
        {
            M.GridMovementFinished();
            Assert.True(Shown(list[i]), $"bomb step {i} did not show");
            Assert.Single(list, Shown);
        }
        M.GridMovementFinished();
        Assert.Equal(list.Count, M._counter);
    }

    [Fact]
    public void The_card_holds_play_no_shot_leaves_while_it_is_open_and_one_does_right_after_it_closes()
    {
        using var g = Level(1);
        Assert.True(g.Host.RunUntil(() => TutorialCard.ButtonToTap() is not null, 10f));
        Assert.Equal(GameState.Tutorial, State);
        Assert.Contains("Tutorial", MenuManager.VisiblePanels());
        // Taken before the taps, so the check below shows that a tap on the open card costs no
        // move either.
        float moves = LevelData.LimitAmount;
        for (int i = 0; i < 3; i++)
        {
            g.Host.TapWorld(new Vector2(-1f + i, 1.5f));
            g.Host.RunSeconds(0.5f);
        }
        Assert.Equal(0, g.Throws);
        Assert.Equal(moves, LevelData.LimitAmount);
        Assert.Equal(GameState.Tutorial, State);

        CloseCard(g);
        // The tap that closes the card must not itself count as a shot.
        Assert.Equal(0, g.Throws);
        Assert.True(g.RunUntilReady(3f));
        g.Host.TapWorld(new Vector2(0.5f, 1.5f));
        Assert.Equal(1, g.Throws);
    }

    [Theory]
    [InlineData(11, 8)]
    [InlineData(12, -1)]
    public void A_level_makes_only_its_own_card_pictures(int level, int entry)
    {
        // Every picture made by the time a scene is built is painted and uploaded with it:
        // the other levels' cards would fill atlas pages for nothing.
        using var g = Level(level);
        var card = TutorialCard.Find()!.GetComponent<QuillonDrift.Tutorial.Tutorial>()!;
        var pre = GameEvent.CanvasChild("PreTutorial")!.GetComponent<PreTutorial>()!;
        for (int i = 0; i < TutorialCard.Levels.Length; i++)
        {
            // The picture arrays share the index of TutorialCard.Levels, so level 11 fills slot 8
            // alone. The -1 given for level 12 matches no index, so there every slot must be null.
            Assert.Equal(i == entry, card.pictures[i] is not null);
            Assert.Equal(i == entry, pre.pictures[i] is not null);
        }
    }

    [Fact]
    public void The_card_on_level_11_shows_entry_8_and_on_level_12_hides_itself_and_play_starts_at_once()
    {
        // The block disposes this game before level 12 is built, since both reach the game through
        // the same static instances.
        using (var g = Level(11))
        {
            Assert.True(g.Host.RunUntil(() => TutorialCard.ButtonToTap() is not null, 10f));
            var card = TutorialCard.Find()!.GetComponent<QuillonDrift.Tutorial.Tutorial>()!;
            Assert.Equal(8, card.shownEntry);
            // The label breaks its text into lines, so line breaks are turned back into spaces
            // before comparing.
            Assert.Equal(TutorialCard.Texts[8], card.label!.text.Replace("\n", " "));
            Assert.Same(card.pictures[8], card.picture!.sprite);
            Assert.Equal("Power-up lamps", card.title!.text);
        }
        using (var g = Level(12))
        {
            Assert.True(g.RunUntilReady(), "play did not start");
            Assert.DoesNotContain(GameState.Tutorial, g.Statuses);
            // Opened anyway, the card goes away by itself and play goes on.
            MenuManager.ShowPanel(TutorialCard.Find());
            g.Host.RunSeconds(0.5f);
            Assert.False(MenuManager.IsVisible(TutorialCard.Find()));
            Assert.Equal(GameState.Playing, State);
        }
    }

    [Fact]
    public void Escape_on_the_card_starts_play_as_well()
    {
        using var g = Level(5);
        Assert.True(g.Host.RunUntil(() => TutorialCard.ButtonToTap() is not null, 10f));
        g.Host.PressKey(KeyCode.Escape);
        Assert.True(g.RunUntilReady(3f), "play did not start after Escape");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(26)]
    [InlineData(41)]
    public void Scripted_shots_play_on_past_the_card(int level)
    {
        using var g = TestGame.Shipped(level);
        Assert.True(Autoplay.Play(g.Host, new[] { new Vector2(0, 2f), new Vector2(-1, 2f) }), $"the shots did not go ({TestGame.Describe()})");
        Assert.Equal(2, g.Throws);
        // One card closed for two shots: the automatic closer, left on here, must act once, and
        // the card must not come back between shots.
        Assert.Equal(1, TutorialCardCloser.Closed);
    }
}
