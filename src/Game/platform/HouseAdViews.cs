using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.UI;

namespace QuillonDrift.Platform;

/// <summary>
/// The pictures of the house adverts: a tip card between levels that can be closed after a
/// short countdown, a short animated clip whose countdown ends in the reward, and a thin
/// strip along the bottom edge.
/// </summary>
public sealed class HouseAdViews
{
    public const float InterstitialCloseAfter = 3f;
    public const float RewardedLength = 5f;

    private static readonly (string title, string text, string[] art)[] Cards =
    {
        ("Bank your shots", "Bounce a bubble off the side walls to reach the ones hiding behind others.", new[] { "bubble_BLUE", "bubble_BLUE", "bubble_RED" }),
        ("Let them fall", "Burst the bubbles that hold a cluster up: everything below drops and scores.", new[] { "bubble_GREEN", "bubble_YELLOW", "bubble_GREEN" }),
        ("Free the friends", "Drop the bubbles around a trapped friend to set it free. Free them all to win.", new[] { "bubble_VIOLET", "pet_Cub", "bubble_VIOLET" }),
        ("Swap and plan", "The round arrow swaps your two launcher bubbles: keep the right colour for later.", new[] { "bubble_ORANGE", "bubble_RED", "bubble_ORANGE" }),
        ("Charge the lamps", "Bursting bubbles fills the lamp of their colour; a full lamp powers up your next shot.", new[] { "extra_FIRE", "bubble_YELLOW", "extra_WATER" }),
    };

    private GameObject? interstitial, rewarded, banner;
    private Label? countdown, rewardCount;
    private Button? closeButton, skipButton;
    private Slider? rewardBar;
    private readonly List<UIImage> clipBubbles = new();
    private float shownAt;
    private bool rewardGiven;
    private Action? onClosed, onReward, onRewardClosed;
    private int cardIndex;


    public bool InterstitialShowing => interstitial is { IsAlive: true, activeSelf: true };
    public bool RewardedShowing => rewarded is { IsAlive: true, activeSelf: true };
    public bool BannerShowing => banner is { IsAlive: true, activeSelf: true };
    public bool BannerLoaded => bannerWanted;

    // ---------- interstitial ----------

    internal void ShowInterstitial(Action closed)
    {
        onClosed = closed;
        interstitial?.SetActive(false);
        if (interstitial is { IsAlive: true }) GameObject.Destroy(interstitial);
        var card = Cards[cardIndex++ % Cards.Length];
        var (root, box) = DialogLook.Modal(ServiceCanvas.Layer(), "HouseInterstitial", new Vector2(470, 640));
        interstitial = root;
        DialogLook.Heading(box, card.title);
        UIFactory.CreateLabel(box, "Tag", Lang.T("A TIP FROM QUILLON DRIFT"), new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(400, 24), 17, DialogLook.Muted).shrinkToFit = true;
        var stage = UIFactory.CreateImage(box, "Stage", Color.FromHex(0x2A3A78), DialogLook.Centre, new Vector2(0, 56), new Vector2(400, 210));
        stage.cornerRadius = 18;
        stage.raycastTarget = false;
        for (int i = 0; i < card.art.Length; i++)
        {
            float size = i == 1 ? 120 : 92;
            var img = UIFactory.CreateImage(stage.gameObject, "Art" + i, Color.white, DialogLook.Centre, new Vector2((i - 1) * 120, i == 1 ? 10 : -14), new Vector2(size, size), BubbleArt.Get(card.art[i]));
            img.raycastTarget = false;
        }
        DialogLook.Body(box, "Tip", UiKit.Wrap(Lang.T(card.text), 34), new Vector2(0, -118), 24);
        DialogLook.Body(box, "Ahead", AheadText(), new Vector2(0, -196), 20, DialogLook.Muted);
        countdown = UIFactory.CreateLabel(box, "Countdown", "", new Vector2(0.5f, 0f), new Vector2(0, 52), new Vector2(300, 40), 22, DialogLook.Muted);
        countdown.shrinkToFit = true;
        closeButton = DialogLook.Action(box, "Close", "Close", CloseInterstitial, new Vector2(0, -262), true, 200);
        closeButton.gameObject.SetActive(false);
        shownAt = Time.time;
        UpdateCountdown();
        Log.Info("House advert: interstitial shown");
    }

    /// <summary>A look at the level ahead: its number, and off the play scene (where reading a level file would disturb the one in play) its goal.</summary>
    private static string AheadText()
    {
        int next = Math.Max(1, PlayerPrefs.GetInt("OpenLevel", 1));
        string goal = SceneManager.GetActiveScene().name != SceneNames.GameScene ? UI.MenuPlay.GoalText(next) : "";
        return goal.Length > 0 ? Lang.F("Next up, level {0}: {1}", next, goal.ToLower(Lang.Culture)) : Lang.F("Level {0} is waiting for you.", next);
    }

    /// <summary>Closes the card (the close button, or the advert destroyed).</summary>
    public void CloseInterstitial()
    {
        if (interstitial is not { IsAlive: true }) return;
        ServiceCanvas.ModalClosed();
        GameObject.Destroy(interstitial);
        interstitial = null;
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke();
    }

