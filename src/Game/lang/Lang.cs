using System.Globalization;
using System.Resources;
using QuillonDrift.Engine;

namespace QuillonDrift.Localization;

/// <summary>
/// The languages of the player's texts. Every text the player reads is looked up here by its
/// English wording (the neutral table's names are the English texts, as with message catalogues),
/// so English reads exactly as written in the code and a missing translation falls back to it.
/// Logs, stored keys and object names never pass through here.
/// </summary>
public static class Lang
{
    /// <summary>The languages shipped, English first.</summary>
    public static readonly IReadOnlyList<string> Codes = new[] { "en", "de", "fr", "es", "pt-BR" };

    /// <summary>Each language's own name, as the settings button shows it.</summary>
    public static string NativeName(string code) => code switch
    {
        "de" => "Deutsch",
        "fr" => "Français",
        "es" => "Español",
        "pt-BR" => "Português (Brasil)",
        _ => "English",
    };

    private static readonly ResourceManager table = new("QuillonDrift.lang.Strings", typeof(Lang).Assembly);

    private sealed class State { public string code = "en"; public CultureInfo culture = CultureInfo.InvariantCulture; }
    private static State S => Run.Values<State>();

    /// <summary>The language in use ("en", "de", "fr", "es", "pt-BR").</summary>
    public static string Current => S.code;

    /// <summary>The culture of the language in use (the invariant one for English), for case changes.</summary>
    public static CultureInfo Culture => S.culture;

    /// <summary>Raised after the language changed (open screens put their texts in the new one).</summary>
    public static event Action? Changed
    {
        add => Run.Values<Listeners>().changed += value;
        remove => Run.Values<Listeners>().changed -= value;
    }
    private sealed class Listeners { public Action? changed; }

    /// <summary>The shipped code a language tag names ("de-AT", "de_DE.UTF-8", "pt", "PT_br"), or null for a language not shipped.</summary>
    public static string? Match(string? tag)
    {
        if (string.IsNullOrWhiteSpace(tag)) return null;
        var t = tag.Trim();
        int cut = t.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) t = t[..cut];
        var parts = t.Replace('_', '-').Split('-');
        var lang = parts[0].ToLowerInvariant();
        foreach (var c in Codes)
            if (c.Split('-')[0] == lang) return c;
        return null;
    }

    /// <summary>The system's language if shipped, else English: LANGUAGE/LC_ALL/LC_MESSAGES/LANG as the desktop sets them, then the UI culture.</summary>
    public static string FromSystem()
    {
        foreach (var v in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(v);
            if (string.IsNullOrEmpty(value)) continue;
            // LANGUAGE is a list ("de:en"); "C" and "POSIX" mean no language.
            foreach (var item in value.Split(':'))
                if (Match(item) is { } m) return m;
            if (v != "LANGUAGE") return "en";
        }
        return Match(CultureInfo.CurrentUICulture.Name) ?? "en";
    }

    /// <summary>Puts a shipped language in use (an unknown code is refused with false and changes nothing).</summary>
    public static bool Use(string code)
    {
        if (!Codes.Contains(code)) return false;
        if (code == S.code) return true;
        S.code = code;
        S.culture = code == "en" ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(code);
        Run.Values<Listeners>().changed?.Invoke();
        return true;
    }

    /// <summary>The player's text for an English text, in the language in use.</summary>
    public static string T(string english) => In(S.code, english);

    /// <summary>The text in a given language (English for an unknown code or a missing entry).</summary>
    public static string In(string code, string english)
    {
        if (code == "en" || !Codes.Contains(code)) return english;
        return table.GetString(english, CultureInfo.GetCultureInfo(code)) ?? english;
    }

    /// <summary>A translated format text with its values put in (numbers written as in English: digits are the same everywhere).</summary>
    public static string F(string english, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, T(english), args);

    /// <summary>Every English text the tables hold (what the language tests walk).</summary>
    public static IReadOnlyList<string> Texts()
    {
        var set = table.GetResourceSet(CultureInfo.InvariantCulture, true, true);
        var list = new List<string>();
        if (set is null) return list;
        foreach (System.Collections.DictionaryEntry e in set) list.Add((string)e.Key);
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
