using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Progress;

/// <summary>Stars in the player's store, under "Level.{0:000}.StarsCount".</summary>
public sealed class PlayerPrefsMapProgressManager : IMapProgressManager
{
    public int LoadLevelStarsCount(int level)
    {
        int s = PlayerPrefs.GetInt(StoredKeys.StarsCount(level));
        // A damaged store must not show four stars or open levels with minus one.
        return Math.Clamp(s, 0, 3);
    }

    public void SaveLevelStarsCount(int level, int starsCount)
    {
        PlayerPrefs.SetInt(StoredKeys.StarsCount(level), starsCount);
        PlayerPrefs.Save();
    }

    public void ClearLevelProgress(int level)
    {
        PlayerPrefs.DeleteKey(StoredKeys.StarsCount(level));
        PlayerPrefs.Save();
    }
}