    /// <summary>The close button can be pressed (the countdown is over).</summary>
    public bool CanCloseInterstitial => closeButton is { IsAlive: true, gameObject.activeSelf: true };

    private void UpdateCountdown()
    {
        if (!InterstitialShowing || countdown is null) return;
        float left = InterstitialCloseAfter - (Time.time - shownAt);
        if (left > 0)
        {
            countdown.text = Lang.F("You can close this in {0}", (int)MathF.Ceiling(left));
            return;
        }
        countdown.text = "";
        if (closeButton is { gameObject.activeSelf: false }) closeButton.gameObject.SetActive(true);
        if (Input.UIBackPressed || Input.GetUIKeyDown(KeyCode.Return)) CloseInterstitial();
    }

    // ---------- rewarded clip ----------

    internal void ShowRewarded(Action reward, Action closed)
    {
        onReward = reward;
        onRewardClosed = closed;
        rewardGiven = false;
        if (rewarded is { IsAlive: true }) GameObject.Destroy(rewarded);
        var (root, box) = DialogLook.Modal(ServiceCanvas.Layer(), "HouseRewardedVideo", new Vector2(470, 560));
        rewarded = root;
        DialogLook.Heading(box, "Bubble rain");
        UIFactory.CreateLabel(box, "Tag", Lang.T("WATCH TO THE END FOR YOUR REWARD"), new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(420, 24), 17, DialogLook.Muted).shrinkToFit = true;
        var stage = UIFactory.CreateImage(box, "Stage", Color.FromHex(0x24326C), DialogLook.Centre, new Vector2(0, 30), new Vector2(400, 220));
        stage.cornerRadius = 18;
        stage.raycastTarget = false;
        clipBubbles.Clear();
        var colours = new[] { ItemColor.BLUE, ItemColor.RED, ItemColor.GREEN, ItemColor.YELLOW, ItemColor.VIOLET, ItemColor.ORANGE };
        for (int i = 0; i < colours.Length; i++)
        {
            var img = UIFactory.CreateImage(stage.gameObject, "Bubble" + i, Color.white, DialogLook.Centre, Vector2.Zero, new Vector2(58, 58), BubbleArt.Bubble(colours[i]));
            img.raycastTarget = false;
            clipBubbles.Add(img);
        }
        rewardBar = UIFactory.CreateSlider(box, "Progress", DialogLook.Centre, new Vector2(0, -110), new Vector2(380, 18));
        rewardBar.fillColor = DialogLook.Title;
        rewardBar.backgroundColor = Color.FromHex(0x0D1430);
        rewardCount = DialogLook.Body(box, "Countdown", "", new Vector2(0, -150), 24);
        skipButton = DialogLook.Action(box, "Skip", "Skip", SkipRewarded, new Vector2(0, -220), false, 160);
        shownAt = Time.time;
        AnimateClip();
        Log.Info("House advert: rewarded clip shown");
    }

    /// <summary>Leaves the clip before its end: no reward.</summary>
    public void SkipRewarded()
    {
        if (rewarded is not { IsAlive: true }) return;
        ServiceCanvas.ModalClosed();
        GameObject.Destroy(rewarded);
        rewarded = null;
        var closed = onRewardClosed;
        onReward = null;
        onRewardClosed = null;
        closed?.Invoke();
    }

    private void AnimateClip()
    {
        if (!RewardedShowing) return;
        float t = Time.time - shownAt;
        for (int i = 0; i < clipBubbles.Count; i++)
        {
            // Bubbles fall in a loop, each on its own lane and phase, and bounce on the floor.
            float phase = (t * 0.9f + i * 0.37f) % 1f;
            float y = 90 - 180 * phase * phase;
            float x = -150 + i * 60 + 12 * MathF.Sin(t * 3 + i);
            if (y < -80) y = -80 + (y + 80) * -0.3f;
            clipBubbles[i].rectTransform.anchoredPosition = new Vector2(x, y);
        }
        float left = RewardedLength - t;
        if (rewardBar is not null) rewardBar.SetValueWithoutNotify(Math.Clamp(t / RewardedLength, 0f, 1f));
        if (left > 0)
        {
            if (rewardCount is not null) rewardCount.text = Lang.F("Your reward in {0} s", (int)MathF.Ceiling(left));
            return;
        }
        if (!rewardGiven)
        {
            rewardGiven = true;
            if (rewardCount is not null) rewardCount.text = Lang.T("Reward earned!");
            skipButton?.gameObject.SetActive(false);
            var reward = onReward;
            onReward = null;
            reward?.Invoke();
        }
        if (t >= RewardedLength + 1f) SkipRewarded();
    }

    // ---------- banner ----------

