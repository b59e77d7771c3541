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
        public Action? afterUpload;
        public Action? beforePainting;
        public Func<Sprite, bool>? uploaded;
        public int lastPainted;
    }

    private static State S => Run.Values<State>();
    private static List<Action> sources => S.sources;

    /// <summary>Paint (and upload) every picture when a scene loads. Hosts that draw set it.</summary>
    public static bool PaintOnLoad { get => S.paintOnLoad; set => S.paintOnLoad = value; }

    /// <summary>Puts a painted picture on the display (the window host's; null without one).</summary>
    public static Action<Sprite>? Uploader { get => S.uploader; set => S.uploader = value; }

    /// <summary>Is the picture on the display already (the window's atlas)? Null: no display.</summary>
    public static Func<Sprite, bool>? Uploaded { get => S.uploaded; set => S.uploaded = value; }

    /// <summary>
    /// Runs before a load paints many pictures (the first one, at start): the window shows the
    /// scene's backdrop at once, painted first, instead of a black window while the rest is painted.
    /// </summary>
    public static Action? BeforePainting { get => S.beforePainting; set => S.beforePainting = value; }

    /// <summary>Pictures a load must paint before <see cref="BeforePainting"/> is worth running.</summary>
    public const int ManyToPaint = 24;

    /// <summary>Runs after a load uploaded its pictures (the window hands memory back then).</summary>
    public static Action? AfterUpload { get => S.afterUpload; set => S.afterUpload = value; }

    /// <summary>
    /// Pictures at least this big (bytes of pixels: the backdrops, panels, banners) keep no copy
    /// of their pixels once uploaded; nothing reads them back in play, and they are painted
    /// again if something does. Small ones stay (the aim line samples a bubble's colour).
    /// </summary>
    public const int ReleaseBytes = 128 * 1024;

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
        // What an earlier load uploaded and let go of needs no painting again.
        var unpainted = all.Where(s => !s.IsPainted && !(Uploaded?.Invoke(s) ?? false)).ToArray();
        LastPainted = unpainted.Length;
        if (unpainted.Length >= ManyToPaint) BeforePainting?.Invoke();
        // Each picture is painted by one worker; painters only read shared art code.
        var workers = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };
        Parallel.ForEach(unpainted, workers, s => _ = s.Image);
        // Tallest first, so the atlas fills its shelves tightly.
        if (Uploader is { } up)
        {
            foreach (var s in all.OrderByDescending(s => s.PixelHeight).ThenByDescending(s => s.PixelWidth)) up(s);
            foreach (var s in all)
                if ((long)s.PixelWidth * s.PixelHeight * 4 >= ReleaseBytes) s.ReleasePixels();
            AfterUpload?.Invoke();
        }
    }

    internal static void OnSceneBuilt()
    {
        if (PaintOnLoad) WarmAll();
    }
}
