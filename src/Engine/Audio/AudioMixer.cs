namespace QuillonDrift.Engine;

/// <summary>
/// A mixer whose exposed float parameters are gains in decibels: a source routed through
/// it is scaled by the product of all of them. -80 dB or less is silence. A parameter is
/// exposed by setting it (or up front with <see cref="Expose"/>).
/// </summary>
public sealed class AudioMixer
{
    public const float SilenceDb = -80f;
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    public string name { get; }

    public AudioMixer(string name = "Master") => this.name = name;

    public void Expose(string parameter, float db = 0f) => parameters.TryAdd(parameter, db);

    /// <summary>Sets a parameter in dB; false for a value that is not a number.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (float.IsNaN(db)) return false;
        parameters[parameter] = db;
        return true;
    }

    public bool GetFloat(string parameter, out float db) => parameters.TryGetValue(parameter, out db);

    /// <summary>Back to 0 dB (the parameter is no longer exposed).</summary>
    public bool ClearFloat(string parameter) => parameters.Remove(parameter);

    /// <summary>Linear gain applied to playback.</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            foreach (var db in parameters.Values) g *= DbToLinear(db);
            return g;
        }
    }

    public static float DbToLinear(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, Math.Min(db, 20f) / 20f);

    public static float LinearToDb(float linear) => linear <= 1e-4f ? SilenceDb : 20f * MathF.Log10(linear);
}
