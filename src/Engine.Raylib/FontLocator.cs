namespace QuillonDrift.Engine.RaylibHost;

/// <summary>Finds a TTF font on the machine: the game's content first, then common system places.</summary>
public static class FontLocator
{
    public static readonly string[] SystemCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    };

    public static string? Find(string? preferred = null)
    {
        if (!string.IsNullOrEmpty(preferred) && File.Exists(preferred)) return preferred;
        var env = Environment.GetEnvironmentVariable("QUILLON_FONT");
        if (!string.IsNullOrEmpty(env) && File.Exists(env)) return env;
        foreach (var dir in new[] { Path.Combine(AppContext.BaseDirectory, "content", "fonts"), Path.Combine(AppContext.BaseDirectory, "fonts") })
        {
            if (!Directory.Exists(dir)) continue;
            var ttf = Directory.GetFiles(dir, "*.ttf").OrderBy(f => f, StringComparer.Ordinal).ToArray();
            var bold = ttf.FirstOrDefault(f => Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase));
            if (bold is not null) return bold;
            if (ttf.Length > 0) return ttf[0];
        }
        foreach (var c in SystemCandidates) if (File.Exists(c)) return c;
        if (Directory.Exists("/usr/share/fonts"))
        {
            try
            {
                var any = Directory.EnumerateFiles("/usr/share/fonts", "*.ttf", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList();
                return any.FirstOrDefault(f => Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase) && !Path.GetFileName(f).Contains("Oblique", StringComparison.OrdinalIgnoreCase))
                    ?? any.FirstOrDefault();
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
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
        return list.Distinct().ToArray();
    }
}
