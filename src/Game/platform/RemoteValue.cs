using System.Text.Json;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>One remote value as it came: a JSON value, or a registered default.</summary>
public readonly struct RemoteValue
{
    private readonly object? value;

    public RemoteValue(object? value) => this.value = value;

    public bool IsMissing => value is null;

    /// <summary>A whole number (a JSON number without fraction, or a registered integer).</summary>
    public bool TryGetLong(out long result)
    {
        switch (value)
        {
            case long l: result = l; return true;
            case int i: result = i; return true;
            case JsonElement { ValueKind: JsonValueKind.Number } e when e.TryGetInt64(out var n): result = n; return true;
            default: result = 0; return false;
        }
    }

    public bool TryGetBool(out bool result)
    {
        switch (value)
        {
            case bool b: result = b; return true;
            case JsonElement { ValueKind: JsonValueKind.True }: result = true; return true;
            case JsonElement { ValueKind: JsonValueKind.False }: result = false; return true;
            default: result = false; return false;
        }
    }

    public bool TryGetString(out string result)
    {
        switch (value)
        {
            case string s: result = s; return true;
            case JsonElement { ValueKind: JsonValueKind.String } e: result = e.GetString() ?? ""; return true;
            default: result = ""; return false;
        }
    }

    /// <summary>What kind of value it is, for warnings (never the value itself).</summary>
    public string KindName => value switch
    {
        null => "nothing",
        JsonElement e => e.ValueKind.ToString().ToLowerInvariant(),
        _ => value.GetType().Name,
    };
}
