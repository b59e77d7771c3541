using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Game.Tests.Shooting;
using QuillonDrift.Grid;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using static QuillonDrift.Game.Tests.Shooting.ShotGame;

namespace QuillonDrift.Game.Tests.Bot;

/// <summary>Turns the bot found stuck: bank shots that never settled, and a shot lost off the bottom.</summary>
public class BankShotTests
{
    // A block in the middle with open lanes at the sides, and a bubble at the left edge whose
    // free neighbour below (row 2, column 0) lies beyond the line where shots turn.
    private static readonly string Block = Board(2,
        FullRow,
        Row(1, ".", ".", 2, 1, 11, 2, 1, ".", ".", "."),
        Row(".", ".", ".", 1, 2, 1, 2, 2, ".", ".", "."),
        Row(".", ".", ".", 2, 1, 2, 1, 1, ".", ".", "."),
        EmptyRow,
        EmptyRow);

    // The left column of even rows sits beyond the turn line (x -3.515 against -3.5).
    private static readonly string Edge = Board(2,
        FullRow,
        Row(1, 2, 1, 2, 1, 11, 2, 1, 2, 1, 2),
        Row(".", 1, 2, 1, 2, 1, 2, 1, 2, 1, 2),
        EmptyRow,
        EmptyRow);

    // Its right column of odd rows sits beyond the other turn line (x 3.515 against 3.5).
    private static readonly string Ragged = Board(2,
        FullRow,
        Row(1, 1, 2, 2, 1, 11, 2, 1, 2, 2, 1),
        Row(2, 1, 1, 2, ".", ".", ".", 1, 2, 1, 1),
        Row(".", 2, 1, ".", ".", ".", ".", ".", 1, 2, "."),
        Row(".", ".", 2, ".", ".", ".", ".", ".", ".", 1, "."),
        EmptyRow,
        EmptyRow);

    private static string Fixture(string name) => name switch
    {
        nameof(Block) => Block,
        nameof(Edge) => Edge,
        nameof(Ragged) => Ragged,
        _ => throw new ArgumentException(name),
    };

    public static TheoryData<string, float> Banks => new()
    {
        // board, degrees from the horizontal (negative: to the left)
        { nameof(Block), 45f },
        { nameof(Block), -40f },
        // The predicted cell lies beyond the turn line: the shot used to keep turning beside it.
        { nameof(Edge), -59f },
        { nameof(Edge), -60.5f },
        { nameof(Ragged), 57f },
        { nameof(Ragged), 58.5f },
    };

    [Theory]
    [MemberData(nameof(Banks))]
    public void A_bank_shot_settles_on_the_cell_it_was_shown_and_play_goes_on(string board, float degrees)
    {
        using var g = new ShotGame(Fixture(board));
        float r = MathF.Abs(degrees) * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sign(degrees) * MathF.Cos(r), MathF.Sin(r));
        var pointer = LauncherPos + dir * ((0.5f - LauncherPos.Y) / dir.Y);

        g.Press(pointer, 6);
        var predicted = DrawLine.Aim.Target;
        Assert.True(DrawLine.Aim.Main.OffWall && DrawLine.Aim.Main.OnBall is not null && predicted != Vector3.Zero, "not a bank shot");
        var shot = g.Launcher;
        g.Release(pointer);
        Assert.True(shot.setTarget, "the shot did not fly");

        Assert.True(g.Host.RunUntil(() => !shot.IsAlive || !shot.setTarget, 5f), $"the shot was still flying at {shot.gameObject.position}");
        Assert.True(shot.IsAlive, "the shot was lost");
        Assert.Equal(predicted, shot.gameObject.position);
        Assert.True(g.Host.RunUntil(Autoplay.ReadyToShoot, 10f), $"play never came back (state {mainscript.GetCurrentGameStatus()})");
    }

    [Fact]
    public void A_bank_shot_that_never_meets_its_bubble_still_stops_on_the_predicted_cell()
    {
        // Off the wall the shot turns at the turn line, lower than where the preview bent,
        // so its straight run to the cell can miss the bubble the preview ended on.
        using var g = new ShotGame(Block);
        var target = g.BallAt(1, 5);
        var cell = g.CellPos(3, 1);
        var shot = g.Launcher;
        var arranged = DrawLine.Aim with { Target = new Vector3(cell, 0f) };
        shot.StartBall(new Vector3(3.2f, -1.2f, 0f), arranged, target, true, true);

        Assert.True(g.Host.RunUntil(() => !shot.IsAlive || !shot.setTarget, 5f), $"the shot was still flying at {shot.gameObject.position}");
        Assert.True(shot.IsAlive, "the shot was lost");
        Assert.Equal(new Vector3(cell, 0f), shot.gameObject.position);
        Assert.True(g.Host.RunUntil(Autoplay.ReadyToShoot, 10f), $"play never came back (state {mainscript.GetCurrentGameStatus()})");
    }

    [Fact]
    public void A_shot_lost_off_the_bottom_still_ends_the_turn()
    {
        using var g = new ShotGame(Block);
        var pointer = PointerTowards(g.CellPos(3, 5));
        var shot = g.Shoot(pointer);
        Assert.True(shot.setTarget);
        shot.gameObject.position = new Vector3(0.5f, -7.5f, 0f);
        g.Host.Step(2);

        Assert.False(shot.IsAlive);
        Assert.True(g.Host.RunUntil(Autoplay.ReadyToShoot, 10f), $"play never came back (state {mainscript.GetCurrentGameStatus()})");
        var next = g.Shoot(pointer);
        Assert.True(next.setTarget, "the next shot was refused");
    }
}
