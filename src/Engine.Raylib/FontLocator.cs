namespace QuillonDrift.Engine.RaylibHost;

/// <summary>
/// Picks the font for the game's texts: the one it ships (content/fonts), the same on every
/// platform, whatever the machine has installed. A font given in QUILLON_FONT is taken when it
/// passes the check; "builtin" there draws with the window library's own font.
/// </summary>
public static class FontLocator
{
    /// <summary>The font the game ships, beside its licence, in the content folder.</summary>
    public const string ShippedName = "DejaVuSans-Bold.ttf";

    /// <summary>QUILLON_FONT=builtin: no TrueType font, the built-in one.</summary>
    public const string BuiltIn = "builtin";

    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "content", "fonts", ShippedName);

    /// <summary>The font file to load; null for the built-in font (asked for, or no usable file).</summary>
    public static string? Find(string? preferred = null)
    {
        foreach (var given in new[] { preferred, Environment.GetEnvironmentVariable("QUILLON_FONT") })
        {
            if (string.IsNullOrEmpty(given)) continue;
            if (given == BuiltIn) return null;
            if (Usable(given, given: true)) return given;
        }
        return Usable(ShippedPath, given: false) ? ShippedPath : null;
    }

    /// <summary>A font file larger than this is not a font for the game's texts.</summary>
    public const long MaxFontBytes = 32L * 1024 * 1024;

    /// <summary>
    /// Whether a font file is whole enough to hand to the native font parser, which trusts its
    /// input and crashes on a damaged file. Null when it is usable, else why not.
    /// </summary>
    public static string? Check(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = RegularFile.ReadBytes(path, MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        if (bytes is null) return "no such file";
        return CheckBytes(bytes);
    }

    internal static string? CheckBytes(byte[] b) => FontCheck.Problem(b);

    private static bool Usable(string path, bool given)
    {
        var problem = Check(path);
        if (problem is null) return true;
        Log.Warning(given
            ? $"Font '{path}' cannot be used ({problem}); using the game's own font instead."
            : $"The game's font '{path}' cannot be used ({problem}); text uses the built-in font.");
        return false;
    }

    /// <summary>ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x2716, 0x25B6, 0x25C0, 0x266A, 0x221E, 0x00D7,
        });
        // The multiplication sign 0x00D7 is listed above and also lies in the 160 to 255 range, so
        // duplicates have to go.
        return list.Distinct().ToArray();
    }
}
