/*
 * Decides whether to ask for a rating and records the outcome, keeping its state in PlayerPrefs.
 * ConditionsMet only reads that state; Show stamps the time and zeroes the counter, so both the
 * spacing and the count start over. Rated and Declined set the done flag, which ConditionsMet
 * tests first.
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

/// <summary>
/// The rate-this-game prompt: asked after a few wins, not before level 5, at most once every
/// few days, and never again after "Rate" or "No thanks".
/// </summary>
public static class RatePrompt
{
    public const int WinsBetween = 3;
    public const int FromLevel = 5;
    public static readonly TimeSpan Spacing = TimeSpan.FromDays(3);
    public const string CounterKey = "RatePromptCounter", LastKey = "RatePromptLastShown", DoneKey = "RatePromptDone";

    public static bool ConditionsMet()
    {
        if (PlayerPrefs.GetInt(DoneKey) != 0) return false;
        // Nowhere to rate the game yet: no prompt.
        if (!ServiceLinks.HasRatingPage) return false;
        if (PlayerPrefs.GetInt("OpenLevel") < FromLevel) return false;
        if (PlayerPrefs.GetInt(CounterKey) < WinsBetween) return false;
        var last = PlayerPrefs.GetString(LastKey);
        // An empty or unreadable stamp does not block the prompt. With a spacing of 3 days, a
        // stamp 2 days old returns false and one exactly 3 days old passes.
        if (last.Length > 0 && DateTime.TryParse(last, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when)
            && ServiceLinks.Now() - when < Spacing)
            return false;
        return MenuManager.Instance?.MenuRate is not null;
    }

    public static void IncrementCustomCounter() => PlayerPrefs.SetInt(CounterKey, PlayerPrefs.GetInt(CounterKey) + 1);

    public static void Show()
    {
        // The round-trip format with the invariant culture matches the parse in ConditionsMet, so
        // the stamp reads back under any system language.
        PlayerPrefs.SetString(LastKey, ServiceLinks.Now().ToString("o", CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt(CounterKey, 0);
        PlayerPrefs.Save();
        var panel = MenuManager.Instance?.MenuRate;
        panel?.FindDeep("Rate")?.SetActive(ServiceLinks.HasRatingPage);
        MenuManager.ShowPanel(panel);
    }

    public static void Rated() { PlayerPrefs.SetInt(DoneKey, 1); PlayerPrefs.Save(); }

    public static void Declined() => Rated();
}
