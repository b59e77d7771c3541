using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Progress;
using QuillonDrift.Services;

namespace QuillonDrift.UI;

/// <summary>
/// The profile operations the menus call, in one place: lives are read and refilled here,
/// so the menus do not care how the profile stores them.
/// </summary>
public static class ProfileLink
{
    public static int CapOfLife => InitScript.CapOfLife;

    /// <summary>Sound effects and music switched on (the settings switches write them).</summary>
    public static bool sound { get => InitScript.sound; set => InitScript.sound = value; }
    public static bool music { get => InitScript.music; set => InitScript.music = value; }

    /// <summary>The lives left, cut back to the cap when the store holds more.</summary>
    public static int GetLife() => InitScript.Existing?.GetLife() ?? InitScript.Lifes;

    public static void RestoreLifes() => InitScript.Ensure().RestoreLifes();

    /// <summary>Spends coins after the caller checked the balance (the profile plays the coins sound).</summary>
    public static void SpendGems(int n) => InitScript.Ensure().SpendGems(n);

    public static void AddGems(int n) => InitScript.Ensure().AddGems(n);

    /// <summary>The time to the next life ("   Full" at the cap).</summary>
    public static string LifeTimerText() =>
        InitScript.CountdownText(InitScript.RestLifeTimer, InitScript.Existing?.TotalTimeForRestLifeHours ?? 0f);
}
