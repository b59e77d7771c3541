using System.Collections.Immutable;
using System.Numerics;
using QuillonDrift.Grid;

namespace QuillonDrift.Mechanics;

/// <summary>
/// What the aim line found, as one value: the shot takes it when it is fired and reads
/// nothing else of the aim line while it flies. Line 0 is the main line; lines 1 and 2 are
/// the extra lines of a triple shot.
/// </summary>
public sealed record AimRecord
{
    /// <summary>What one aim line ended on.</summary>
    /// <param name="OnBall">The board bubble the line ends on, or null.</param>
    /// <param name="OffWall">That bubble was reached only after the line turned on a wall.</param>
    /// <param name="WallPoint">Where the line met a wall (kept from an earlier aim when it met none).</param>
    /// <param name="TopCell">Against the top wall (not on a round board): the free top cell the shot sticks in, or null.</param>
    /// <param name="End">The line's end point.</param>
    /// <param name="MetWall">The line met a wall.</param>
    public readonly record struct Line(Ball? OnBall, bool OffWall, Vector2 WallPoint, Square? TopCell, Vector2 End, bool MetWall);

    /// <summary>Lines 0, 1 and 2.</summary>
    public ImmutableArray<Line> Lines { get; init; } = ImmutableArray.Create(new Line(), new Line(), new Line());

    /// <summary>Launcher, bend point and end point of the main line.</summary>
    public ImmutableArray<Vector2> Waypoints { get; init; } = ImmutableArray.Create(Vector2.Zero, Vector2.Zero, Vector2.Zero);

    /// <summary>Where the ghost stands: the predicted cell's position, zero when there is none.</summary>
    public Vector3 Target { get; init; }

    /// <summary>The cell the ghost shows, or null.</summary>
    public Square? Cell { get; init; }

    /// <summary>The extra lines of a triple were worked out with the main line as last drawn (else their values are old).</summary>
    public bool ExtraLinesFresh { get; init; }

    public Line Main => Lines[0];

    /// <summary>No aim at all (no aim line in the scene).</summary>
    public static AimRecord None => new();
}
