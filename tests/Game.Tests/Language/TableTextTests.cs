using System.Text.RegularExpressions;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Localization;
using QuillonDrift.Scenes;

namespace QuillonDrift.Game.Tests.Language;

/// <summary>
/// Every text a player reads comes from the tables: walked in German, every label of every
/// screen (and the texts the editor, the daily puzzle and the replays put up later) must be a
/// German table text, or one of its formats filled in. A text written straight into a label,
/// or put together from English pieces, is found here.
/// </summary>
public class TableTextTests
{
    /// <summary>Texts that are the same in every language: the game's name, glyphs, numbers.</summary>
    private static readonly HashSet<string> Same = new(StringComparer.Ordinal) { "Quillon", "Drift", "Quillon Drift" };

    private sealed class Table
    {
        public readonly HashSet<string> texts = new(StringComparer.Ordinal);
        public readonly List<Regex> formats = new();

        public Table(string code)
        {
            foreach (var e in Lang.Texts())
            {
                var t = Flat(Lang.In(code, e));
                texts.Add(t);
                if (!t.Contains('{')) continue;
                var pattern = Regex.Replace(Regex.Escape(t), @"\\\{\d+(:[^}]*)?}", ".+?");
                formats.Add(new Regex("^" + pattern + "$", RegexOptions.Singleline | RegexOptions.CultureInvariant));
            }
        }

        public bool Holds(string text)
        {
            var t = Flat(text).Trim();
            if (t.Length == 0 || !t.Any(char.IsLetter) || Same.Contains(t) || texts.Contains(t)) return true;
            // A text of several table texts side by side (a name and its state, a list of shots).
            var parts = t.Split(new[] { "  \u00B7  ", " \u00B7 " }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 1 && parts.All(p => Holds(p))) return true;
            return formats.Any(f => f.IsMatch(t));
        }
    }

    /// <summary>Wrapped lines read as one text.</summary>
    private static string Flat(string s) => Regex.Replace(s, @"\s*\n\s*", " ");

    private static void Walk(string where, Table table, List<string> english)
    {
        foreach (var go in World.AllObjects.ToList())
            foreach (var label in go.GetComponents<Label>())
                if (!table.Holds(label.text)) english.Add($"{where}: {go.name} \"{label.text.Replace("\n", "\\n")}\"");
    }

    [Fact]
    public void Every_text_on_every_screen_comes_from_the_tables()
    {
        var table = new Table("de");
        var english = new List<string>();
        foreach (var scene in new[] { SceneNames.MenuScene, SceneNames.MapScene, SceneNames.GameScene, EditorScene.Name })
        {
            using var game = new TestGame((string?)null, level: 1, scene: scene, language: "de");
            game.Host.RunSeconds(0.5f);
            Walk(scene, table, english);
            if (scene == SceneNames.MapScene)
            {
                // The service dialogs, made when they open.
                var views = new QuillonDrift.Platform.HouseAdViews();
                for (int i = 0; i < 5; i++) { views.ShowInterstitial(() => { }); Walk("interstitial", table, english); }
                views.ShowRewarded(() => { }, () => { });
                game.Host.RunSeconds(1f);
                Walk("rewarded", table, english);
                QuillonDrift.Services.InAppsIntegration.BuyPack("Pack3");
                Walk("purchase", table, english);
                _ = new QuillonDrift.Platform.LoginDialog("", _ => { });
                Walk("login", table, english);
            }
            if (scene == SceneNames.MenuScene)
            {
                // The Replays panel, in both of its views.
                var panel = World.AllObjects.Select(o => o.GetComponent<QuillonDrift.Replays.ReplaysPanel>()).FirstOrDefault(p => p is not null);
                Assert.NotNull(panel);
                panel!.Show();
                game.Host.RunSeconds(0.3f);
                Walk("replays", table, english);
                panel.Switch(QuillonDrift.Replays.ReplaysPanel.View.Files);
                Walk("replay files", table, english);
            }
            if (scene == EditorScene.Name)
            {
                // Every kind of the palette and every goal, as the editor names them.
                var model = EditorScene.Model;
                for (int k = 0; k < model.Kinds.Count; k++)
                    if (!table.Holds(EditorScene.KindName(model.KindOf(k)))) english.Add($"editor kind {k}: \"{EditorScene.KindName(model.KindOf(k))}\"");
                foreach (var goal in Enum.GetValues<TargetType>())
                    if (!table.Holds(EditorScene.GoalName(goal))) english.Add($"editor goal {goal}: \"{EditorScene.GoalName(goal)}\"");
                // The solver's verdicts, the titles of plays that are not a numbered level, the coin packs.
                var later = new List<string>
                {
                    QuillonDrift.Daily.DailyPuzzle.ShownTitleOf(new DateOnly(2027, 1, 4)),
                    new QuillonDrift.Editor.PlayerLevel(3, "").Title,
                };
                foreach (var id in QuillonDrift.Services.InAppsIntegration.InAppIDs) later.Add(QuillonDrift.Services.InAppsIntegration.PackName(id));
                foreach (var (wins, best, worst, kind) in new[] { (4, 10, 10, "ok"), (4, 8, 12, "ok"), (2, 9, 9, "UNWINNABLE"), (0, 0, 0, "UNWINNABLE"), (0, 0, 0, "STUCK"), (0, 0, 0, "BROKEN") })
                {
                    var v = new QuillonDrift.Editor.EditorVerdict(wins == 4 && kind == "ok", wins, 4, best, best, worst, 20, kind, "detail");
                    later.Add(v.ShownHeadline);
                    later.Add(v.ShownShots);
                }
                foreach (var t in later)
                    if (!table.Holds(t)) english.Add($"later: \"{t}\"");
            }
        }
        Assert.True(english.Count == 0, $"{english.Count} texts in German screens do not come from the tables:\n" + string.Join("\n", english.Distinct().Take(80)));
    }
}
