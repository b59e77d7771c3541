using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Progress;

namespace QuillonDrift.Localization;

/// <summary>
/// The player's language and text size: chosen at start (the command line, else the stored
/// choice, else the system's language), changed in the settings, kept in the store.
/// </summary>
public static class LanguageSettings
{
    /// <summary>The text sizes offered, in percent.</summary>
    public static readonly IReadOnlyList<int> TextSizes = new[] { 100, 125, 150 };

    /// <summary>
    /// Puts the language and text size in use as the run starts: <paramref name="forced"/> (the
    /// command line's, for this run only) before the stored choice, before the system's language.
    /// </summary>
    public static void Apply(string? forced)
    {
        var stored = PlayerPrefs.GetString(StoredKeys.Language, "");
        var code = forced ?? (Lang.Codes.Contains(stored) ? stored : Lang.FromSystem());
        Lang.Use(code);
        Label.TextScale = TextSize / 100f;
    }

    /// <summary>The stored text size (100 unless one of the offered sizes is stored).</summary>
    public static int TextSize
    {
        get
        {
            int v = PlayerPrefs.GetInt(StoredKeys.TextSize, 100);
            return TextSizes.Contains(v) ? v : 100;
        }
    }

    /// <summary>The settings button: the next language, stored, and every open screen put into it.</summary>
    public static void NextLanguage()
    {
        var codes = Lang.Codes;
        int i = Math.Max(0, IndexOf(codes, Lang.Current));
        ChangeLanguage(codes[(i + 1) % codes.Count]);
    }

    public static void ChangeLanguage(string code)
    {
        var before = Lang.Current;
        if (!Lang.Use(code)) return;
        PlayerPrefs.SetString(StoredKeys.Language, code);
        PlayerPrefs.Save();
        Relabel(before);
    }

    /// <summary>The settings button: 100 %, 125 %, 150 %, then 100 % again.</summary>
    public static void NextTextSize()
    {
        int i = Math.Max(0, IndexOf(TextSizes, TextSize));
        SetTextSize(TextSizes[(i + 1) % TextSizes.Count]);
    }

    public static void SetTextSize(int percent)
    {
        if (!TextSizes.Contains(percent)) return;
        PlayerPrefs.SetInt(StoredKeys.TextSize, percent);
        PlayerPrefs.Save();
        Label.TextScale = percent / 100f;
    }

    /// <summary>
    /// Every label that shows a text of the tables in the language before is given the same text in
    /// the new one (hidden panels too); texts made of numbers and names stay, and the labels that
    /// are written every frame follow by themselves.
    /// </summary>
    public static void Relabel(string before)
    {
        var english = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in Lang.Texts()) english.TryAdd(Lang.In(before, e), e);
        foreach (var go in World.AllObjects)
        {
            foreach (var label in go.GetComponents<Label>())
                if (english.TryGetValue(label.text, out var e)) label.text = Lang.T(e);
        }
    }

    private static int IndexOf<T>(IReadOnlyList<T> list, T value)
    {
        for (int i = 0; i < list.Count; i++) if (EqualityComparer<T>.Default.Equals(list[i], value)) return i;
        return -1;
    }

    public static string LanguageCaption() => Lang.F("Language: {0}", Lang.NativeName(Lang.Current));
    public static string TextSizeCaption() => Lang.F("Text size: {0} %", TextSize.ToString(CultureInfo.InvariantCulture));
}
