using QuillonDrift.Engine;

namespace QuillonDrift.UI;

/// <summary>
/// The comfort settings. Reduced motion keeps the camera still, the flashes out and the
/// backgrounds at rest; it changes only what is drawn, never the play or its random draws, so
/// a level plays the same with it on or off. Hold-free aim: a tap aims, a second tap on the
/// same spot shoots, for players who cannot hold a button down.
/// </summary>
public static class Comfort
{
    public const string ReducedMotionKey = "ReducedMotion";
    public const string HoldFreeAimKey = "HoldFreeAim";

    public static bool ReducedMotion => PlayerPrefs.GetInt(ReducedMotionKey, 0) != 0;
    public static bool HoldFreeAim => PlayerPrefs.GetInt(HoldFreeAimKey, 0) != 0;

    public static void SetReducedMotion(bool on) => Store(ReducedMotionKey, on);
    public static void SetHoldFreeAim(bool on) => Store(HoldFreeAimKey, on);

    private static void Store(string key, bool on)
    {
        PlayerPrefs.SetInt(key, on ? 1 : 0);
        PlayerPrefs.Save();
    }
}
