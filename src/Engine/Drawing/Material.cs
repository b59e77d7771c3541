namespace QuillonDrift.Engine;

/// <summary>
/// Named float and colour parameters of a renderer. The drawing reads "_Alpha" (multiplies
/// the renderer's alpha) and "_FillAmount" (fraction of a sprite shown from the left);
/// any other name is kept for the game to read back.
/// </summary>
public sealed class Material
{
    public const string Alpha = "_Alpha";
    public const string FillAmount = "_FillAmount";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public string name { get; set; }

    public Material(string name = "Default") => this.name = name;

    public void SetFloat(string property, float value) => floats[property] = value;

    /// <summary>The value, or 0 when never set.</summary>
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;

    public bool TryGetFloat(string property, out float value) => floats.TryGetValue(property, out value);

    public void SetColor(string property, Color value) => colors[property] = value;
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.white;

    public bool HasProperty(string property) => floats.ContainsKey(property) || colors.ContainsKey(property);

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>Alpha factor the drawing applies: "_Alpha" clamped to 0..1, 1 when unset.</summary>
    internal float AlphaFactor => floats.TryGetValue(Alpha, out var a) ? Math.Clamp(a, 0f, 1f) : 1f;

    internal float FillFactor => floats.TryGetValue(FillAmount, out var f) ? Math.Clamp(f, 0f, 1f) : 1f;

    internal Color Tint => colors.TryGetValue("_Color", out var c) ? c : Color.white;
}
