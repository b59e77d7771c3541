using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>Moving between levels without the menus.</summary>
public static class LevelFlow
{
    public static void NextLevel()
    {
        int next = mainscript.currentLevel + 1;
        if (LevelData.Source.ReadLevel(next) is null) next = 1;
        Start(next);
    }

    /// <summary>Plays the level again after a loss; the loss is a game over first, which takes back the boosts bought for it.</summary>
    public static void Retry()
    {
        GameEvent.Instance?.Fire(GameStep.GameOver);
        Start(mainscript.currentLevel);
    }

    public static void Start(int level)
    {
        PlayerPrefs.SetInt("OpenLevel", level);
        PlayerPrefs.Save();
        SceneManager.LoadScene(SceneNames.GameScene);
    }
}
