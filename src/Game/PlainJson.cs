using System.Text.Json;
using System.Text.Json.Serialization;

namespace QuillonDrift;

/// <summary>Small plain files of the data folder (ids, level names, the remote values in a replay) and the solver's result line.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(QuillonDrift.Solver.SolverResult))]
public sealed partial class PlainJson : JsonSerializerContext;
