using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift;

/// <summary>The settled state of a game, as the headless run reports it.</summary>
public sealed record CellState(int row, int col, string color, string type);
