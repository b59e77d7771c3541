/*
 * Fill copies the boost table into arrays indexed by the number behind BoostType, and SetBoost and
 * BuyBoost read them with that same index, so Fill must run before the panel can show real data.
 * SetBoost remembers the type and callback, opens the panel and writes its icon and labels.
 * BuyBoost then compares the remembered boost's price with the gem balance; it does not lower the
 * balance itself but passes the price to the callback.
 */
using QuillonDrift.Localization;
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>The boost shop: one boost's icon, title, description and price; buying hands the price to the boost.</summary>
public sealed class BoostShop : Component
{
    private Sprite?[] icons = new Sprite?[3];
    public string[] titles { get; } = new string[3];
    public string[] descriptions { get; } = new string[3];
    private int[] prices = new int[3];
    internal UIImage? icon;
    internal Label? title, description, price;
    private BoostType boostType;
    private Action<int>? buySuccess;

    /// <summary>
    /// Reads the table directly, so it works before Fill; a type missing from the table gives its
    /// enum name.
    /// </summary>
    public static string TitleOf(BoostType t)
    {
        foreach (var b in PowerupHud.Boosts) if (b.type == t) return b.title;
        return t.ToString();
    }

    public void Fill()
    {
        for (int i = 0; i < PowerupHud.Boosts.Length && i < 3; i++)
        {
            var b = PowerupHud.Boosts[i];
            int k = (int)b.type;
            if (k < 0 || k >= 3) continue;
            icons[k] = PowerupArt.BoostIcon(b.type);
            titles[k] = b.title;
            descriptions[k] = b.text;
            prices[k] = b.price;
        }
    }

    public void SetBoost(BoostType type, Action<int>? callback)
    {
        SoundBase.Instance?.PlaySound(SoundBase.Instance.click);
        boostType = type;
        buySuccess = callback;
        MenuManager.ShowPanel(gameObject);
        int k = (int)type;
        // The panel is already open here, so a type outside the arrays leaves the earlier icon and
        // labels showing.
        if (k < 0 || k >= prices.Length) return;
        if (icon is not null) icon.sprite = icons[k];
        if (title is not null) title.text = Lang.T(titles[k]);
        if (description is not null) description.text = UiKit.Wrap(Lang.T(descriptions[k] ?? ""), 24);
        if (price is not null) price.text = prices[k].ToString(CultureInfo.InvariantCulture);
    }

    public void BuyBoost()
    {
        SoundBase.Instance?.PlaySound(SoundBase.Instance.click);
        int k = (int)boostType;
        // An out-of-range type gets the highest possible price instead of an index error. With a
        // price of 10, a balance of 10 buys and 9 opens the currency shop.
        int cost = k >= 0 && k < prices.Length ? prices[k] : int.MaxValue;
        if (InitScript.Gems >= cost)
        {
            buySuccess?.Invoke(cost);
            GetComponent<AnimationManager>()?.CloseMenu();
        }
        else MenuManager.Instance?.ShowCurrencyShop();
    }
}
