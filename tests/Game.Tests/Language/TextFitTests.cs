using System.Text;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Localization;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Language;

/// <summary>
/// Every text of every screen, in every language and at the largest text size, stays inside its
/// box, measured with the real advances of the game's font.
/// </summary>
public class TextFitTests
{
    public static TheoryData<string, int> Cases()
    {
        var d = new TheoryData<string, int>();
        foreach (var code in Lang.Codes) foreach (int size in LanguageSettings.TextSizes) d.Add(code, size);
        return d;
    }

    private static FontMetrics Font => GameFont.Metrics ?? throw new InvalidOperationException("the game's font (DejaVu Sans Bold) is missing");

    /// <summary>Slack for rounding: a text may reach half a pixel past its box.</summary>
    private const float Slack = 0.5f;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_label_of_every_scene_fits_its_box(string code, int textSize)
    {
        var off = new List<string>();
        foreach (var scene in new[] { SceneNames.MenuScene, SceneNames.MapScene, SceneNames.GameScene, "editor" })
        {
            using var game = new TestGame((string?)null, level: 1, scene: scene, language: code);
            LanguageSettings.SetTextSize(textSize);
            game.Host.RunSeconds(0.5f);
            Walk(scene, off);
            if (scene != SceneNames.MapScene) continue;
            // The service dialogs, made when they open: every house advert card, the clip, the purchase and the login box.
            var views = new QuillonDrift.Platform.HouseAdViews();
            for (int i = 0; i < 5; i++) { views.ShowInterstitial(() => { }); Walk("interstitial", off); }
            views.ShowRewarded(() => { }, () => { });
            game.Host.RunSeconds(1f);
            Walk("rewarded", off);
            views.ShowBanner(true);
            Walk("banner", off);
            QuillonDrift.Services.InAppsIntegration.BuyPack("Pack3");
            Walk("purchase", off);
            _ = new QuillonDrift.Platform.LoginDialog("", _ => { });
            Walk("login", off);
        }
        Assert.True(off.Count == 0, $"{off.Count} texts run off their box in {code} at {textSize} %:\n" + string.Join("\n", off.Distinct().Take(60)));
    }

