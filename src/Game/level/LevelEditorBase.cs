using QuillonDrift.Engine;

namespace QuillonDrift.Level;

/// <summary>
/// The settings object: the item-kind catalogue and the economy values. One per process.
/// It becomes a scene component later, so it holds fields with their defaults and no
/// construction logic; whoever creates it sets <see cref="Instance"/>. It belongs to the
/// running host: a new host starts without one.
/// </summary>
public class LevelEditorBase
{
    private sealed class Holder { public LevelEditorBase? value; }

    public static LevelEditorBase? Instance
    {
        get => Run.Values<Holder>().value;
        set => Run.Values<Holder>().value = value;
    }

    /// <summary>The item-kind catalogue; level maps store indices into it.</summary>
    internal List<ItemKind> items = new();

    // Lives.
    public int CapOfLife { get; } = 5;
    public float TotalTimeForRestLifeHours { get; } = 0;
    public float TotalTimeForRestLifeMin { get; } = 15;
    public float TotalTimeForRestLifeSec { get; } = 60;
    public int CostIfRefill { get; } = 12;
    public int FirstGems { get; } = 20;

    // Failing a level.
    internal int FailedCost = 0;
    public int ExtraFailedMoves { get; } = 5;
    public int ExtraFailedSecs { get; } = 30;

    // Coin packs.
    internal string[]? InAppIDs;
    internal int rewardedGems;
    internal bool enableInApps;

    // Advertising. adsEvents holds the advertising code's AdItem records; it is walked
    // without effect, so it stays untyped until that code exists.
    public List<object> adsEvents { get; } = new();
    internal string? admobUIDAndroid;
    internal string? admobUIDIOS;
    internal string? googleAdsInterstitialIDAndroid;
    internal string? googleAdsBannerIDAndroid;
    internal string? admobRewardedUIDAndroid;
    internal string? admobRewardedUIDIOS;

    internal bool showPopupScores = false;

    // Sharing.
    internal string? androidSharingPath;
    internal string? iosSharingPath;

    // Power-up buttons, one per FIRE, GROW, WATER, TRIPLE.
    public Sprite?[] powerupTextures { get; } = new Sprite?[4];
    public Sprite?[] powerupTexturesOn { get; } = new Sprite?[4];

    // Art lists for editing tools.
    internal Sprite[]? sprites;
    internal Sprite[]? backgrounds;

    /// <summary>
    /// Sprite name of every catalogue entry in order, for level-editing tools; an entry
    /// without a picture gives "". Before the art code has painted the pictures the
    /// catalogue's sprite names stand in.
    /// </summary>
    public string[] GetItemsName()
    {
        var names = new string[items.Count];
        for (int i = 0; i < items.Count; i++)
            names[i] = items[i].sprite?.name ?? items[i].spriteName;
        return names;
    }

    /// <summary>The settings object, made with the shipped catalogue when there is none yet.</summary>
    public static LevelEditorBase EnsureInstance()
    {
        if (Instance is null)
            Instance = new LevelEditorBase { items = ItemCatalogue.Default() };
        return Instance;
    }
}
