using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift;

public sealed record GameStateReport(
    string state, int score, int stars, int movesLeft, int targetCount, int targetTotal,
    IReadOnlyList<CellState> cells, IReadOnlyDictionary<string, object> prefs, int level, int seed,
    QuillonDrift.Mechanics.PowerupState powerups,
    IReadOnlyList<string> panels)
{
    public string scene { get; init; } = "";
    public int lives { get; init; }
    public int gems { get; init; }
    public int openLevel { get; init; }
    /// <summary>The language the texts are in ("en", "de", "fr", "es", "pt-BR").</summary>
    public string language { get; init; } = "en";
    /// <summary>The map's levels, in the map scene only.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyList<MapLevelState>? levels { get; init; }
    /// <summary>The level editor's level and its last message or verdict, in the editor scene only.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public QuillonDrift.Editor.EditorReport? editor { get; init; }
    /// <summary>While a gamepad is in use: the name of the button (or map level) its focus ring stands on.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? focus { get; init; }
}
