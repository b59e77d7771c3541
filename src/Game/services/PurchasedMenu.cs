/*
 * Fills the popup for one boost: SetIconSprite turns the boost type into an index and uses it for
 * both the picture and the text.
 */
using System.Globalization;
using System.Text.Json;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;

namespace QuillonDrift.Services;

/// <summary>The popup after a boost was bought with coins: the boost's picture and text.</summary>
public sealed class PurchasedMenu : Component
{
    internal Sprite?[] sprites = new Sprite?[3];
    internal UIImage? icon;
    internal Label? text;
    internal string[] strings = new string[3];

    public void SetIconSprite(BoostType boostType)
    {
        // These numbers fix the order of sprites and strings; a boost not named here leaves the
        // popup unchanged.
        int i = boostType switch { BoostType.ExtraSwitchBallsBoost => 2, BoostType.ColorBallBoost => 0, BoostType.AimBoost => 1, _ => -1 };
        if (i < 0) return;
        if (icon is not null)
        {
            icon.sprite = i < sprites.Length ? sprites[i] : null;
            // The rectangle takes the sprite's pixel size and the scale below doubles it, so 40 by
            // 30 becomes 80 by 60.
            if (icon.sprite is { } s) icon.rectTransform.sizeDelta = new System.Numerics.Vector2(s.PixelWidth, s.PixelHeight);
            icon.transform.localScale = new System.Numerics.Vector3(2, 2, 2);
        }
        if (text is not null && i < strings.Length) text.text = strings[i] ?? "";
    }
}
