namespace QuillonDrift.Engine;

/// <summary>
/// Turns the real time between window frames into a whole number of fixed game steps, so the
/// game runs the same steps however the frames fall (and a replay can run them again). A frame
/// that came a little early or late still takes one step; the difference is carried, so game
/// time keeps up with real time without drifting.
/// </summary>
public sealed class FixedStepClock
{
    private double owed;

    public FixedStepClock(float step = 1f / 60f) => Step = step;

    /// <summary>Seconds of game time a step runs.</summary>
    public float Step { get; set; }

    /// <summary>At most this many steps a frame: after a long stall the game slows down instead of racing.</summary>
    public int MaxSteps { get; set; } = 6;

    /// <summary>The steps due after <paramref name="realSeconds"/> more of real time.</summary>
    public int Steps(double realSeconds)
    {
        if (!(realSeconds > 0)) realSeconds = 0;
        owed += realSeconds;
        int n = (int)Math.Round(owed / Step, MidpointRounding.AwayFromZero);
        n = Math.Clamp(n, 0, MaxSteps);
        owed -= n * (double)Step;
        // A stall longer than the steps allowed is dropped, not run later in a rush.
        owed = Math.Clamp(owed, -Step / 2.0, Step / 2.0);
        return n;
    }
}
