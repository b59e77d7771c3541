using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Progress;

/// <summary>Where the map keeps each level's best stars.</summary>
public interface IMapProgressManager
{
    int LoadLevelStarsCount(int level);
    void SaveLevelStarsCount(int level, int starsCount);
    void ClearLevelProgress(int level);
}
