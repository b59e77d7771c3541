namespace QuillonDrift.Engine;

/// <summary>
/// Warms the pictures of a scene while it loads, so none is painted or uploaded in the middle
/// of play. The game registers sources that make every picture it can show (bubbles of every
/// kind, effects, icons); loading a scene runs them, paints every picture not yet painted
/// (in parallel) and hands each to the window's uploader. A host that draws nothing leaves
/// <see cref="PaintOnLoad"/> off and pictures stay descriptors.
/// </summary>
public static class Pictures
{
    // Owned by the running host: a new host starts with no sources and paints nothing.
    private sealed class State
    {
        public readonly List<Action> sources = new();
        public bool paintOnLoad;
        public Action<Sprite>? uploader;
        public int lastPainted;
    }

    private static State S => Run.Values<State>();
    private static List<Action> sources => S.sources;

    /// <summary>Paint (and upload) every picture when a scene loads. Hosts that draw set it.</summary>
    public static bool PaintOnLoad { get => S.paintOnLoad; set => S.paintOnLoad = value; }

    /// <summary>Puts a painted picture on the display (the window host's; null without one).</summary>
    public static Action<Sprite>? Uploader { get => S.uploader; set => S.uploader = value; }

    /// <summary>Adds a source: code that makes (without painting) pictures the game may show.</summary>
    public static void AddSource(Action makePictures)
    {
        if (!sources.Contains(makePictures)) sources.Add(makePictures);
    }

    /// <summary>Pictures warmed by the last <see cref="WarmAll"/> that had to be painted then.</summary>
    public static int LastPainted { get => S.lastPainted; private set => S.lastPainted = value; }

    /// <summary>Makes every picture of the sources, paints what is unpainted and uploads everything.</summary>
    public static void WarmAll()
    {
        foreach (var s in sources.ToArray()) s();
        var all = Sprite.All();
        var unpainted = all.Where(s => !s.IsPainted).ToArray();
        LastPainted = unpainted.Length;
        // Each picture is painted by one worker; painters only read shared art code.
        var workers = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };
        Parallel.ForEach(unpainted, workers, s => _ = s.Image);
        // Tallest first, so the atlas fills its shelves tightly.
        if (Uploader is { } up)
            foreach (var s in all.OrderByDescending(s => s.PixelHeight).ThenByDescending(s => s.PixelWidth)) up(s);
    }

    internal static void OnSceneBuilt()
    {
        if (PaintOnLoad) WarmAll();
    }
}
