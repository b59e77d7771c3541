using System.Text.Json;
using System.Text.Json.Serialization;

namespace QuillonDrift;

// Every JSON the game reads or writes goes through these generated serialisers. The reflection
// serialiser emits dynamic methods at run time, and their clean-up by the finalizer took the
// Windows build down under Wine (write-xor-execute); generated code needs none of that, and the
// ahead-of-time build keeps working.

/// <summary>The state JSON of a headless run: indented, every field written, "\n" on every platform.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never, NewLine = "\n")]
[JsonSerializable(typeof(GameStateReport))]
// The stored values in "prefs" are boxed: each kind the store holds is written by its own serialiser.
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
internal sealed partial class StateJson : JsonSerializerContext;

/// <summary>The item catalogue: comments and trailing commas allowed, an unknown field refused.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(QuillonDrift.Level.ItemCatalogue.CatalogueFile))]
internal sealed partial class CatalogueJson : JsonSerializerContext;

/// <summary>The coin packs' product list, strictly: exact names, numbers as numbers, shallow.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = false, MaxDepth = 8, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(QuillonDrift.Services.IAP.MoneyProductList))]
internal sealed partial class ProductListJson : JsonSerializerContext;
