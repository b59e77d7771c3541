using QuillonDrift.Engine;
using QuillonDrift.Progress;

namespace QuillonDrift.Services;

/// <summary>The services' calls into the player profile, in one place.</summary>
internal static class Profile
{
    public static void AddLifes(int n)
    {
        // Stand-in until the profile's own AddLife lands: the same cap and storing.
        InitScript.Lifes = Math.Min(InitScript.CapOfLife, InitScript.Lifes + n);
        PlayerPrefs.SetInt("Lifes", InitScript.Lifes);
        PlayerPrefs.Save();
    }

    public static void AddGems(int n)
    {
        if (InitScript.Instance is { } p) p.AddGems(n);
        else
        {
            InitScript.Gems += n;
            PlayerPrefs.SetInt("Gems", InitScript.Gems);
            PlayerPrefs.Save();
        }
    }

    /// <summary>Coins of the pack being bought.</summary>
    public static int WaitedPurchaseGems { get => Run.Values<Purchase>().waitedPurchaseGems; set => Run.Values<Purchase>().waitedPurchaseGems = value; }
    private sealed class Purchase { public int waitedPurchaseGems; }

    public static void PurchaseSucceded()
    {
        AddGems(WaitedPurchaseGems);
        WaitedPurchaseGems = 0;
    }
}
