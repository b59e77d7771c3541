/*
 * Checks the language tables and the way a language is chosen, kept and shown. The table tests ask
 * Lang directly: a theory runs once per code from Translated, comparing each English text with its
 * translation, and others cover lookup fallbacks and system tags. The settings test instead drives
 * a real title screen through MenuRunIn, three times over one data folder, so what one run stores
 * is what the next one starts from. Language, text scale and PlayerPrefs are static state, so each
 * run is disposed before the next begins.
 */
using System.Text.RegularExpressions;
using QuillonDrift.Engine;
using QuillonDrift.Game.Tests.Menus;
using QuillonDrift.Level;
using QuillonDrift.Localization;
using QuillonDrift.Progress;

namespace QuillonDrift.Game.Tests.Language;

/// <summary>The languages: complete tables, the font covers them, the choice (system, settings, command line) and switching in place.</summary>
public class LanguageTests
{
    public static TheoryData<string> Translated()
    {
        var d = new TheoryData<string>();
        // The first code is skipped as the source language: English would fail the untranslated
        // check below, so it has to stay first in Lang.Codes.
        foreach (var c in Lang.Codes.Skip(1)) d.Add(c);
        return d;
    }

    [Theory]
    [MemberData(nameof(Translated))]
    public void Every_text_is_translated_with_the_same_placeholders_and_the_font_has_every_letter(string code)
    {
        var font = GameFont.Metrics!;
        Assert.NotNull(font);
        var texts = Lang.Texts();
        // Without a floor on the count, an empty or half-loaded table would pass the loop below
        // with nothing checked.
        Assert.True(texts.Count > 150, $"only {texts.Count} texts in the table");
        // Problems are gathered rather than asserted one by one, so a single run lists every bad
        // text of the language.
        var missing = new List<string>();
        foreach (var e in texts)
        {
            var t = Lang.In(code, e);
            // A word may be the same in two languages ("Editor", "Tutorial"); a whole sentence never is.
            if (t == e && e.Contains(' ') && e.Length > 20) missing.Add("untranslated: " + e);
            // Sorting lets a translation reorder its placeholders while still counting repeats:
            // "{0} of {1}" agrees with "{1}, {0}", but not with "{0}" alone.
            var want = Regex.Matches(e, @"\{\d\}").Select(m => m.Value).Order();
            var got = Regex.Matches(t, @"\{\d\}").Select(m => m.Value).Order();
            if (!want.SequenceEqual(got)) missing.Add($"placeholders differ: {e} -> {t}");
            foreach (var ch in t)
                if (ch != '\n' && !font.Covers(ch)) missing.Add($"no glyph for U+{(int)ch:X4} in {t}");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void English_is_the_text_as_written_and_an_unknown_text_or_language_stays_english()
    {
        Assert.Equal("Got it!", Lang.In("en", "Got it!"));
        Assert.Equal("Alles klar!", Lang.In("de", "Got it!"));
        Assert.Equal("Entendi!", Lang.In("pt-BR", "Got it!"));
        // A lookup that finds no text, or no such language, hands back the English key instead of
        // failing.
        Assert.Equal("Not in the table", Lang.In("fr", "Not in the table"));
        Assert.Equal("Got it!", Lang.In("xx", "Got it!"));
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("de-AT", "de")]
    [InlineData("fr_CA", "fr")]
    [InlineData("es_MX.utf8", "es")]
    [InlineData("pt_PT", "pt-BR")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("en_GB", "en")]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("ja_JP", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_system_language_tag_names_a_shipped_language_or_none(string? tag, string? code)
    {
        // Region and encoding do not have to match: de-AT gives de, and pt_PT gives pt-BR, the
        // Portuguese on offer. Empty and null tags give null, as unknown ones do.
        Assert.Equal(code, Lang.Match(tag));
    }

    [Fact]
    public void The_settings_switch_the_language_in_place_store_it_and_the_next_start_keeps_it()
    {
        // A fresh name keeps stored settings of other test runs out of this one.
        var dir = Path.Combine(Path.GetTempPath(), "qd-lang-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var run = new MenuRunIn(dir, language: "en"))
            {
                Assert.Equal("Play", run.LabelOf("Play"));
                run.Menu.Tap("Settings");
                // One tap steps from en to the next choice, de.
                run.Menu.Tap("Language");
                Assert.Equal("de", Lang.Current);
                Assert.Equal("de", PlayerPrefs.GetString(StoredKeys.Language));
                // Shown screens and hidden panels alike are in the new language.
                Assert.Equal("Spielen", run.LabelOf("Play"));
                Assert.Equal("Sprache: Deutsch", run.LabelOf("Language"));
                Assert.Equal("Leben", MenuTitle("MenuLifeShop"));
                run.Menu.Tap("TextSize");
                // The store holds whole percent and the label a factor, so 125 becomes 1.25.
                Assert.Equal(125, PlayerPrefs.GetInt(StoredKeys.TextSize));
                Assert.Equal(1.25f, Label.TextScale);
            }
            // Stored: the next start is German at 125 % without being told.
            using (var again = new MenuRunIn(dir, language: null))
            {
                Assert.Equal("de", Lang.Current);
                Assert.Equal(1.25f, Label.TextScale);
                Assert.Equal("Spielen", again.LabelOf("Play"));
            }
            // The command line's language is for one run and stores nothing.
            using (var forced = new MenuRunIn(dir, language: "fr"))
            {
                Assert.Equal("Jouer", forced.LabelOf("Play"));
                // The screen is French here, yet the stored choice must still be German.
                Assert.Equal("de", PlayerPrefs.GetString(StoredKeys.Language));
                Assert.Equal("fr", Autoplay.Report(7).language);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(StoredKeys.Language, "de", true)]
    [InlineData(StoredKeys.Language, "", true)]
    [InlineData(StoredKeys.Language, "klingon", false)]
    [InlineData(StoredKeys.TextSize, 150, true)]
    [InlineData(StoredKeys.TextSize, 130, false)]
    [InlineData(StoredKeys.TextSize, 0, false)]
    public void A_stored_language_or_text_size_outside_the_choices_is_read_as_the_default(string key, object value, bool usable)
    {
        // Only the listed sizes count, not a range: 130 is refused although 150 is accepted.
        Assert.Equal(usable, StoredKeys.IsValid(key, value));
    }

    /// <summary>
    /// Any missing link in the chain gives null, so the caller's assert fails on the value instead
    /// of throwing here.
    /// </summary>
    private static string? MenuTitle(string panel) =>
        UI.MenuManager.Instance?.menuCanvas?.FindDeep(panel)?.FindDeep("Title")?.GetComponent<Label>()?.text;

    /// <summary>The title screen with its data in a folder, in a language (null: as the store and system say).</summary>
    private sealed class MenuRunIn : IDisposable
    {
        public readonly MenuRun Menu;
        public MenuRunIn(string dir, string? language) => Menu = new MenuRun(dataDir: dir, language: language);
        /// <summary>
        /// Finds the button by its object name, which stays the same when the caption is
        /// translated. An absent button throws; one without a Text label gives null.
        /// </summary>
        public string? LabelOf(string button) =>
            GameObject.FindObjectsOfType<Button>().First(b => b.gameObject.name == button).gameObject.FindDeep("Text")?.GetComponent<Label>()?.text;
        public void Dispose() => Menu.Dispose();
    }
}
