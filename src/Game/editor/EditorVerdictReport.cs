/*
 * Holds a verdict's outcome, its shot counts and a text as plain values, with no logic.
 */
using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Scenes;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.UI;

namespace QuillonDrift.Editor;

public sealed record EditorVerdictReport(bool winnable, int wins, int games, int best, int median, int worst, int limit, string text);
