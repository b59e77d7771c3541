using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Solver;

namespace QuillonDrift.Editor;

/// <summary>One solver game of level <paramref name="level"/> in <paramref name="levelsDir"/> on <paramref name="seed"/>; it may take seconds.</summary>
public delegate SolverResult LevelJudge(string levelsDir, int level, int seed);
