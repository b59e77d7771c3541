using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Progress;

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
