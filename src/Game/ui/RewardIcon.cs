using QuillonDrift.Localization;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>Fills the reward popup after a rewarded video: the icon and text of the reward kind (0 coins, 1 lives, 2 moves).</summary>
public sealed class RewardIcon : Component
{
    public Sprite?[] sprites = { MenuArt.Coin, MenuArt.Heart, MenuArt.Moves };
    public string[] strings = { "You got {0} coins!", "You got {0} lives!", "You got {0} extra moves!" };
    /// <summary>The same texts for a reward of one.</summary>
    public string[] singular = { "You got {0} coin!", "You got {0} life!", "You got {0} extra move!" };
    internal UIImage? icon;
    internal Label? text;

    public void SetIconSpriteAndRewardText(int i, int reward)
    {
        if (i < 0 || i >= sprites.Length || i >= strings.Length)
        {
            Log.Warning($"RewardIcon: no reward kind {i}.");
            return;
        }
        if (icon is not null) icon.sprite = sprites[i];
        var format = reward == 1 && i < singular.Length ? singular[i] : strings[i];
        if (text is not null) text.text = Lang.F(format, reward);
    }
}
