using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Solver;

namespace QuillonDrift.Daily;

/// <summary>A day's puzzle as offered: the level text and the board attempt the solver certified.</summary>
public sealed record DailyLevel(DateOnly Date, string Text, int Attempt, int Median, int Limit);
