namespace QuillonDrift.Engine;

/// <summary>
/// The beat a decoration moves on. A drifting bubble or a turning glow needs a few steps a
/// second, not one a frame, and every frame in which something moved is painted again. All
/// decorations at one rate step in the same frame (the beat counts game time), so between
/// beats the frame stays the same and nothing is painted.
/// </summary>
public struct Pace
{
    private long beat;
    private float pending;
    private bool started;

    /// <summary>
    /// Called once a frame: the game seconds to apply now (all of them since the last step), or 0
    /// while no step of <paramref name="hz"/> is due. At 0 Hz or less every frame steps.
    /// </summary>
    public float Step(float hz)
    {
        pending += Time.deltaTime;
        if (hz <= 0f) return Take();
        long b = (long)Math.Floor(Time.time * (double)hz);
        if (started && b == beat) return 0f;
        started = true;
        beat = b;
        return Take();
    }

    private float Take()
    {
        float d = pending;
        pending = 0f;
        return d;
    }
}
