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
}
