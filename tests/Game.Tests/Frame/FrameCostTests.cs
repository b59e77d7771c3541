using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Frame;

/// <summary>
/// What a frame costs that the game can promise without a window: no picture is painted in
/// the middle of play (loading the level paints them all), and a steady frame allocates nothing.
/// </summary>
public class FrameCostTests
{
    /// <summary>A blue tree (spine and bar) holding red leaves, a red tree holding blue ones, a character between.</summary>
    private static readonly Board Trees = Board.Rescue(
        "  . 1 . . . 11 . . . 3 .",
        "  3 1 3 3 . . . 1 1 3 1",
        "  3 1 3 3 . . . 1 1 3 1",
        "  3 1 3 3 . . . 1 1 3 1",
        "  3 1 3 3 . . . 1 1 3 1",
        "  1 1 1 1 . . . 3 3 3 3") with { Colors = 2 };

    /// <summary>The lowest bubble of the launcher bubble's colour: the bar of its tree.</summary>
    private static Vector2 BarOfLauncherColour()
    {
        var colour = mainscript.Instance!.boxCatapult!.GetComponent<Square>()!.Busy!.color;
        var bar = creatorBall.Instance!.squares
            .Select(s => s.Busy)
            .Where(b => b is not null && !b.Destroyed && !b.falling && b.color == colour)
            .OrderBy(b => b!.transform.position.Y)
            .First()!;
        var p = bar.transform.position;
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Loading_a_level_paints_every_picture_its_play_shows_afterwards()
    {
        using var g = new TestGame(Trees, dev: true, beforeBoot: () => Pictures.PaintOnLoad = true);
        var paintedAtLoad = Sprite.All().Where(s => s.IsPainted).Select(s => s.Id).ToHashSet();
        Assert.DoesNotContain(Sprite.All(), s => !s.IsPainted);

        var shown = new Dictionary<int, Sprite>();
        g.Host.OnPresent = list =>
        {
            foreach (var c in list.Commands)
                if (c.Sprite is { } sp) shown[sp.Id] = sp;
        };
        // A burst with falls (and the freed figure), a boost, then the win with its banners and bonus bubbles.
        Assert.True(g.RunUntilReady());
        var bar = BarOfLauncherColour();
        g.Host.PointerDownWorld(bar); g.Host.Step(4);
        g.Host.PointerUpWorld(bar); g.Host.Step();
        Assert.True(g.RunUntilReady(20f));
        BoostVariables.AimBoost = true;
        g.Host.Step(30);
        g.Host.PressKey(KeyCode.W);
        g.Host.RunSeconds(6f);

        Assert.True(shown.Count >= 8, $"only {shown.Count} pictures were shown");
        var late = shown.Values.Where(s => !paintedAtLoad.Contains(s.Id)).Select(s => s.name).ToList();
        Assert.True(late.Count == 0, "painted in the middle of play: " + string.Join(", ", late));
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("aiming")]
    public void A_steady_frame_allocates_nothing(string phase)
    {
        using var g = new TestGame(Trees);
        Assert.True(g.RunUntilReady());
        g.Host.RunSeconds(2f);
        var aim = new Vector2(1.5f, 1f);
        if (phase == "aiming")
        {
            g.Host.PointerDownWorld(aim);
            g.Host.Step(60);
        }
        // Warm: the first frames of a phase may grow buffers once.
        for (int i = 0; i < 60; i++)
        {
            if (phase == "aiming") g.Host.PointerMoveWorld(aim + new Vector2(MathF.Sin(i * 0.2f), 0));
            g.Host.Step();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            if (phase == "aiming") g.Host.PointerMoveWorld(aim + new Vector2(MathF.Sin(i * 0.2f), 0));
            g.Host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{phase}: {allocated} bytes allocated over 100 frames ({allocated / 100} a frame)");
    }
}
