using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Solver;

namespace QuillonDrift.Daily;

/// <summary>Plays a level text once with the solver as one of its players (<see cref="PlayerModel"/>): unlimited to measure it, limited to check it.</summary>
public delegate SolverResult DailyJudge(string levelText, int seed, bool unlimited, string player);
