using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Progress;

/// <summary>The life shop's countdown label: "   Full", or the time to the next life.</summary>
public sealed class LIFESAddCounter : Component
{
    protected override void Update()
    {
        float hours = InitScript.Existing?.TotalTimeForRestLifeHours ?? 0f;
        var text = InitScript.CountdownText(InitScript.RestLifeTimer, hours);
        // Shown in the player's language; the profile keeps its own wording.
        var shown = text.Trim() == "Full" ? "   " + Lang.T("Full") : text;
        if (GetComponent<Label>() is { } label) { label.enabled = true; label.text = shown; }
        else if (GetComponent<TextMesh>() is { } tm) { tm.enabled = true; tm.text = text; }
        InitScript.timeForReps = text;
    }
}

/// <summary>Developer buttons (with --dev): coins, a quick loss in play, every level won or all progress cleared on the map.</summary>
public sealed class GUIAdmin : Component
{
    protected override void Update()
    {
        // In play the buttons stand beside the launcher, off the board they would hide.
        DevPanel.Origin = SceneManager.GetActiveScene().name == SceneNames.GameScene ? new Vector2(330, 600 + 50) : new Vector2(330, 130 + 50);
        // Drawn over everything: while a dialog or a menu is open it would cover its buttons.
        if (Platform.ServiceCanvas.HasModal || MenuManager.Instance?.TopPanel() is not null) return;
        var profile = InitScript.Existing;
        if (DevPanel.Button("Add 100 coins")) profile?.AddGems(100);
        var scene = SceneManager.GetActiveScene().name;
        if (scene == SceneNames.GameScene && DevPanel.Button("Lose")) LevelData.DevSetShots(3);
        if (scene == SceneNames.MapScene)
        {
            if (DevPanel.Button("All levels"))
            {
                // Every node of the map, the last one too.
                int count = GameObject.Find("Levels")?.childCount ?? 0;
                for (int i = 1; i <= count; i++)
                {
                    Log.Info($"Stars count {3} of level {i} saved.");
                    PlayerPrefs.SetInt(StoredKeys.StarsCount(i), 3);
                }
                PlayerPrefs.Save();
                SceneManager.LoadScene(SceneNames.MapScene);
            }
            if (DevPanel.Button("Clear all"))
            {
                PlayerPrefs.DeleteAll();
                PlayerPrefs.Save();
                SceneManager.LoadScene(SceneNames.MapScene);
            }
        }
    }
}

/// <summary>A level button of a grid-style level list: locked until the level before has a score, with its stars.</summary>
public sealed class Level : Component
{
    public int number;
    public Label? label;
    public TextMesh? labelMesh;
    public GameObject? lockimage;

    protected override void OnEnable()
    {
        // The first level has no level before it and is always open.
        if (number <= 1 || PlayerPrefs.GetInt(StoredKeys.Score(number - 1)) > 0)
        {
            lockimage?.SetActive(false);
            var text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (label is not null) label.text = text;
            if (labelMesh is not null) labelMesh.text = text;
        }
        int stars = Math.Clamp(PlayerPrefs.GetInt(StoredKeys.StarsCount(number)), 0, 3);
        for (int i = 1; i <= stars; i++) gameObject.FindDeep("Star" + i)?.SetActive(true);
    }

    public void StartLevel() => InitScript.Instance?.OnLevelClicked(this, new LevelReachedEventArgs(number));
}
