using System.Runtime.InteropServices;

namespace QuillonDrift.Engine.RaylibHost;

/// <summary>
/// The thread count of Mesa's software rasteriser (llvmpipe, what a machine without a GPU
/// draws with). By default it starts one thread per core, and for frames as small as ours
/// most of that CPU is spent handing work between threads. When the player has not set
/// LP_NUM_THREADS, we set our default before the window makes its GL context; a GPU driver
/// never reads the variable.
/// </summary>
public static class RasteriserThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Measured with bench/frame-cost.sh (bench/README.md): the lowest CPU with frames well inside 16 ms.</summary>
    public const int Default = 3;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>The count in force after <see cref="ApplyDefault"/>, or null when the player's own setting stands.</summary>
    public static int? Applied { get; private set; }

    /// <summary>Sets <see cref="Default"/> threads unless the player set the variable. Call before the window opens.</summary>
    public static void ApplyDefault()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        var value = Default.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            // The driver reads the C environment, which Environment.SetEnvironmentVariable does not change.
            if (SetEnv(Variable, value, 0) == 0) Applied = Default;
            Environment.SetEnvironmentVariable(Variable, value);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to set it in: the driver's own default stands.
        }
    }
}
