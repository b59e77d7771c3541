using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.Scenes;

/// <summary>The map's counters: lives with the time to the next one, coins, and a line of advice at the bottom.</summary>
public sealed class MapHud : Component
{
    public Label? lives, coins, hint;
    public UIImage? hintBack;
    private (int, int, string?, GameState, int) last = (-1, -1, null, GameState.Loading, -1);

    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Bottom = new(0.5f, 0);

    public static void Build()
    {
        var canvas = UIFactory.CreateCanvas(SceneNames.Canvas).gameObject;
        var hud = canvas.AddComponent<MapHud>();

        UIFactory.CreateImage(canvas, "LivesBack", Color.white, TopLeft, new Vector2(118, -44), new Vector2(210, 62), MapArt.Pill);
        UIFactory.CreateImage(canvas, "Heart", Color.white, TopLeft, new Vector2(44, -42), new Vector2(58, 58), MapArt.Heart).raycastTarget = false;
        var lifeCount = UIFactory.CreateLabel(canvas, "LifeCount", "5", TopLeft, new Vector2(44, -40), new Vector2(50, 40), 26, Color.white);
        lifeCount.outline = true;
        hud.lives = lifeCount;
        var counter = UIFactory.CreateLabel(canvas, "LifeTimer", "   Full", TopLeft, new Vector2(140, -44), new Vector2(130, 40), 24, Color.white, TextAnchor.MiddleLeft);
        counter.gameObject.AddComponent<LIFESAddCounter>();

        UIFactory.CreateImage(canvas, "CoinsBack", Color.white, TopRight, new Vector2(-104, -44), new Vector2(180, 62), MapArt.Pill);
        UIFactory.CreateImage(canvas, "Coin", Color.white, TopRight, new Vector2(-166, -43), new Vector2(52, 52), MapArt.Coin).raycastTarget = false;
        hud.coins = UIFactory.CreateLabel(canvas, "Gems", "0", TopRight, new Vector2(-84, -44), new Vector2(110, 40), 28, Color.white);

        hud.hintBack = UIFactory.CreateImage(canvas, "HintBack", Color.white, Bottom, new Vector2(0, 50), new Vector2(440, 60), MapArt.Pill);
        hud.hintBack.raycastTarget = false;
        hud.hint = UIFactory.CreateLabel(canvas, "Hint", "", Bottom, new Vector2(0, 52), new Vector2(420, 40), 22, Color.white);
    }

    protected override void Update()
    {
        var state = GameEvent.Instance?.GameStatus ?? GameState.Loading;
        int open = PlayerPrefs.GetInt(StoredKeys.OpenLevel);
        var shown = (InitScript.Lifes, InitScript.Gems, PlayMenuStandIn.Notice, state, open);
        if (shown == last) return;
        last = shown;
        var inv = CultureInfo.InvariantCulture;
        if (lives is not null) lives.text = InitScript.Lifes.ToString(inv);
        if (coins is not null) coins.text = InitScript.Gems.ToString(inv);
        string text = PlayMenuStandIn.Notice
            ?? (state == GameState.PlayMenu && open >= 1 ? $"Level {open.ToString(inv)} is next: tap it to play" : "Tap an open level to play");
        if (hint is not null) hint.text = text;
    }
}
