/*
 * Builds the power-up part of the in-game screen from code: coin counter, boost buttons, lamps,
 * boost offer and the swap button. Build is the entry point; it readies the effects, then walks
 * the Boosts and Lamps tables, and each row becomes one button whose component (Boost or Lamp)
 * receives the row's data and the child images it has to drive. Clicks go straight to those
 * components, so no state of the running game is kept here. Everything hangs on the canvas passed
 * in, except the swap button, which is a sprite in the world.
 */
using QuillonDrift.Localization;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.UI;

namespace QuillonDrift.Mechanics;

/// <summary>The power-up lamps, the boost buttons with their offer, the coin count and the "Change" swap button.</summary>
public static class PowerupHud
{
    /// <summary>
    /// Anchors as fractions of the parent, x from the left and y from the bottom. Offsets are added
    /// to the anchor, so items at BottomRight need a negative x to move inward.
    /// </summary>
    private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), Centre = new(0.5f, 0.5f);

    /// <summary>World position of the swap button, between the two launcher slots.</summary>
    public static readonly Vector3 ChangePosition = new(-0.72f, -5.45f, 0f);

    /// <summary>
    /// Order matters: it sets the lamps' places from left to right and their key numbers, which
    /// carry on after the boosts. Each power-up is paired with the bubble colour that its Lamp is
    /// given and that its corner marker shows.
    /// </summary>
    public static readonly (Powerups power, ItemColor color)[] Lamps =
    {
        (Powerups.FIRE, ItemColor.RED),
        (Powerups.GROW, ItemColor.GREEN),
        (Powerups.WATER, ItemColor.BLUE),
        (Powerups.TRIPLE, ItemColor.YELLOW),
    };

    /// <summary>
    /// Row order sets both the place from the left and the key number, so moving a row changes
    /// both. The price here is printed on the button and also handed to Boost, which keeps the two
    /// equal.
    /// </summary>
    public static readonly (BoostType type, int price, string title, string text)[] Boosts =
    {
        (BoostType.ExtraSwitchBallsBoost, 6, "Third bubble", "A third launcher bubble until the level ends."),
        (BoostType.ColorBallBoost, 8, "Rainbow bubble", "The next shot matches every colour; two are enough."),
        (BoostType.AimBoost, 4, "Sharp aim", "A marked launcher for the rest of the level."),
    };

    /// <summary>
    /// Needs a live canvas and the level's mainscript, whose two explosion templates it may fill
    /// in.
    /// </summary>
    public static void Build(GameObject canvas, mainscript ms)
    {
        PowerupEffects.Register();
        // Only an empty template is filled; one that has been set already is kept.
        ms.bombExplosionTemplate ??= PowerupEffects.BombExplosion;
        ms.laserExplosionTemplate ??= PowerupEffects.LaserExplosion;

        // The backdrop is decoration, so it takes no raycasts that would otherwise land on it
        // instead of what lies behind.
        var bar = UIFactory.CreateImage(canvas, "PowerupBar", Color.FromHex(0x0D1430).WithAlpha(0.55f), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(540, 80));
        bar.raycastTarget = false;

        var coins = UIFactory.CreateImage(canvas, "Coins", Color.white, BottomLeft, new Vector2(26, 100), new Vector2(30, 30), PowerupArt.Coin);
        coins.raycastTarget = false;
        var coinLabel = UIFactory.CreateLabel(canvas, "CoinCount", "0", BottomLeft, new Vector2(76, 100), new Vector2(70, 30), 22, Color.FromHex(0xFFE58A), TextAnchor.MiddleLeft);
        coinLabel.outline = true;
        // The counter component gets the label it writes to, so the "0" above is only the starting
        // text.
        coinLabel.gameObject.AddComponent<CoinCounter>().label = coinLabel;

        // Steps of 66 with buttons 58 wide leave a gap of 8: the three boosts sit at x = 40, 106
        // and 172, with keys 1, 2 and 3.
        for (int i = 0; i < Boosts.Length; i++)
            KeyHint(BoostButton(canvas, Boosts[i], new Vector2(40 + i * 66, 40)), i + 1);
        // Counted back from the right edge so that the last lamp is nearest to it: with four
        // lamps, i = 0 gives -40 - 3 * 66 = -238 and i = 3 gives -40. Keys continue after the
        // three boosts, from 4 to 7.
        for (int i = 0; i < Lamps.Length; i++)
            KeyHint(LampButton(canvas, Lamps[i].power, Lamps[i].color, new Vector2(-40 - (Lamps.Length - 1 - i) * 66, 40)), Boosts.Length + i + 1);

        BoostOffer.Build(canvas);
        BuildChange();
    }

    /// <summary>Size of the coin price under a boost button.</summary>
    public const float PriceFontSize = 19f;

    /// <summary>The number key that presses the button, small in its top-left corner.</summary>
    private static void KeyHint(GameObject face, int key)
    {
        // This only draws the digit and binds no key, so the key handling has to follow the same
        // numbering.
        var hint = UIFactory.CreateLabel(face, "Key", key.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 1f), new Vector2(7, -7), new Vector2(16, 16), 13, Color.white.WithAlpha(0.85f));
        hint.outline = true;
        hint.raycastTarget = false;
    }

    private static GameObject BoostButton(GameObject canvas, (BoostType type, int price, string title, string text) b, Vector2 pos)
    {
        var face = UIFactory.CreateImage(canvas, "Boost" + b.type, Color.white, BottomLeft, pos, new Vector2(58, 58),
            PowerupArt.ButtonFace("boost", Color.FromHex(0x5A3FB8), Color.FromHex(0xFFD23F)));
        var button = face.gameObject.AddComponent<Button>();
        var icon = UIFactory.CreateImage(face.gameObject, "Icon", Color.white, Centre, new Vector2(0, 2), new Vector2(36, 36), PowerupArt.BoostIcon(b.type));
        icon.raycastTarget = false;
        // The price on a dark tab over the button's lower edge, large enough to read at a glance
        // and high enough that the screen's edge does not cut it.
        var tab = UIFactory.CreateImage(face.gameObject, "PriceTab", Color.FromHex(0x1A1038, 0.9f), new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(40, 22));
        tab.cornerRadius = 11f;
        tab.raycastTarget = false;
        var price = UIFactory.CreateLabel(tab.gameObject, "Price", b.price.ToString(CultureInfo.InvariantCulture), Centre, Vector2.Zero, new Vector2(40, 22), PriceFontSize, Color.FromHex(0xFFE58A));
        price.outline = true;
        var check = UIFactory.CreateImage(face.gameObject, "check", Color.FromHex(0x7CFC8A), new Vector2(1f, 1f), new Vector2(-8, -8), new Vector2(20, 20));
        check.cornerRadius = 10f;
        check.raycastTarget = false;
        UIFactory.CreateImage(check.gameObject, "tick", Color.white, Centre, Vector2.Zero, new Vector2(18, 18), UiArt.Tick).raycastTarget = false;
        // The tick starts hidden; Boost receives the object below and can switch it on.
        check.gameObject.SetActive(false);

        // The table row is copied into the component, so the click handler works from these fields
        // and not from the table.
        var boost = face.gameObject.AddComponent<Boost>();
        boost.boostType = b.type;
        boost.price = b.price;
        boost.title = b.title;
        boost.description = b.text;
        boost.check = check.gameObject;
        button.onClick.AddListener(boost.OnClickBoost);
        return face.gameObject;
    }

    private static GameObject LampButton(GameObject canvas, Powerups power, ItemColor color, Vector2 pos)
    {
        // A lighter face and rim, so the lamp reads as a button and its icon shows while it fills.
        var face = UIFactory.CreateImage(canvas, "Lamp" + power, Color.white, BottomRight, pos, new Vector2(58, 58),
            PowerupArt.ButtonFace("lamp", Color.FromHex(0x31508F), Color.FromHex(0xB9C6F5)));
        var button = face.gameObject.AddComponent<Button>();
        var glow = UIFactory.CreateImage(face.gameObject, "light", Color.white, Centre, Vector2.Zero, new Vector2(78, 78), PowerupArt.LampGlow);
        glow.raycastTarget = false;
        // The same sprite is drawn twice at the same size and offset: this half-transparent copy
        // shows the whole icon, while the opaque Fill copy covers as much of it as the charge
        // allows. Change both together or they stop lining up.
        var dim = UIFactory.CreateImage(face.gameObject, "Icon", Color.white.WithAlpha(0.5f), Centre, new Vector2(0, 2), new Vector2(40, 40), BubbleArt.Get("extra_" + power));
        dim.raycastTarget = false;
        var fill = UIFactory.CreateImage(face.gameObject, "Fill", Color.white, Centre, new Vector2(0, 2), new Vector2(40, 40), BubbleArt.Get("extra_" + power));
        fill.raycastTarget = false;
        var key = UIFactory.CreateImage(face.gameObject, "Colour", Color.white, new Vector2(1f, 0f), new Vector2(-8, 8), new Vector2(18, 18), BubbleArt.Bubble(color));
        key.raycastTarget = false;
        // Shown with the glow: a full lamp says it can be tapped.
        var tap = UIFactory.CreateLabel(glow.gameObject, "Tap", Lang.T("TAP!"), new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(60, 20), 16, Color.white);
        tap.outline = true; tap.shrinkToFit = true;

        var lamp = face.gameObject.AddComponent<Lamp>();
        lamp.powerup = power;
        lamp.colorLamp = color;
        lamp.fillRect = fill;
        lamp.light = glow.gameObject;
        lamp.anim = face.gameObject.AddComponent<LampAnim>();
        // A new lamp starts empty: no glow, and none of the opaque icon. Hiding the glow hides the
        // "TAP!" label too, as that is its child.
        glow.gameObject.SetActive(false);
        fill.fillAmount = 0f;
        button.onClick.AddListener(lamp.OnClick);
        return face.gameObject;
    }

    private static void BuildChange()
    {
        // Placed in world units without a canvas parent, so it stays with the launcher and not
        // with the screen's edge.
        var go = new GameObject("Change") { position = ChangePosition, localScale = new Vector3(0.62f, 0.62f, 1f) };
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = PowerupArt.SwapIcon;
        sr.sortingLayerName = "Balls";
        sr.sortingOrder = 30;
        go.AddComponent<ButtonMy>().radius = 0.36f;
    }
}
