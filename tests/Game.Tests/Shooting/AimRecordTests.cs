using QuillonDrift.Engine;
using QuillonDrift.Mechanics;
using static QuillonDrift.Game.Tests.Shooting.ShotGame;

namespace QuillonDrift.Game.Tests.Shooting;

/// <summary>The shot flies on what the aim showed when it was fired, whatever the aim line works out afterwards.</summary>
public sealed class AimRecordTests
{
    // A rescue board with a gap in the top row (a line through it ends on the top wall) and a bubble far right.
    private static readonly string GapAndBubble = Board(2,
        Row("U", "U", "U", "U", "U", ".", "U", "U", "U", "U", "U"),
        Row(11, ".", ".", ".", ".", ".", ".", ".", ".", ".", 1),
        EmptyRow,
        EmptyRow);

    [Fact]
    public void A_shot_keeps_the_aim_it_was_fired_with_when_the_line_is_worked_out_again_in_flight()
    {
        using var g = new ShotGame(GapAndBubble);
        var bubble = g.BallAt(1, 10);
        var pointer = PointerTowards(g.CellPos(1, 10));
        g.Press(pointer, 6);
        var fired = DrawLine.Aim;
        Assert.Same(bubble, fired.Main.OnBall);
        Assert.NotNull(fired.Cell);
        var shot = g.Launcher;
        g.Release(pointer);
        g.Host.Step(2);
        Assert.True(shot.setTarget, "the shot is not flying");

        // In flight the line is worked out again, now through the gap onto the top wall.
        g.Host.PointerMoveWorld(PointerTowards(g.CellPos(0, 5)));
        g.Host.Step();
        g.Aim.Draw(DrawLine.waypoints, 0);
        Assert.Same(g.Cell(0, 5), DrawLine.Aim.Main.TopCell);

        // The shot still stops on its bubble and settles in the cell its ghost showed.
        g.Settle(shot);
        Assert.True(shot.IsAlive, "the shot was lost");
        Assert.Same(fired.Cell, g.CellOf(shot));
    }

    [Fact]
    public void The_record_is_one_value_a_new_aim_replaces_rather_than_changes()
    {
        using var g = new ShotGame(GapAndBubble);
        g.Press(PointerTowards(g.CellPos(1, 10)), 6);
        var first = DrawLine.Aim;
        Assert.Same(first, DrawLine.Aim);
        g.Move(PointerTowards(g.CellPos(0, 5)), 3);
        var second = DrawLine.Aim;
        Assert.NotSame(first, second);
        Assert.Same(g.BallAt(1, 10), first.Main.OnBall);
        Assert.Null(first.Main.TopCell);
        Assert.Null(second.Main.OnBall);
        Assert.Same(g.Cell(0, 5), second.Main.TopCell);
    }
}