    private static void Walk(string scene, List<string> off)
    {
        var english = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in Lang.Texts()) english.TryAdd(Lang.T(e), e);
        foreach (var go in World.AllObjects.ToList())
            foreach (var label in go.GetComponents<Label>())
            {
                Check(label, label.text, scene, off);
                if (Lang.Current != "en" && english.TryGetValue(label.text, out var e) && e != label.text) Readable(label, e, scene, off);
                foreach (var t in DynamicTexts(label)) Check(label, t, scene, off);
            }
    }

    /// <summary>The texts a label shows later (a card's entries, a goal, a boost), each checked in the box it will have.</summary>
    private static IEnumerable<string> DynamicTexts(Label label)
    {
        var name = label.gameObject.name;
        var parentName = label.gameObject.Parent?.name;
        if (label.gameObject.GetComponentInParent<QuillonDrift.Tutorial.Tutorial>() is { } card)
        {
            if (name == "Label") foreach (var t in card.labels) yield return UiKit.Wrap(Lang.T(t), 30);
            if (name == "Title" && parentName == "RibbonFace") foreach (var t in card.titles) yield return Lang.T(t);
        }
        if (name == "Goal")
            foreach (var g in new[] { QuillonDrift.Level.TargetType.Top, QuillonDrift.Level.TargetType.Round, QuillonDrift.Level.TargetType.RescuePets })
                yield return MenuPlay.GoalText(g);
        if (label.gameObject.GetComponentInParent<BoostShop>() is { } shop)
        {
            shop.Fill();
            if (name == "BoostTitle") foreach (var t in shop.titles) yield return Lang.T(t);
            if (name == "Description") foreach (var t in shop.descriptions) yield return UiKit.Wrap(Lang.T(t), 24);
        }
        if (label.gameObject.GetComponentInParent<RewardIcon>() is { } reward && name == "Text")
            foreach (var f in reward.strings.Concat(reward.singular)) yield return Lang.F(f, 25);
        if (name == "Timer") foreach (var t in new[] { Lang.T("Your lives are full"), Lang.F("Next life in {0}", "29:59"), Lang.T("Lives refill over time") }) yield return t;
        if (name == "Cost") { yield return Lang.T(LifeCostLabel.Cost); yield return Lang.T(LifeCostLabel.NoneLeft); }
        if (name == "Text" && label.gameObject.Parent?.Parent?.name == "ColourMarks") { yield return Lang.T("Colour marks: on"); yield return Lang.T("Colour marks: off"); }
        if (name == "Text" && label.gameObject.Parent?.Parent?.name == "TextSize")
            foreach (var s in LanguageSettings.TextSizes) yield return Lang.F("Text size: {0} %", s);
        if (name == "Text" && label.gameObject.Parent?.Parent?.name == "Language")
            foreach (var c in Lang.Codes) yield return Lang.F("Language: {0}", Lang.NativeName(c));
        // The titles of plays that are not a numbered level, on the HUD and the banner.
        if (name == "LevelName" || (name == "Title" && label.gameObject.GetComponentInParent<MenuPlay>() is not null))
        {
            yield return QuillonDrift.Daily.DailyPuzzle.ShownTitleOf(new DateOnly(2027, 12, 28));
            yield return new QuillonDrift.Editor.PlayerLevel(123, "").Title;
            yield return Lang.T("Test play");
        }
        // The editor: every kind of the palette, every goal, the solver's verdicts.
        if (name == "KindName")
        {
            var model = QuillonDrift.Scenes.EditorScene.Model;
            for (int k = 0; k < model.Kinds.Count; k++) yield return QuillonDrift.Scenes.EditorScene.KindName(model.KindOf(k));
        }
        if (name == "Text" && parentName == "Face" && label.gameObject.Parent?.Parent?.name == "Goal" && QuillonDrift.Scenes.EditorScene.Name == SceneManager.GetActiveScene().name)
            foreach (var g in Enum.GetValues<TargetType>()) yield return QuillonDrift.Scenes.EditorScene.GoalName(g);
        if (name is "SolveHeadline" or "SolveShots")
            foreach (var (wins, best, worst, kind) in new[] { (4, 10, 10, "ok"), (4, 18, 124, "ok"), (2, 19, 19, "UNWINNABLE"), (0, 0, 0, "UNWINNABLE"), (0, 0, 0, "STUCK"), (0, 0, 0, "BROKEN") })
            {
                var v = new QuillonDrift.Editor.EditorVerdict(wins == 4 && kind == "ok", wins, 4, best, best, worst, 120, kind, "no aim");
                yield return name == "SolveHeadline" ? v.ShownHeadline : UiKit.Wrap(v.ShownShots, 40);
            }
        if (name is "MyLevelsPage" or "ReplaysPage" or "OpenPage") yield return Lang.F("page {0} of {1}", 10, 12);
        // The title's Replays: what its lines say as the player uses it.
        if (name == "ReplaysMessage")
            foreach (var t in new[] { Lang.T("This replay was recorded on a level this game does not have, or that has changed since."), Lang.T("This file cannot be played: it is damaged, or not a replay."),
                         Lang.T("A replay cannot be watched right now."), Lang.T("The replay could not be saved there."), Lang.F("Saved as {0}", "quillon-drift-level123-2027-12-28-2359-won-12.qdreplay") })
                yield return UiKit.Wrap(t, 44);
        if (name == "ReplaysPlace")
            foreach (var f in new[] { "Exports go to {0}", "Files in {0}" }) yield return Lang.F(f, "~/Documents/Quillon Drift replays");
        if (name == "ReplaysEmpty") { yield return Lang.T("No attempts yet. Play a level!"); yield return Lang.T("No replay files here yet."); }
        if (name == "Text" && label.gameObject.Parent?.Parent?.name is { } row && row.StartsWith("ReplayRow", StringComparison.Ordinal))
        {
            foreach (var o in new[] { "won", "lost", "left", "cannot be played" }) yield return $"{Lang.F("Level {0}", 123)}  \u00B7  {Lang.T(o)}  \u00B7  12,345";
            yield return "level123-2027-12-28-2359-won-12";
        }
    }

    /// <summary>A translation may shrink, but not to much less than the English in the same box: it would be too small to read.</summary>
    private static void Readable(Label label, string english, string scene, List<string> off)
    {
        var box = label.GetComponent<UIRect>()!.size;
        var shown = label.text;
        float translated = label.FittedFontSize(box.X, box.Y);
        label.text = english;
        float original = label.FittedFontSize(box.X, box.Y);
        label.text = shown;
        // Measured against the label's own size: at a larger text size the English may grow where a translation has no room.
        if (translated < 0.7f * MathF.Min(original, label.fontSize))
            off.Add($"{scene}: {Path(label.gameObject)} \"{shown.Replace("\n", "\\n")}\" shrinks to {translated:0.#} px where the English is {original:0.#} px");
    }

    private static void Check(Label label, string text, string scene, List<string> off)
    {
        if (string.IsNullOrEmpty(text) || label.fontSize <= 0f) return;
        var r = label.GetComponent<UIRect>();
        if (r is null) return;
        var box = r.size;
        var was = label.text;
        label.text = text;
        float size = label.FittedFontSize(box.X, box.Y);
        label.text = was;
        float width = Font.Width(text, size);
        int lines = text.Split('\n').Length;
        float height = lines * Label.LineSpacing * size;
        // One line may stand a little taller than a tight box (as the English always has); more lines must fit.
        bool tooWide = width > box.X + Slack;
        bool tooTall = lines > 1 && height > box.Y + Slack;
        if (tooWide || tooTall)
            off.Add($"{scene}: {Path(label.gameObject)} \"{text.Replace("\n", "\\n")}\" at {size:0.#} px is {width:0} x {height:0} in {box.X:0} x {box.Y:0}");
    }

    private static string Path(GameObject go)
    {
        var sb = new StringBuilder(go.name);
        for (var p = go.Parent; p is not null; p = p.Parent) sb.Insert(0, p.name + "/");
        return sb.ToString();
    }
}
