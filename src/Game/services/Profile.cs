using QuillonDrift.Progress;

namespace QuillonDrift.Services;

/// <summary>The services' calls into the player profile, in one place.</summary>
internal static class Profile
{
    public static void AddLifes(int n) => InitScript.Ensure().AddLife(n);

    public static void AddGems(int n) => InitScript.Ensure().AddGems(n);

    /// <summary>Coins of the pack being bought.</summary>
    public static int WaitedPurchaseGems { get => InitScript.waitedPurchaseGems; set => InitScript.waitedPurchaseGems = value; }

    public static void PurchaseSucceded() => InitScript.Ensure().PurchaseSucceded();
}