    internal void ShowBanner(bool show)
    {
        if (show && banner is not { IsAlive: true })
        {
            // In the free right part of the bottom bar, clear of the boost buttons and their counts.
            var strip = UIFactory.CreateImage(BannerLayer(), "HouseBanner", Color.FromHex(0x1B2550).WithAlpha(0.92f), new Vector2(1f, 0f), new Vector2(-150, 40), new Vector2(276, 44));
            strip.cornerRadius = 12;
            strip.raycastTarget = false;
            var coin = UIFactory.CreateImage(strip.gameObject, "Icon", Color.white, new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(30, 30), BubbleArt.Bubble(ItemColor.VIOLET));
            coin.raycastTarget = false;
            bannerText = UIFactory.CreateLabel(strip.gameObject, "Text", Lang.T("New levels with every update!"), new Vector2(0f, 0.5f), new Vector2(152, 0), new Vector2(220, 22), 15, DialogLook.Text, TextAnchor.MiddleLeft);
            bannerText.shrinkToFit = true;
            banner = strip.gameObject;
        }
        bannerWanted = show;
        bannerPlacedFrame = -1;
        banner?.SetActive(show && SceneManager.GetActiveScene().name == SceneNames.GameScene && PlaceBanner());
    }

    /// <summary>The strip's canvas sorts above the play scene's bars and below every menu.</summary>
    public const int BannerSortingOrder = 6;
    public const string BannerCanvasName = "BannerCanvas";
    private Canvas? bannerCanvas;

    // Under the menus, not on the service layer: a dialog's dim layer then dims the strip with the
    // rest of the game, instead of leaving an advert glowing over every menu.
    private GameObject BannerLayer()
    {
        if (bannerCanvas is not { IsAlive: true })
        {
            bannerCanvas = UIFactory.CreateCanvas(BannerCanvasName, BannerSortingOrder);
            GameObject.DontDestroyOnLoad(bannerCanvas.gameObject);
        }
        return bannerCanvas.gameObject;
    }

    public const float BannerWidth = 276, BannerMinWidth = 236, BannerHeight = 44, BannerY = 40;
    private const float BannerMargin = 8;
    private int bannerPlacedFrame = -1;
    private Label? bannerText;
    private bool bannerFits;
    private readonly List<(float from, float to)> taken = new();

    /// <summary>
    /// Puts the strip in the widest stretch of its band that no button reaches (the boosts on the
    /// left, the lamps a level grants on the right, whatever else is there). False when no stretch
    /// is wide enough: then it stays hidden rather than cover something the player needs.
    /// </summary>
    // A walk by index, so the frames of play allocate nothing.
    private void CollectButtons(GameObject go, float bottom, float top)
    {
        if (!go.activeSelf || !go.IsAlive) return;
        if (go.GetComponent<Button>() is not null && go.GetComponent<UIRect>() is { } b)
        {
            var r = b.GetScreenRect();
            if (r.y < top && r.y + r.height > bottom) taken.Add((r.x - BannerMargin, r.x + r.width + BannerMargin));
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) CollectButtons(children[i], bottom, top);
    }

    private bool PlaceBanner()
    {
        if (banner is not { IsAlive: true } strip || strip.GetComponent<UIRect>() is not { } rect) return false;
        if (bannerPlacedFrame >= 0 && Time.frameCount - bannerPlacedFrame < 10) return bannerFits;
        bannerPlacedFrame = Time.frameCount;
        taken.Clear();
        float bottom = BannerY - BannerHeight / 2, top = BannerY + BannerHeight / 2;
        var roots = World.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].name is not (ServiceCanvas.Name or BannerCanvasName)) CollectButtons(roots[i], bottom, top);
        float width = Screen.ReferenceWidth;
        taken.Add((width - BannerMargin, width));
        taken.Sort(static (a, b) => a.from.CompareTo(b.from));
        float bestFrom = 0, bestTo = 0, from = BannerMargin;
        for (int i = 0; i < taken.Count; i++)
        {
            var (f, t) = taken[i];
            if (f - from > bestTo - bestFrom) (bestFrom, bestTo) = (from, f);
            from = MathF.Max(from, t);
        }
        bannerFits = bestTo - bestFrom >= BannerMinWidth;
        if (bannerFits)
        {
            float w = MathF.Min(BannerWidth, bestTo - bestFrom);
            rect.sizeDelta = new Vector2(w, BannerHeight);
            if (bannerText?.GetComponent<UIRect>() is { } text)
            {
                // A narrower strip takes a smaller letter, so the line still ends inside it.
                bannerText.fontSize = w >= BannerWidth ? 15 : 13;
                text.sizeDelta = new Vector2(w - 56, 22);
                text.anchoredPosition = new Vector2(42 + (w - 56) / 2, 0);
            }
            // Kept at the right-hand end of the free stretch, away from the launcher above the boosts.
            rect.anchoredPosition = new Vector2(bestTo - w / 2 - width, BannerY);
        }
        return bannerFits;
    }

    internal void Tick()
    {
        UpdateCountdown();
        AnimateClip();
        // The strip has its free place only in the play scene's bottom bar: elsewhere it would
        // sit on the map's levels and buttons, so it waits there unseen.
        if (banner is { IsAlive: true } strip)
        {
            bool visible = bannerWanted && SceneManager.GetActiveScene().name == SceneNames.GameScene && PlaceBanner();
            if (strip.activeSelf != visible) strip.SetActive(visible);
        }
    }

    private bool bannerWanted;
}
