/*
 * Offers one boost for sale at a time and carries the player's answer back to it. Build makes the
 * panel and the separate "Purchased!" label; Show fills the panel from a Boost and remembers that
 * boost. Buy passes the price to Boost.BuyBoost, which checks the moment, takes the coins and
 * applies the boost, and which calls ShowPurchased here when the menus have no purchase screen.
 * Update takes the label down when its time is up.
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

/// <summary>The small offer of a boost: its price in coins, Buy or Cancel.</summary>
public sealed class BoostOffer : SingletonComponent<BoostOffer>
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private Panel? panel;
    private Label? title, text, price, notice;
    private UIImage? icon;
    /// <summary>
    /// The boost on sale, null once it is bought or cancelled; Buy does nothing while it is null.
    /// </summary>
    private Boost? offered;
    private float noticeUntil;

    public static BoostOffer Build(GameObject canvas)
    {
        // The component lives on a holder beside the panel, so hiding the panel does not stop the
        // Update that times the "Purchased!" label.
        var holder = new GameObject("BoostOfferHolder", canvas);
        holder.AddComponent<UIRect>().Stretch();
        var offer = holder.AddComponent<BoostOffer>();
        var p = UIFactory.CreatePanel(canvas, "BoostOffer", Color.FromHex(0x141C3D).WithAlpha(0.95f), new Vector2(400, 280), new Vector2(0, 20));
        var go = p.gameObject;
        offer.panel = p;
        offer.title = UIFactory.CreateLabel(go, "Title", "", Centre, new Vector2(0, 104), new Vector2(380, 44), 32, Color.FromHex(0xFFD23F));
        offer.icon = UIFactory.CreateImage(go, "Icon", Color.white, Centre, new Vector2(-130, 30), new Vector2(72, 72));
        offer.text = UIFactory.CreateLabel(go, "Text", "", Centre, new Vector2(45, 34), new Vector2(250, 84), 19, Color.white, TextAnchor.MiddleLeft);
        offer.price = UIFactory.CreateLabel(go, "Price", "", Centre, new Vector2(0, -30), new Vector2(380, 32), 24, Color.FromHex(0xFFE58A));
        offer.notice = UIFactory.CreateLabel(go, "Notice", "", Centre, new Vector2(0, -64), new Vector2(380, 26), 18, Color.FromHex(0xFF7A6A));
        // The captions are translated and can be longer than the English words, so they shrink to
        // fit the button.
        foreach (var b in new[]
        {
            UIFactory.CreateButton(go, "Buy", Lang.T("Buy"), offer.Buy, Centre, new Vector2(-90, -106), new Vector2(150, 50), Color.FromHex(0x3CC94A)),
            UIFactory.CreateButton(go, "Cancel", Lang.T("Cancel"), offer.Cancel, Centre, new Vector2(90, -106), new Vector2(150, 50), Color.FromHex(0x7D8590)),
        })
            if (b.gameObject.FindDeep("Text")?.GetComponent<Label>() is { } caption) caption.shrinkToFit = true;

        // A notice that outlives the panel: "Purchased!".
        var purchased = UIFactory.CreateLabel(canvas, "Purchased", Lang.T("Purchased!"), Centre, new Vector2(0, 150), new Vector2(400, 50), 36, Color.FromHex(0x7CFC8A));
        purchased.outline = true;
        purchased.gameObject.SetActive(false);
        offer.purchased = purchased.gameObject;
        return offer;
    }

    private GameObject? purchased;

    public bool IsOpen => panel is { IsShown: true };

    public void Show(Boost boost)
    {
        offered = boost;
        if (title is not null) title.text = Lang.T(boost.title);
        if (text is not null) text.text = UiKit.Wrap(Lang.T(boost.description), TextChars);
        if (price is not null) price.text = Lang.F("{0} coins (you have {1})", boost.price, InitScript.Gems);
        if (notice is not null) notice.text = "";
        if (icon is not null) icon.sprite = PowerupArt.BoostIcon(boost.boostType);
        panel?.Show();
    }

    /// <summary>About how many letters of the description fit on one line of its box.</summary>
    public const int TextChars = 24;

    /// <summary>
    /// A refused purchase keeps the panel open and the boost remembered, so the player can try
    /// again. With a price of 5, a player holding 3 coins reads "Not enough coins"; one holding 8
    /// reads "Not now", because something other than the price stopped the sale, such as a launcher
    /// bubble that already has a power-up.
    /// </summary>
    public void Buy()
    {
        var boost = offered;
        if (boost is null) return;
        if (boost.BuyBoost(boost.price))
        {
            offered = null;
            panel?.Hide();
            return;
        }
        if (notice is not null)
            notice.text = Lang.T(InitScript.Gems < boost.price ? "Not enough coins" : "Not now");
    }

    public void Cancel()
    {
        offered = null;
        panel?.Hide();
    }

    public void ShowPurchased()
    {
        if (purchased is null) return;
        purchased.SetActive(true);
        // Another purchase before the 1.2 s are over moves the end back.
        noticeUntil = Time.time + 1.2f;
    }

    protected override void Update()
    {
        if (purchased is not null && purchased.activeSelf && Time.time >= noticeUntil) purchased.SetActive(false);
    }
}
