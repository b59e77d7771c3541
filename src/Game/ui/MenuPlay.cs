using QuillonDrift.Localization;
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>The play menu before a level: the level's best stars after half a second; a new player cannot close it on level 1.</summary>
public sealed class MenuPlay : Component
{
    public GameObject?[] stars { get; } = new GameObject?[3];
    internal Label? score;
    internal GameObject? closeButton;
    internal Label? title, goal;
    private Sequence? showing;

    protected override void OnEnable()
    {
        foreach (var s in stars) s?.SetActive(false);
        int open = PlayerPrefs.GetInt("OpenLevel");
        if (open > 1) PlayerPrefs.SetString("CloseButtonLevelReached", "true");
        // Shown again on every opening but the new player's level 1 (the menu is reused on the map).
        closeButton?.SetActive(open > 1 || PlayerPrefs.GetString("CloseButtonLevelReached") != "false");
        if (title is not null) title.text = Lang.F("Level {0}", open);
        if (goal is not null) goal.text = GoalText(open);
        showing = StartCoroutine(ShowStars());
    }

    /// <summary>What the level asks of the player, in a line (read from its file: only outside play, it replaces the goal).</summary>
    public static string GoalText(int level)
    {
        try
        {
            return GoalText(LevelData.GetTargetOnLevel(level));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException)
        {
            return "";
        }
    }

    public static string GoalText(TargetType target) => target switch
    {
        TargetType.Top => Lang.T("Clear the top row"),
        TargetType.Round => Lang.T("Free the centre"),
        _ => Lang.T("Free the trapped friends"),
    };

    private IEnumerator ShowStars()
    {
        yield return new WaitForSeconds(0.5f);
        int n = PlayerPrefs.GetInt(GameEvent.StarsKey(PlayerPrefs.GetInt("OpenLevel")), 0);
        for (int i = 0; i < stars.Length && i < n; i++)
        {
            stars[i]?.SetActive(true);
            if (stars[i] is { } s) Tween.PunchScale(s, new Vector3(0.4f, 0.4f, 0), 0.35f);
        }
    }

    protected override void OnDisable()
    {
        StopCoroutine(showing);
        // Still switched on: the scene is going away, not the menu being hidden.
        if (gameObject.activeSelf) return;
        GameEvent.Instance?.Fire(GameStep.PlayMenuHidden);
    }
}
