/*
 * Watches the idle animation of characters waiting in bubbles and the marks that light up once
 * they are freed. The first test steps the board and checks that only the sprite's flip changes,
 * not position, scale or collider. The second compares two runs with the same seed, with and
 * without the animation, through the next value of the shared random source. The third frees one
 * character and checks that its mark alone appears.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Game.Tests.Matching;
using QuillonDrift.Mechanics;
using QuillonDrift.Progress;
using QuillonDrift.Level;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Falling;

/// <summary>Waiting characters stir in their bubbles, without moving anything the rules read or drawing on the game's dice.</summary>
public class IdleCharacterTests
{
    private const string Empty = ". . . . . . . . . . .";

    [Fact]
    public void A_waiting_character_looks_round_now_and_then_and_only_its_picture_moves()
    {
        using var g = new BoardGame(2, new[] { "11 1 1 12 2 2 3 13 3 1 14", Empty }, stars: "1000/2000/3000");
        var pets = new[] { g.Must(0, 0), g.Must(0, 3), g.Must(0, 7), g.Must(0, 10) };
        var plain = g.Must(0, 1);
        Assert.Null(plain.GetComponent<cub_in_bubble>());
        // Position, scale and collider size are taken before the first step and compared exactly
        // after each one.
        var at = pets.Select(p => p.gameObject.position).ToArray();
        var scale = pets.Select(p => p.gameObject.localScale).ToArray();
        var box = pets.Select(p => p.boxCollider!.size).ToArray();
        var flips = new int[pets.Length];
        var firstFlip = new float[pets.Length];
        var last = pets.Select(_ => false).ToArray();
        // Runs 360 steps, which must be enough for each character to turn at least twice.
        for (int f = 0; f < 60 * 6; f++)
        {
            g.Host.Step();
            for (int i = 0; i < pets.Length; i++)
            {
                Assert.NotNull(pets[i].GetComponent<cub_in_bubble>());
                bool now = pets[i].spriteRenderer!.flipX;
                // Counts changes of flipX, not steps spent flipped: false, true, false counts as
                // 2. The time is kept for the first change only.
                if (now != last[i]) { if (flips[i]++ == 0) firstFlip[i] = Time.time; last[i] = now; }
                Assert.Equal(at[i], pets[i].gameObject.position);
                Assert.Equal(scale[i], pets[i].gameObject.localScale);
                Assert.Equal(box[i], pets[i].boxCollider!.size);
            }
        }
        Assert.All(flips, n => Assert.True(n >= 2, "a character never looked round"));
        // Neighbours do not move in step.
        Assert.True(firstFlip.Distinct().Count() > 1);
    }

    [Fact]
    public void The_idle_look_takes_nothing_from_the_games_random_source()
    {
        static float DiceAfterWaiting(bool idle)
        {
            using var g = new BoardGame(2, new[] { "11 1 1 12 2 2 3 13 3 1 14", Empty }, seed: 5, stars: "1000/2000/3000");
            // Switches the animation off for the control run and leaves the rest of the board the
            // same.
            if (!idle) foreach (var c in GameObject.FindObjectsOfType<cub_in_bubble>()) c.enabled = false;
            g.Host.RunSeconds(12f);
            // The next value depends on how many were drawn before it, so a single extra draw
            // during the 12 seconds would normally show up here.
            return GameRandom.Value;
        }
        Assert.Equal(DiceAfterWaiting(false), DiceAfterWaiting(true));
    }

    [Fact]
    public void Each_named_character_freed_lights_its_own_picture_on_the_hud()
    {
        using var g = new BoardGame(2, new[] { "11 1 1 12 2 2 3 13 3 1 14", Empty }, stars: "1000/2000/3000");
        var ms = g.Main;
        var marks = new[] { (ItemTypes.Tiko, ms.tikoFreedHud), (ItemTypes.Bramo, ms.bramoFreedHud), (ItemTypes.Minzel, ms.minzelFreedHud) };
        foreach (var (_, m) in marks)
        {
            Assert.NotNull(m);
            Assert.NotNull(m!.GetComponent<UIImage>()?.sprite);
            Assert.False(m.activeSelf);
        }
        // Column 3 holds kind 12, whose mark is the tiko one. The other two must stay hidden.
        g.Must(0, 3).destroy(false, null, null);
        g.Host.Step(2);
        Assert.True(ms.tikoFreedHud!.activeSelf);
        Assert.False(ms.bramoFreedHud!.activeSelf);
        Assert.False(ms.minzelFreedHud!.activeSelf);
    }
}
