using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;

namespace QuillonDrift.Art;

/// <summary>
/// Makes every picture play can show, so that loading a scene paints and uploads them all
/// (see <see cref="Pictures"/>): every catalogue kind and colour, the freed characters, the
/// effects and the buttons. A picture added to the art code belongs here unless a scene
/// builds it (what a scene's objects hold when it loads is warmed anyway).
/// </summary>
public static class GamePictures
{
    public static void Register() => Pictures.AddSource(MakeAll);

    public static void MakeAll()
    {
        _ = UiArt.Sky; // every static picture of the class
        foreach (var kind in LevelEditorBase.EnsureInstance().items)
            if (!string.IsNullOrEmpty(kind.spriteName)) _ = BubbleArt.Get(kind.spriteName);
        foreach (var c in Enum.GetValues<ItemColor>()) _ = BubbleArt.Bubble(c);
        foreach (var c in Palette.Ordinary)
        {
            _ = BubbleArt.Exact("marked_" + c);
            _ = BubbleArt.Exact("bubble_" + c);
            _ = ColourBlind.MarkSprite(c);
        }
        foreach (var t in Enum.GetValues<ItemTypes>())
        {
            _ = UiArt.Figure(t);
            _ = EffectArt.Figure(t);
        }
        _ = BubbleArt.Get("ghost");
        _ = EffectArt.Ring; _ = EffectArt.Spark; _ = EffectArt.Star; _ = EffectArt.Banners;
        _ = EffectArt.Parachute; _ = EffectArt.Shadow;
        _ = PowerupArt.RainbowBubble; _ = PowerupArt.Leaf; _ = PowerupArt.Wave; _ = PowerupArt.Glow; _ = PowerupArt.Flame;
        _ = PowerupArt.SwapIcon; _ = PowerupArt.Coin; _ = PowerupArt.LampGlow;
        foreach (var b in Enum.GetValues<BoostType>()) _ = PowerupArt.BoostIcon(b);
    }
}
