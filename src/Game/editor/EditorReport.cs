using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Scenes;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.UI;

namespace QuillonDrift.Editor;

/// <summary>The editor's part of the headless state JSON.</summary>
public sealed record EditorReport(int? number, string name, bool dirty, int mode, string goal, int rows, int limit, int colours,
    int[] stars, int[] powerups, int selected, string text, string? message, EditorVerdictReport? solver);
