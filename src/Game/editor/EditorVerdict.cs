using QuillonDrift.Localization;
using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Solver;

namespace QuillonDrift.Editor;

/// <summary>What the solver made of the edited level over its seeds.</summary>
public sealed record EditorVerdict(bool Winnable, int Wins, int Games, int Best, int Median, int Worst, int Limit, string Kind, string Detail)
{
    public static EditorVerdict From(IReadOnlyList<SolverResult> games)
    {
        var row = LevelCheck.Summarise(1, games);
        int wins = games.Count(g => g.Clean);
        return new EditorVerdict(row.Ok, wins, games.Count, row.Best, row.Median, row.Worst, row.Limit, row.Verdict, row.Detail);
    }

    /// <summary>The headline: winnable or not, in how many shots.</summary>
    public string Headline => Winnable
        ? $"Winnable on all {Games} tries"
        : Wins > 0 ? $"Won {Wins} of {Games} tries" : $"Not won in {Games} tries";

    /// <summary>The shots the solver needed, against the level's shots.</summary>
    public string Shots =>
        Kind == LevelCheck.Broken ? "the solver could not play it: " + Detail
        : Kind == LevelCheck.Stuck ? "a turn got stuck (" + Detail + ")"
        : Wins == 0 ? "it ran out of shots (or of stars: check the first star's score)"
        : !Winnable ? $"in {Best} shots at best, of {Limit}"
        : Best == Worst ? $"in {Best} shots, of {Limit}"
        : $"in {Best} to {Worst} shots (median {Median}), of {Limit}";

    /// <summary><see cref="Headline"/> in the player's language (the report keeps the English).</summary>
    public string ShownHeadline => Winnable
        ? Lang.F("Winnable on all {0} tries", Games)
        : Wins > 0 ? Lang.F("Won {0} of {1} tries", Wins, Games) : Lang.F("Not won in {0} tries", Games);

    /// <summary><see cref="Shots"/> in the player's language; the solver's own detail stays as it reported it.</summary>
    public string ShownShots =>
        Kind == LevelCheck.Broken ? Lang.F("the solver could not play it: {0}", Detail)
        : Kind == LevelCheck.Stuck ? Lang.F("a turn got stuck ({0})", Detail)
        : Wins == 0 ? Lang.T("it ran out of shots (or of stars: check the first star's score)")
        : !Winnable ? Lang.F("in {0} shots at best, of {1}", Best, Limit)
        : Best == Worst ? Lang.F("in {0} shots, of {1}", Best, Limit)
        : Lang.F("in {0} to {1} shots (median {2}), of {3}", Best, Worst, Median, Limit);
}
