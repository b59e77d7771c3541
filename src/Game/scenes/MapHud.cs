/*
 * Builds the fixed overlay of the map screen: one stretched panel on a fresh canvas that holds the
 * chips, the life timer and the corner buttons. A single AnimationManager on that panel handles
 * the shop and settings clicks, while Home loads the title scene directly.
 */
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Progress;
using QuillonDrift.UI;

namespace QuillonDrift.Scenes;

/// <summary>The map's interface: lives (with the time to the next one) and coins, settings, the way back to the title, and the menus.</summary>
public static class MapHud
{
    /// <summary>
    /// Offsets run inwards from the named corner with y upwards, so a top-right button has two
    /// negative values and a bottom-left one two positive.
    /// </summary>
    public static void Build()
    {
        var canvas = UIFactory.CreateCanvas(SceneNames.Canvas).gameObject;
        var main = UIFactory.CreateStretched(canvas, "MapMenu").gameObject;
        var am = main.AddComponent<AnimationManager>();
        am.PlayOnEnable = false;
        UiKit.Chip(main, "LivesChip", MenuArt.Heart, "Lifes", UiKit.TopLeft, new Vector2(96, -40), am.BuyLifeShop, 140);
        var timer = UIFactory.CreateLabel(main, "LifeTimer", "", UiKit.TopLeft, new Vector2(96, -76), new Vector2(140, 24), 18, Color.white);
        timer.outline = true;
        timer.gameObject.AddComponent<LIFESAddCounter>();
        UiKit.Chip(main, "CoinsChip", MenuArt.Coin, "Gems", UiKit.TopLeft, new Vector2(280, -40), am.BuyGems, 150);
        var mm = Menus.Build(SceneNames.MapScene);
        // The settings menu comes out of Menus.Build, so the menus must exist before the gear
        // button, whose click captures that object.
        var settings = mm.MenuSettings;
        UiKit.IconButton(main, "Settings", MenuArt.Gear, () => am.ShowSettings(settings), UiKit.TopRight, new Vector2(-44, -40), 62, ButtonStyle.Purple);
        Editor.MyLevelsPanel.Build(main);
        UiKit.IconButton(main, "Back", MenuArt.Home, () => SceneManager.LoadScene(SceneNames.MenuScene), UiKit.BottomLeft, new Vector2(48, 48), 62, ButtonStyle.Blue);
    }
}
