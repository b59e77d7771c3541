using QuillonDrift.Localization;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>
/// A number on screen that keeps itself up to date; the name of its object says which:
/// "Moves", "Scores"/"Score", "Level", "Target", "Lifes", "Gems", "PriceRefill",
/// "FailedExtraMoves". The moves counter warns when five or fewer are left.
/// </summary>
public sealed class Counter : Component
{
    public const int LowMoves = 5;
    public static readonly Color WarningRed = Color.FromHex(0xFF3B3B);

    private Label? label;
    /// <summary>A "Target" counter on a level without a collect target.</summary>
    internal bool dispMsg;

    /// <summary>The low-moves warning has started (it stays on for the level).</summary>
    internal bool warning;
    /// <summary>How many times the warning pulse (and its alert) started.</summary>
    internal int alertCount;
    private CustomOutline? outline;
    private TweenHandle? pulse;

    protected override void Start()
    {
        label = GetComponent<Label>();
        outline = GetComponent<CustomOutline>();
    }

    /// <summary>"+" for no boosts, else the count: the badge of a boost button.</summary>
    public static string GetPlus(int boostCount) => boostCount < 1 ? "+" : boostCount.ToString(CultureInfo.InvariantCulture);

    /// <summary>What a counter of this name shows now; null writes nothing.</summary>
    public static string? TextFor(string name)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (name)
        {
            case "Moves": return LevelData.LimitAmount.ToString(inv);
            case "Scores":
            case "Score": return mainscript.Score.ToString(inv);
            case "Level": return PlayerPrefs.GetInt("OpenLevel").ToString(inv);
            case "Target":
                if (LevelData.GetTarget() != TargetType.RescuePets) return null;
                return LevelData.GetTargetCount().ToString(inv) + "/" + LevelData.GetTotalTargetCount().ToString(inv);
            case "Lifes": return ProfileLink.GetLife().ToString(inv);
            case "Gems": return InitScript.Gems.ToString(inv);
            case "PriceRefill": return (LevelEditorBase.Instance?.CostIfRefill ?? 12).ToString(inv);
            case "FailedExtraMoves": return "+" + (LevelEditorBase.Instance?.ExtraFailedMoves ?? 5).ToString(inv);
            default: return null;
        }
    }

    private long shownKey = long.MinValue;
    private string? shownText;

    /// <summary>
    /// <see cref="TextFor"/>, formatted again only when the number behind it changed: the
    /// counters run every frame and a steady frame allocates nothing.
    /// </summary>
    private string? CurrentText(string n)
    {
        long? key = n switch
        {
            "Moves" => (long)LevelData.LimitAmount,
            "Scores" or "Score" => mainscript.Score,
            "Level" => PlayerPrefs.GetInt("OpenLevel"),
            "Target" when LevelData.GetTarget() == TargetType.RescuePets =>
                ((long)LevelData.GetTargetCount() << 32) ^ (uint)LevelData.GetTotalTargetCount(),
            "Lifes" => ProfileLink.GetLife(),
            "Gems" => InitScript.Gems,
            _ => null,
        };
        if (key is null) return TextFor(n);
        if (key != shownKey || shownText is null)
        {
            shownText = TextFor(n);
            shownKey = key.Value;
        }
        return shownText;
    }

    protected override void Update()
    {
        label ??= GetComponent<Label>();
        if (label is null) return;
        string n = gameObject.name;
        var text = CurrentText(n);
        if (text is not null) { if (label.text != text) label.text = text; }
        else if (n == "Target" && !dispMsg)
        {
            dispMsg = true;
            Log.Warning("Please add some cubs to the level!");
        }
        if (n == "Moves") Warn();
    }

    private void Warn()
    {
        if (LevelData.LimitAmount > LowMoves || mainscript.GetCurrentGameStatus() != GameState.Playing) return;
        if (!warning)
        {
            // Once red, the counter stays red for the rest of the level, even if moves are bought.
            warning = true;
            if (label is not null) label.color = WarningRed;
            outline ??= GetComponent<CustomOutline>() ?? AddComponent<CustomOutline>();
        }
        if (outline is not null && !outline.enabled) outline.enabled = true;
        if (pulse is null || !pulse.IsPlaying)
        {
            // The pulse is the warning's animation: each start plays the alert once.
            transform.localScale = Vector3.One;
            pulse = Tween.PunchScale(gameObject, new Vector3(0.45f, 0.45f, 0f), 1.4f);
            alertCount++;
            SoundBase.Instance?.PlaySound(SoundBase.Instance.alert);
        }
    }
}
