namespace QuillonDrift.Engine;

/// <summary>
/// The game clock. The host advances it once per frame; inside a physics step
/// <see cref="time"/> and <see cref="deltaTime"/> read the fixed-step values.
/// </summary>
public static class Time
{
    public const float FixedStep = 0.02f;

    public static float time { get; internal set; }
    public static float deltaTime { get; internal set; }
    public static float fixedDeltaTime => FixedStep;
    public static float fixedTime { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static int frameCount { get; internal set; }
    public static bool inFixedStep { get; internal set; }

    /// <summary>Frame time of the frame being run, whatever the phase.</summary>
    public static float frameDeltaTime { get; internal set; }
    /// <summary>Game time at the start of the frame being run.</summary>
    public static float frameTime { get; internal set; }

    internal static void Reset()
    {
        time = 0; deltaTime = 0; fixedTime = 0; unscaledTime = 0; frameCount = 0;
        inFixedStep = false; frameDeltaTime = 0; frameTime = 0;
    }
}
