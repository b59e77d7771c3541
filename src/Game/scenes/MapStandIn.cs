/*
 * Draws a simple map screen: a backdrop, the usual chips and menus, and a card with a grid of
 * level buttons. Build reads the saved stars once and works out the locks from them, so later
 * changes show only when the scene is built again. A click on an open level runs Choose, which
 * saves the number and then fires the step for the play menu.
 */
using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Scenes;

/// <summary>
/// A plain level list used as "map" until the level map is in: a grid of level buttons with
/// their stars; a level opens when the one before it has a star. Choosing one opens the play menu.
/// </summary>
public static class MapStandIn
{
    /// <summary>
    /// Fifteen levels fill five rows of three. A sixth row would be centred at y = -370, past the
    /// card's half-height of 350.
    /// </summary>
    public const int Shown = 15;

    public static void Register()
    {
        // A map registered earlier keeps its place, so this call must come after that
        // registration.
        if (!SceneManager.IsRegistered(SceneNames.MapScene)) SceneManager.Register(SceneNames.MapScene, Build);
    }

    public static void Build()
    {
        ProcessObjects.Ensure();
        var cam = new GameObject("Main Camera") { tag = "MainCamera", position = new Vector3(0, 0, -10) };
        cam.AddComponent<Camera>().orthographicSize = 7f;
        var sky = new GameObject("Background") { position = new Vector3(0, 0, 5) };
        var sr = sky.AddComponent<SpriteRenderer>();
        sr.sprite = SceneryArt.Get(Scenery.Lagoon);
        sr.sortingLayerID = SortingLayer.Background;
        new GameObject("GameEvent").AddComponent<GameEvent>();

        var canvas = UIFactory.CreateCanvas(SceneNames.Canvas).gameObject;
        var main = UIFactory.CreateStretched(canvas, "MapMenu").gameObject;
        var am = main.AddComponent<AnimationManager>();
        am.PlayOnEnable = false;
        UiKit.Chip(main, "LivesChip", MenuArt.Heart, "Lifes", UiKit.TopLeft, new Vector2(96, -40), am.BuyLifeShop, 140);
        UiKit.Chip(main, "CoinsChip", MenuArt.Coin, "Gems", UiKit.TopLeft, new Vector2(280, -40), am.BuyGems, 150);
        var mm = Menus.Build(SceneNames.MapScene);
        var settings = mm.MenuSettings;
        UiKit.IconButton(main, "Settings", MenuArt.Gear, () => am.ShowSettings(settings), UiKit.TopRight, new Vector2(-44, -40), 62, ButtonStyle.Purple);
        var card = UiKit.Card(main, "Levels", UiKit.Centre, new Vector2(0, -20), new Vector2(480, 700));
        UiKit.Ribbon(card.gameObject, "Levels", 300);

        // Highest level open so far. The loop must run upwards: with stars 2, 1, 0, 0 it climbs
        // from 1 to 3, so level 3 is open and level 4 locked.
        int open = 1;
        for (int n = 1; n <= Shown; n++)
        {
            int stars = PlayerPrefs.GetInt(GameEvent.StarsKey(n), 0);
            bool locked = n > open;
            if (stars > 0) open = Math.Max(open, n + 1);
            // A for loop shares one variable among all its passes. Without this copy, every button
            // would open level 16.
            int level = n;
            // Level 5 lands in column 1, row 1, at (0, 110); level 15 in column 2, row 4, at (140,
            // -250).
            int col = (n - 1) % 3, row = (n - 1) / 3;
            var pos = new Vector2((col - 1) * 140, 230 - row * 120);
            var b = UiKit.BigButton(card.gameObject, "Level" + n, locked ? "" : n.ToString(CultureInfo.InvariantCulture),
                locked ? null : () => Choose(level), UiKit.Centre, pos, new Vector2(104, 84),
                locked ? ButtonStyle.Grey : ButtonStyle.Orange, locked ? MenuArt.Lock : null, 40);
            b.interactable = !locked;
            for (int i = 0; i < 3; i++)
                UiKit.Picture(b.gameObject, "Star" + i, i < stars ? MenuArt.Star : MenuArt.StarDim, new Vector2((i - 1) * 28, -50), new Vector2(28, 28));
        }
        UiKit.BigButton(main, "Back", "Title", () => SceneManager.LoadScene(SceneNames.MenuScene), UiKit.Bottom, new Vector2(0, 50), new Vector2(200, 60), ButtonStyle.Blue, MenuArt.Home, 26);
    }

    private static void Choose(int level)
    {
        var mm = MenuManager.Instance;
        // The card lies behind the menus, so clicks are ignored while one of these three is up.
        if (mm is not null && (MenuManager.IsVisible(mm.MenuPlay) || MenuManager.IsVisible(mm.MenuCurrencyShop) || MenuManager.IsVisible(mm.MenuLifeShop)))
            return;
        SoundBase.Instance?.PlaySound(SoundBase.Instance.click);
        // The number is stored before the step is fired, so a listener that reads it gets the new
        // choice.
        PlayerPrefs.SetInt("OpenLevel", level);
        PlayerPrefs.Save();
        GameEvent.Instance?.Fire(GameStep.PlayMenuShown);
    }
}
