using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Progress;

/// <summary>A level button of a grid-style level list: locked until the level before has a score, with its stars.</summary>
public sealed class Level : Component
{
    internal int number;
    internal Label? label;
    internal TextMesh? labelMesh;
    internal GameObject? lockimage;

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
