using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Progress;

/// <summary>The player profile: lives and coins, stored and saved at every change.</summary>
public sealed class InitScript : SingletonComponent<InitScript>
{
    // Process-wide values: they belong to the running host.
    private sealed class Values { public int lifes, gems, capOfLife = 5; }
    private static Values V => Run.Values<Values>();

    public static int Lifes { get => V.lifes; set => V.lifes = value; }
    public static int Gems { get => V.gems; set => V.gems = value; }
    public static int CapOfLife { get => V.capOfLife; set => V.capOfLife = value; }
    public bool BoostActivated;

    protected override void OnAwake()
    {
        var settings = LevelEditorBase.Instance;
        CapOfLife = settings?.CapOfLife ?? 5;
        if (PlayerPrefs.GetInt("Lauched") == 0)
        {
            PlayerPrefs.SetInt("Lauched", 1);
            PlayerPrefs.SetInt("Lifes", CapOfLife);
            PlayerPrefs.SetInt("Gems", settings?.FirstGems ?? 20);
            // Sound and music start switched on; without these the play scene reads "Sound" 0 and mutes the bank.
            PlayerPrefs.SetFloat("Music", 1f);
            PlayerPrefs.SetInt("Sound", 1);
            PlayerPrefs.Save();
        }
        Lifes = PlayerPrefs.GetInt("Lifes", CapOfLife);
        Gems = PlayerPrefs.GetInt("Gems");
    }


    public void SpendLife(int n)
    {
        if (Lifes <= 0) return;
        Lifes = Math.Max(0, Lifes - n);
        PlayerPrefs.SetInt("Lifes", Lifes);
        PlayerPrefs.Save();
    }

    public void AddGems(int n)
    {
        Gems += n;
        PlayerPrefs.SetInt("Gems", Gems);
        PlayerPrefs.Save();
    }

    /// <summary>Spends coins; false (and nothing spent) when there are not enough.</summary>
    public bool SpendGems(int n)
    {
        if (n < 0 || Gems < n) return false;
        Gems -= n;
        PlayerPrefs.SetInt("Gems", Gems);
        PlayerPrefs.Save();
        return true;
    }
}
