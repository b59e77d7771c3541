using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = QuillonDrift.Engine.Color;
using RColor = Raylib_cs.Color;

namespace QuillonDrift.Engine.RaylibHost;

/// <summary>
/// Paints a draw list onto the 540 x 960 surface: world commands through the camera
/// (y up), screen commands as they are (origin top-left). Sprites become textures once
/// per sprite id, premultiplied and mipmapped so they stay clean when scaled down.
/// </summary>
internal sealed unsafe class RaylibPainter : IDisposable
{
    private const float W = Screen.ReferenceWidth, H = Screen.ReferenceHeight;
    private const int PageSize = 1024, Pad = 2;

    private sealed class Page(Texture2D texture, int width, int height)
    {
        public readonly Texture2D Texture = texture;
        public readonly int Width = width, Height = height;
        public int X, ShelfY, ShelfH;
    }

    private readonly record struct Slot(int Page, float X, float Y, float Width, float Height);

    private readonly List<Page> pages = new();
    private readonly Dictionary<int, Slot> slots = new();
    private uint whiteTexture;
    private Vector2 whiteUv;
    private readonly Dictionary<int, bool> opaque = new();
    private readonly DrawList lastPrefix = new(), bakeKey = new();
    private RenderTexture2D bake;
    private bool hasBake, useBake;
    private int bakeW, bakeH, prefixCount;
    /// <summary>
    /// The baked picture reaches this far (reference pixels) past each edge of the frame, so a
    /// camera that shakes (a burst, a power-up) still draws the background as one copy, moved.
    /// </summary>
    private const float BakeMargin = 24f;
    private int bakeMargin, bakeMarginY, shiftX, shiftY;
    private bool bakeScrolls;
    /// <summary>
    /// How far a scrolling camera may move (reference pixels, up or down) before the still world
    /// is baked again: the draw list's world is culled on a grid of the same step
    /// (<see cref="DrawCollector.ScrollStepShare"/>), so within it the baked commands stay the same.
    /// </summary>
    private const float ScrollReach = H * DrawCollector.ScrollStepShare;
    private float bakePpuScale;
    private Font[]? loadedFonts;
    private bool loadedTtf;
    /// <summary>
    /// The glyph atlases, made at the first text: a start shows the scene's backdrop (no text)
    /// before three sizes of every glyph are rasterised.
    /// </summary>
    private Font[] fonts => loadedFonts ?? MakeFonts();
    private bool ttf { get { _ = fonts; return loadedTtf; } }
    private Texture2D? builtinTexture;
    private BlendMode blend = BlendMode.Alpha;

    public string? FontFile { get; }
    public bool HasTrueTypeFont => ttf;
    /// <summary>Pictures uploaded so far.</summary>
    public int TextureCount => slots.Count;

    /// <summary>Atlas pages (textures) holding them.</summary>
    public int PageCount => pages.Count;

    /// <summary>What the pictures hold in the driver's memory, for the frame statistics' summary.</summary>
    public string MemoryReport()
    {
        const double mb = 1048576.0;
        long atlas = 0, glyphs = 0, targets = 0;
        foreach (var pg in pages) atlas += 4L * pg.Width * pg.Height;
        if (loadedFonts is not null && loadedTtf)
            foreach (var f in loadedFonts) glyphs += (f.Texture.Format == PixelFormat.UncompressedGrayscale ? 1L : 2L) * f.Texture.Width * f.Texture.Height;
        if (hasBake) targets += 4L * bake.Texture.Width * bake.Texture.Height;
        if (hasDeep) targets += 4L * deep.Texture.Width * deep.Texture.Height;
        if (hasLabelPage) targets += 4L * labelPage.Texture.Width * labelPage.Texture.Height;
        if (hasFrame) targets += 4L * frame.Texture.Width * frame.Texture.Height;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{slots.Count} in {pages.Count} atlas pages {atlas / mb:F1} MB, glyphs {(loadedTtf ? loadedFonts!.Length : 0)} sizes {glyphs / mb:F1} MB, baked pictures {targets / mb:F1} MB");
    }

    public RaylibPainter(string? fontPath)
    {
        FontFile = FontLocator.Find(fontPath);
    }

    private Font[] MakeFonts()
    {
        var list = new List<Font>();
        if (FontFile is not null)
        {
            var cps = FontLocator.Codepoints();
            foreach (int size in new[] { 24, 48, 96 })
            {
                var f = LoadFontEx(FontFile, size, cps, cps.Length);
                if (!IsFontValid(f) || f.GlyphCount == 0) { foreach (var loaded in list) UnloadFont(loaded); list.Clear(); break; }
                var premultiplied = GlyphCopy(f.Texture, UsedRows(f));
                UnloadTexture(f.Texture);
                f.Texture = premultiplied;
                DropGlyphImages(f);
                SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                list.Add(f);
            }
        }
        loadedTtf = list.Count > 0;
        if (!loadedTtf)
        {
            if (FontFile is not null) Log.Warning($"Font '{FontFile}' could not be loaded; text uses the built-in font.");
            else Log.Info("Text uses the built-in font.");
            // The library's own font keeps its texture (the library frees it); text draws with a
            // premultiplied copy like every other picture. Drawn straight, its clear texels are
            // white and every letter a white block.
            var builtin = GetFontDefault();
            builtinTexture = PremultipliedCopy(builtin.Texture);
            builtin.Texture = builtinTexture.Value;
            list.Add(builtin);
        }
        loadedFonts = list.ToArray();
        return loadedFonts;
    }

    /// <summary>
    /// Before a frame is painted (outside any drawing pass): when the frame's static bottom
    /// (its leading run of "Background" layer commands) is the same as in the frame before,
    /// it is baked into one picture at the window's size, drawn from then on as one copy until
    /// it changes or the window is resized.
    /// </summary>
    public void Prepare(DrawList list, Letterbox box)
    {
        PrepareLabels(list, box.Scale);
        var cmds = list.Commands;
        int n = 0;
        while (n < cmds.Count && cmds[n].SortingLayer <= list.StaticThroughLayer && !cmds[n].Screen) n++;
        prefixCount = n;
        useBake = false;
        if (n >= 2)
        {
            int w = Math.Max(1, (int)MathF.Round(box.Width)), h = Math.Max(1, (int)MathF.Round(box.Height));
            shiftX = shiftY = 0;
            bool fits = hasBake && bakeW == w && bakeH == h && bakeScrolls == list.Scrolls;
            if (fits && SamePrefix(bakeKey, list, n)) useBake = true;
            else if (fits && MovedPrefix(list, n)) useBake = true;
            else if (SamePrefix(lastPrefix, list, n) || (list.Scrolls && SameCommands(lastPrefix, list, n)))
            {
                // A still world seen through a scrolling camera is baked at once where the camera is now.
                Bake(list, n, w, h, box.Scale);
                useBake = true;
            }
        }
        KeepPrefix(lastPrefix, list, n);
        PrepareDeep(list, box);
    }

    // ---------- the still part of the frame above the background ----------
    // What stands still for a while under what moves (the board under the aim dots, the game
    // and the dialog under a turning sunburst) is baked into a second picture at the window's
    // size: a repaint of the moving part then copies it and draws only what lies above.

    /// <summary>Seconds the leading part of the frame must stay the same before it is baked.</summary>
    private const double DeepStill = 0.5;
    /// <summary>A still part this much longer than the background (commands) is worth a picture of its own.</summary>
    private const int DeepMinimum = 8;
    private RenderTexture2D deep;
    private bool hasDeep, useDeep;
    private int deepW, deepH, deepCount, stillCount = -1;
    private double stillSince;
    private readonly DrawList deepKey = new(), lastFrame = new();

    /// <summary>Times the still part above the background was baked.</summary>
    public long DeepBakes { get; private set; }

    private void PrepareDeep(DrawList list, Letterbox box)
    {
        int w = Math.Max(1, (int)MathF.Round(box.Width)), h = Math.Max(1, (int)MathF.Round(box.Height));
        double now = GetTime();
        int common = CommonPrefix(lastFrame, list);
        // The part that stayed the same through a whole window of time is what stood still.
        if (stillCount < 0) { stillCount = common; stillSince = now; }
        else stillCount = Math.Min(stillCount, common);
        useDeep = hasDeep && deepW == w && deepH == h && deepCount > prefixCount && deepCount <= list.Commands.Count
            && CommonPrefix(deepKey, list) >= deepCount;
        if (now - stillSince >= DeepStill)
        {
            if (!useDeep && stillCount >= prefixCount + DeepMinimum)
            {
                BakeDeep(list, stillCount, w, h, box.Scale);
                useDeep = true;
            }
            stillCount = -1;
        }
        lastFrame.CopyFrom(list);
    }

    /// <summary>How many leading commands two frames share (none of the world's when the camera differs).</summary>
    private static int CommonPrefix(DrawList a, DrawList b)
    {
        bool sameView = a.CameraPosition == b.CameraPosition && a.CameraHalfHeight == b.CameraHalfHeight && a.ClearColor == b.ClearColor;
        int n = Math.Min(a.Commands.Count, b.Commands.Count), i = 0;
        for (; i < n; i++)
        {
            var c = b.Commands[i];
            if (!c.Screen && !sameView) break;
            if (!a.Commands[i].Equals(c)) break;
        }
        return i;
    }

    private void BakeDeep(DrawList list, int n, int w, int h, float scale)
    {
        if (!hasDeep || deepW != w || deepH != h)
        {
            if (hasDeep) UnloadRenderTexture(deep);
            deep = LoadColorTarget(w, h);
            Sampled(deep.Texture, TextureFilter.Point);
            hasDeep = true;
            deepW = w; deepH = h;
        }
        BeginTextureMode(deep);
        ClearBackground(Opaque(list.ClearColor));
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale, scale, 1f);
        blend = BlendMode.Alpha;
        useDeep = false;
        int first = DrawBase(list);
        if (first < n) DrawRange(list, first, n);
        SetBlend(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
        EndTextureMode();
        deepKey.Commands.Clear();
        for (int i = 0; i < n; i++) deepKey.Commands.Add(list.Commands[i]);
        deepKey.ClearColor = list.ClearColor;
        deepKey.CameraPosition = list.CameraPosition;
        deepKey.CameraHalfHeight = list.CameraHalfHeight;
        deepCount = n;
        DeepBakes++;
    }

    /// <summary>The same commands (world commands are in world units: the camera does not change them).</summary>
    private static bool SameCommands(DrawList key, DrawList list, int n)
    {
        if (key.Commands.Count != n || key.ClearColor != list.ClearColor || key.CameraHalfHeight != list.CameraHalfHeight) return false;
        var cmds = list.Commands;
        for (int i = 0; i < n; i++)
            if (!key.Commands[i].Equals(cmds[i])) return false;
        return true;
    }

    /// <summary>A render target with a colour texture only: 2D needs no depth buffer (it would be as big again).</summary>
    /// <summary>How a picture is read: its filter, and clamped at its edges (no wrapping round).</summary>
    private static void Sampled(Texture2D texture, TextureFilter filter)
    {
        SetTextureFilter(texture, filter);
        SetTextureWrap(texture, TextureWrap.Clamp);
    }

    internal static RenderTexture2D LoadColorTarget(int w, int h)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0) return LoadRenderTexture(w, h);
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (ok) return rt;
        UnloadRenderTexture(rt);
        return LoadRenderTexture(w, h);
    }

    /// <summary>Bakes made so far (one per change of the static bottom or of the window size).</summary>
    public long Bakes { get; private set; }

    private static bool SamePrefix(DrawList key, DrawList list, int n)
    {
        if (key.Commands.Count != n || key.ClearColor != list.ClearColor) return false;
        var cmds = list.Commands;
        bool world = false;
        for (int i = 0; i < n; i++)
        {
            if (!cmds[i].Screen) world = true;
            if (!key.Commands[i].Equals(cmds[i])) return false;
        }
        return !world || (key.CameraPosition == list.CameraPosition && key.CameraHalfHeight == list.CameraHalfHeight);
    }

    /// <summary>
    /// The baked commands, all in the world, seen through a camera moved by less than the bake's
    /// margin: the bake is drawn moved by whole pixels (<see cref="shiftX"/>, <see cref="shiftY"/>).
    /// </summary>
    private bool MovedPrefix(DrawList list, int n)
    {
        if (bakeKey.Commands.Count != n || bakeKey.ClearColor != list.ClearColor || bakeKey.CameraHalfHeight != list.CameraHalfHeight) return false;
        var cmds = list.Commands;
        for (int i = 0; i < n; i++)
            if (cmds[i].Screen || !bakeKey.Commands[i].Equals(cmds[i])) return false;
        var d = (list.CameraPosition - bakeKey.CameraPosition) * bakePpuScale;
        int sx = (int)MathF.Round(d.X), sy = (int)MathF.Round(-d.Y);
        if (Math.Abs(sx) >= bakeMargin || Math.Abs(sy) >= bakeMarginY) return false;
        shiftX = sx; shiftY = sy;
        return true;
    }

    private static void KeepPrefix(DrawList key, DrawList list, int n)
    {
        key.Commands.Clear();
        for (int i = 0; i < n; i++) key.Commands.Add(list.Commands[i]);
        key.ClearColor = list.ClearColor;
        key.CameraPosition = list.CameraPosition;
        key.CameraHalfHeight = list.CameraHalfHeight;
    }

    private void Bake(DrawList list, int n, int w, int h, float scale)
    {
        int m = (int)MathF.Ceiling(BakeMargin * scale);
        int my = list.Scrolls ? (int)MathF.Ceiling((BakeMargin + ScrollReach) * scale) : m;
        if (!hasBake || bakeW != w || bakeH != h || bakeMargin != m || bakeMarginY != my)
        {
            if (hasBake) UnloadRenderTexture(bake);
            bake = LoadColorTarget(w + 2 * m, h + 2 * my);
            bakeMargin = m;
            bakeMarginY = my;
            // Drawn pixel for pixel: no filtering needed.
            Sampled(bake.Texture, TextureFilter.Point);
            hasBake = true;
            bakeW = w; bakeH = h;
        }
        BeginTextureMode(bake);
        ClearBackground(Opaque(list.ClearColor));
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(m, my, 0f);
        Rlgl.Scalef(scale, scale, 1f);
        blend = BlendMode.Alpha;
        cullMargin = BakeMargin;
        cullMarginY = my / scale;
        DrawRange(list, 0, n);
        cullMargin = cullMarginY = 0f;
        SetBlend(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
        EndTextureMode();
        KeepPrefix(bakeKey, list, n);
        bakeScrolls = list.Scrolls;
        bakePpuScale = H / (2f * Math.Max(list.CameraHalfHeight, 1e-3f)) * scale;
        shiftX = shiftY = 0;
        Bakes++;
    }

    /// <summary>
    /// Paints the list into the current target (the window or a render texture of
    /// <paramref name="targetW"/> x <paramref name="targetH"/>) inside <paramref name="box"/>:
    /// reference pixels are scaled to the box, nothing outside it is touched. What an opaque
    /// full-frame picture hides is not drawn, nor anything outside the frame.
    /// </summary>
    /// <summary>The glyphs premultiplied like every other picture, so text and sprites share one blend mode.</summary>
    /// <summary>
    /// The font keeps every glyph's own picture beside the atlas (1.6 MB for the three sizes);
    /// text is drawn from the atlas alone, so they go. Unloading the font frees nothing twice.
    /// </summary>
    private static void DropGlyphImages(Font f)
    {
        for (int i = 0; i < f.GlyphCount; i++)
        {
            ref var glyph = ref f.Glyphs[i];
            if (glyph.Image.Data == null) continue;
            UnloadImage(glyph.Image);
            glyph.Image = default;
        }
    }

    /// <summary>The rows of a font's atlas its glyphs use (the library rounds the atlas up to a power of two).</summary>
    private static int UsedRows(Font f)
    {
        float bottom = 1;
        for (int i = 0; i < f.GlyphCount; i++) bottom = Math.Max(bottom, f.Recs[i].Y + f.Recs[i].Height);
        return Math.Min(f.Texture.Height, (int)MathF.Ceiling(bottom) + 2);
    }

    /// <summary>
    /// A font's atlas premultiplied. Its glyphs are white, so premultiplied every channel is the
    /// coverage: one byte a texel, read back as (c, c, c, c) by the texture's swizzle (half of
    /// grey + alpha). Where the swizzle cannot be set, or a texel is not plain white, grey + alpha stays.
    /// </summary>
    private static Texture2D GlyphCopy(Texture2D source, int rows)
    {
        var setParameters = TexParameteriv();
        if (setParameters == null) return PremultipliedCopy(source, rows);
        var image = LoadImageFromTexture(source);
        if (rows > 0 && rows < image.Height) ImageCrop(ref image, new Rectangle(0, 0, image.Width, rows));
        ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        var px = (byte*)image.Data;
        int texels = image.Width * image.Height;
        var coverage = new byte[texels];
        bool white = true;
        for (int i = 0; i < texels && white; i++)
        {
            byte g = px[2 * i], a = px[2 * i + 1];
            coverage[i] = a;
            white = a == 0 || g == 255;
        }
        if (!white)
        {
            UnloadImage(image);
            return PremultipliedCopy(source, rows);
        }
        Texture2D tex;
        fixed (byte* data = coverage)
            tex = new Texture2D
            {
                Id = Rlgl.LoadTexture(data, image.Width, image.Height, PixelFormat.UncompressedGrayscale, 1),
                Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale,
            };
        UnloadImage(image);
        const int Texture2DTarget = 0x0DE1, SwizzleRgba = 0x8E46, Red = 0x1903;
        int* swizzle = stackalloc int[] { Red, Red, Red, Red };
        Rlgl.EnableTexture(tex.Id);
        setParameters(Texture2DTarget, SwizzleRgba, swizzle);
        Rlgl.DisableTexture();
        return tex;
    }

    /// <summary>glTexParameteriv as the window library loaded it, or null where it does not show it.</summary>
    private static delegate* unmanaged<int, int, int*, void> TexParameteriv()
    {
        try
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
            // The library's GL loader keeps every entry point in an exported variable.
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glad_glTexParameteriv", out var slot)) return null;
            return (delegate* unmanaged<int, int, int*, void>)*(IntPtr*)slot;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private static Texture2D PremultipliedCopy(Texture2D source, int rows = 0)
    {
        // White glyphs: premultiplied, the grey is the coverage. Kept as grey + alpha (two bytes a texel).
        var image = LoadImageFromTexture(source);
        if (rows > 0 && rows < image.Height) ImageCrop(ref image, new Rectangle(0, 0, image.Width, rows));
        ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        var px = (byte*)image.Data;
        int n = image.Width * image.Height * 2;
        for (int i = 0; i < n; i += 2) px[i] = (byte)((px[i] * px[i + 1] + 127) / 255);
        var tex = LoadTextureFromImage(image);
        UnloadImage(image);
        return tex;
    }

    public void Paint(DrawList list, Letterbox box, int targetW, int targetH)
    {
        var cmds = list.Commands;
        Rlgl.DisableBackfaceCulling();
        bool scissor = box.X > 0.5f || box.Y > 0.5f || box.Width < targetW - 0.5f || box.Height < targetH - 0.5f;
        if (scissor) BeginScissorMode((int)MathF.Round(box.X), (int)MathF.Round(box.Y), (int)MathF.Round(box.Width), (int)MathF.Round(box.Height));
        Rlgl.PushMatrix();
        Rlgl.Translatef(box.X, box.Y, 0f);
        Rlgl.Scalef(box.Scale, box.Scale, 1f);
        blend = BlendMode.Alpha;
        lastTexture = 0;

        int first = DrawBase(list);
        DrawRange(list, first, cmds.Count);
        SetBlend(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        if (scissor) EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    // ---------- the frame kept between frames, repainted where it changed ----------

    /// <summary>An axis-aligned box in reference pixels.</summary>
    private readonly record struct RectF(float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(in RectF o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    }

    // Tiles of 20 pixels: smaller ones repaint no less, bigger ones repaint much around a small change.
    private const int Tile = 20, TilesX = (int)W / Tile, TilesY = (int)H / Tile;
    /// <summary>Above this share of the frame changed, the whole frame is painted again.</summary>
    private const float FullRepaintShare = 0.55f;

    private RenderTexture2D frame;
    private bool hasFrame, frameValid;
    private int frameW, frameH;
    private readonly DrawList shown = new();
    private RectF[] shownBounds = new RectF[256], bounds = new RectF[256];
    private readonly Dictionary<DrawCommand, int> shownCounts = new(256);
    private readonly bool[] dirtyTiles = new bool[TilesX * TilesY];
    private readonly List<RectF> dirtyRects = new(32);
    private long shownBakes = -1, shownDeepBakes = -1;
    private bool shownUseBake, shownUseDeep;

    /// <summary>Frames painted whole, and frames where only the changed regions were.</summary>
    public long FullPaints { get; private set; }
    public long PartialPaints { get; private set; }

    /// <summary>
    /// Paints the list into the frame kept at the window's size: everything when the frame is
    /// new, the window was resized, the camera or the baked background changed or most of it
    /// moved; otherwise only the regions where a command appeared, went or changed, each
    /// clipped and drawn with what touches it. Call after <see cref="Prepare"/>, outside any
    /// drawing pass. True: <see cref="ShowFrame"/> puts the kept frame in the window; false:
    /// most of it changed, and the caller paints the list straight into the window instead.
    /// </summary>
    public bool PaintFrame(DrawList list, Letterbox box)
    {
        int w = Math.Max(1, (int)MathF.Round(box.Width)), h = Math.Max(1, (int)MathF.Round(box.Height));
        if (!hasFrame || frameW != w || frameH != h)
        {
            if (hasFrame) UnloadRenderTexture(frame);
            frame = LoadColorTarget(w, h);
            Sampled(frame.Texture, TextureFilter.Point);
            hasFrame = true;
            frameW = w; frameH = h;
            frameValid = false;
        }
        var cmds = list.Commands;
        if (bounds.Length < cmds.Count) bounds = new RectF[Math.Max(cmds.Count, bounds.Length * 2)];
        float ppu = H / (2f * Math.Max(list.CameraHalfHeight, 1e-3f));
        for (int i = 0; i < cmds.Count; i++) bounds[i] = BoundsOf(cmds[i], list.CameraPosition, ppu);

        // A change of most of the frame (or of the camera or the baked background) is painted
        // straight into the window, one pass; the kept frame is brought up to date once things
        // are calm again, and from then on only the changed regions are repainted into it.
        bool big = shown.Commands.Count == 0 || shown.ClearColor != list.ClearColor || shown.CameraPosition != list.CameraPosition
            || shown.CameraHalfHeight != list.CameraHalfHeight || shownBakes != Bakes || shownUseBake != useBake
            || shownDeepBakes != DeepBakes || shownUseDeep != useDeep;
        if (!big) big = !FindDirty(list);
        var inner = new Letterbox(0, 0, box.Scale);
        bool kept = !big;
        LastPaintedShare = big || !frameValid ? 1f : DirtyShare();
        if (big) frameValid = false;
        else
        {
            bool whole = !frameValid;
            BeginTextureMode(frame);
            if (whole)
            {
                Paint(list, inner, w, h);
                FullPaints++;
            }
            else if (dirtyRects.Count > 0)
            {
                if (onePass) PaintRegions(list, inner, w, h, null);
                else foreach (var r in dirtyRects) PaintRegion(list, inner, r);
                PartialPaints++;
            }
            EndTextureMode();
            if (VerifyPartialPaints && !whole) CheckAgainstFull(list, inner, w, h);
            frameValid = true;
        }

        shown.CopyFrom(list);
        if (shownBounds.Length < cmds.Count) shownBounds = new RectF[bounds.Length];
        Array.Copy(bounds, shownBounds, cmds.Count);
        shownBakes = Bakes;
        shownUseBake = useBake;
        shownDeepBakes = DeepBakes;
        shownUseDeep = useDeep;
        if (big) DirectPaints++;
        return kept;
    }

    /// <summary>Share of the frame's pixels the last paint of the window or the kept frame painted again.</summary>
    public float LastPaintedShare { get; private set; }

    /// <summary>Draw calls sent so far (a change of picture, blend or clip starts a new one).</summary>
    public long DrawCalls { get; private set; }

    private uint lastTexture;

    /// <summary>Counts a new draw call when the picture drawn from changes.</summary>
    private void Uses(uint texture)
    {
        if (texture == lastTexture) return;
        lastTexture = texture;
        DrawCalls++;
    }

    private float DirtyShare()
    {
        float a = 0f;
        foreach (var r in dirtyRects) a += (r.X1 - r.X0) * (r.Y1 - r.Y0);
        return a / (W * H);
    }

    /// <summary>A rectangle of window pixels, origin top-left.</summary>
    public readonly record struct PixelRect(int X, int Y, int Width, int Height);

    private readonly List<PixelRect> damage = new(32);
    private bool windowValid;

    /// <summary>
    /// With a back buffer that keeps its pixels between frames (<see cref="SubBufferPresenter"/>):
    /// paints the list straight into the window, inside its drawing pass, after
    /// <see cref="Prepare"/>. Everything when <paramref name="whole"/> is asked for (a new or
    /// resized window), the camera or the baked background changed, or most of the frame did;
    /// otherwise only the regions that changed since the frame before. Returns the window
    /// rectangles painted, to be shown.
    /// </summary>
    public List<PixelRect> PaintWindow(DrawList list, Letterbox box, int windowW, int windowH, bool whole)
    {
        var cmds = list.Commands;
        if (bounds.Length < cmds.Count) bounds = new RectF[Math.Max(cmds.Count, bounds.Length * 2)];
        float ppu = H / (2f * Math.Max(list.CameraHalfHeight, 1e-3f));
        for (int i = 0; i < cmds.Count; i++) bounds[i] = BoundsOf(cmds[i], list.CameraPosition, ppu);

        whole = whole || !windowValid || shown.Commands.Count == 0 || shown.ClearColor != list.ClearColor || shown.CameraPosition != list.CameraPosition
            || shown.CameraHalfHeight != list.CameraHalfHeight || shownBakes != Bakes || shownUseBake != useBake
            || shownDeepBakes != DeepBakes || shownUseDeep != useDeep;
        if (!whole) whole = !FindDirty(list);
        damage.Clear();
        if (whole)
        {
            bool bars = box.X > 0.5f || box.Y > 0.5f || box.Width < windowW - 0.5f || box.Height < windowH - 0.5f;
            if (bars) ClearBackground(RColor.Black);
            Paint(list, box, windowW, windowH);
            damage.Add(new PixelRect(0, 0, windowW, windowH));
            FullPaints++;
            LastPaintedShare = 1f;
            if (useBake && (shiftX != 0 || shiftY != 0))
            {
                MovedBakePaints++;
                if (VerifyPartialPaints) CheckWindowAgainstFull(list, box, windowW, windowH, withoutBake: true);
            }
        }
        else if (dirtyRects.Count > 0)
        {
            if (onePass) PaintRegions(list, box, windowW, windowH, damage);
            else foreach (var r in dirtyRects) damage.Add(PaintRegion(list, box, r));
            PartialPaints++;
            LastPaintedShare = DirtyShare();
            if (VerifyPartialPaints) CheckWindowAgainstFull(list, box, windowW, windowH);
        }
        windowValid = true;

        shown.CopyFrom(list);
        if (shownBounds.Length < cmds.Count) shownBounds = new RectF[bounds.Length];
        Array.Copy(bounds, shownBounds, cmds.Count);
        shownBakes = Bakes;
        shownUseBake = useBake;
        shownDeepBakes = DeepBakes;
        shownUseDeep = useDeep;
        return damage;
    }

    /// <summary>The window's back buffer no longer holds the last frame (resized, or painted by other means).</summary>
    public void ForgetWindow() => windowValid = false;

    /// <summary>Whole frames whose background was the bake moved with a shaking camera.</summary>
    public long MovedBakePaints { get; private set; }

    /// <summary>Compares the window with the frame painted whole (<paramref name="withoutBake"/>: and its background drawn afresh, not from the bake).</summary>
    private void CheckWindowAgainstFull(DrawList list, Letterbox box, int w, int h, bool withoutBake = false)
    {
        Rlgl.DrawRenderBatchActive();
        var a = LoadImageFromScreen();
        var check = LoadRenderTexture(w, h);
        BeginTextureMode(check);
        bool bars = box.X > 0.5f || box.Y > 0.5f || box.Width < w - 0.5f || box.Height < h - 0.5f;
        if (bars) ClearBackground(RColor.Black);
        bool baked = useBake, deepBaked = useDeep;
        if (withoutBake) useBake = useDeep = false;
        Paint(list, box, w, h);
        useBake = baked;
        useDeep = deepBaked;
        EndTextureMode();
        var b = LoadImageFromTexture(check.Texture);
        // A render target's rows run from the bottom, the screen's copy from the top.
        ImageFlipVertical(ref b);
        ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
        ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
        long bad = 0;
        if (a.Width == b.Width && a.Height == b.Height)
        {
            var pa = (byte*)a.Data; var pb = (byte*)b.Data;
            for (int i = 0; i < w * h * 4; i += 4)
                if (Math.Abs(pa[i] - pb[i]) > 6 || Math.Abs(pa[i + 1] - pb[i + 1]) > 6 || Math.Abs(pa[i + 2] - pb[i + 2]) > 6) bad++;
        }
        else bad = (long)w * h;
        UnloadImage(a); UnloadImage(b);
        UnloadRenderTexture(check);
        if (bad > 0) Log.Warning(withoutBake ? $"The moved background differs from one drawn afresh in {bad} pixels." : $"Partial repaint differs from a whole one in {bad} pixels.");
        PartialPaintMismatches += bad;
    }

    /// <summary>Frames painted straight into the window (most of the frame changed).</summary>
    public long DirectPaints { get; private set; }

    /// <summary>A developer check: every frame repainted in parts is compared with the same frame painted whole.</summary>
    public bool VerifyPartialPaints { get; set; }

    /// <summary>Pixels that differed (by more than rounding) between a partial paint and a whole one, summed.</summary>
    public long PartialPaintMismatches { get; private set; }

    private void CheckAgainstFull(DrawList list, Letterbox inner, int w, int h)
    {
        var check = LoadRenderTexture(w, h);
        BeginTextureMode(check);
        Paint(list, inner, w, h);
        EndTextureMode();
        var a = LoadImageFromTexture(frame.Texture);
        var b = LoadImageFromTexture(check.Texture);
        ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
        ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
        var pa = (byte*)a.Data; var pb = (byte*)b.Data;
        long bad = 0;
        for (int i = 0; i < w * h * 4; i += 4)
            if (Math.Abs(pa[i] - pb[i]) > 6 || Math.Abs(pa[i + 1] - pb[i + 1]) > 6 || Math.Abs(pa[i + 2] - pb[i + 2]) > 6) bad++;
        UnloadImage(a); UnloadImage(b);
        UnloadRenderTexture(check);
        if (bad > 0) Log.Warning($"Partial repaint differs from a whole one in {bad} pixels.");
        PartialPaintMismatches += bad;
    }

    /// <summary>Copies the kept frame into the letterbox of the window (inside its drawing pass).</summary>
    public void ShowFrame(Letterbox box)
    {
        if (!hasFrame) return;
        blend = BlendMode.Alpha;
        SetBlend(BlendMode.Custom);
        Uses(frame.Texture.Id);
        DrawTexturePro(frame.Texture, new Rectangle(0, 0, frameW, -frameH), new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, RColor.White);
        SetBlend(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The regions that changed since the frame shown, as a few rectangles; false when most of the frame did.</summary>
    private bool FindDirty(DrawList list)
    {
        var cur = list.Commands;
        var old = shown.Commands;
        shownCounts.Clear();
        Array.Clear(dirtyTiles);
        dirtyRects.Clear();
        // Most of a frame is the frame before in the same order: the leading and trailing runs that
        // match are unchanged; only what lies between is matched up by value (hashing every
        // command of the frame was most of the work of finding the change).
        int head = 0, tail = 0;
        while (head < old.Count && head < cur.Count && cur[head].Equals(old[head])) head++;
        while (tail < old.Count - head && tail < cur.Count - head && cur[cur.Count - 1 - tail].Equals(old[old.Count - 1 - tail])) tail++;
        for (int i = head; i < old.Count - tail; i++) shownCounts[old[i]] = shownCounts.GetValueOrDefault(old[i]) + 1;
        for (int i = head; i < cur.Count - tail; i++)
        {
            if (shownCounts.TryGetValue(cur[i], out int n) && n > 0) shownCounts[cur[i]] = n - 1;
            else MarkDirty(bounds[i]);
        }
        for (int i = head; i < old.Count - tail; i++)
        {
            if (shownCounts.TryGetValue(old[i], out int n) && n > 0)
            {
                shownCounts[old[i]] = n - 1;
                MarkDirty(shownBounds[i]);
            }
        }
        shownCounts.Clear();
        onePass = BaseOf(list, out firstDrawn) != BaseKind.Cover;
        if (onePass) CloseOver(list);
        int marked = 0;
        foreach (bool d in dirtyTiles) if (d) marked++;
        if (marked > FullRepaintShare * dirtyTiles.Length) return false;
        if (onePass) Array.Copy(dirtyTiles, regionTiles, dirtyTiles.Length);

        // Runs of dirty tiles in each row, merged downwards while the next row has the same run.
        for (int ty = 0; ty < TilesY; ty++)
        {
            int tx = 0;
            while (tx < TilesX)
            {
                if (!dirtyTiles[ty * TilesX + tx]) { tx++; continue; }
                int start = tx;
                while (tx < TilesX && dirtyTiles[ty * TilesX + tx]) tx++;
                int end = tx, bottom = ty + 1;
                while (bottom < TilesY && SameRun(bottom, start, end)) bottom++;
                for (int yy = ty; yy < bottom; yy++)
                    for (int xx = start; xx < end; xx++) dirtyTiles[yy * TilesX + xx] = false;
                dirtyRects.Add(new RectF(start * Tile, ty * Tile, end == TilesX ? W : end * Tile, bottom == TilesY ? H : bottom * Tile));
            }
        }
        return true;
    }

    // ---------- repainting the changed regions in one pass ----------
    // Each region repainted with its own clip costs the rasteriser a flush and a wait for its
    // threads (and raylib a batch). Instead the changed region grows until every small command
    // that touches it lies wholly inside it; then its rectangles get their background (one copy
    // each, blending off) and every command touching them is drawn once, in order: a small one
    // unclipped (what it paints lands inside the region, whose pixels are all painted afresh), a
    // big one (a bar, a panel) clipped to each rectangle it touches.

    /// <summary>A command spanning at most this many tiles grows the region to hold it; a bigger one is clipped.</summary>
    private const int GrowTiles = 30;

    private enum BaseKind { Clear, Bake, Deep, Cover }

    private bool onePass;

    /// <summary>Partial repaints done in one pass; draws cut on the CPU to a rectangle; draws clipped by the rasteriser.</summary>
    public long OnePassPaints { get; private set; }
    public long CutDraws { get; private set; }
    public long ClippedDraws { get; private set; }
    private int firstDrawn;
    private readonly bool[] regionTiles = new bool[TilesX * TilesY];

    /// <summary>What lies under the commands (as <see cref="DrawBase"/> lays it), and the first command drawn over it.</summary>
    private BaseKind BaseOf(DrawList list, out int first)
    {
        int cover = LastCover(list);
        if (useDeep && cover < deepCount) { first = deepCount; return BaseKind.Deep; }
        if (useBake && cover < prefixCount) { first = prefixCount; return BaseKind.Bake; }
        if (cover >= 0) { first = cover; return BaseKind.Cover; }
        first = 0;
        return BaseKind.Clear;
    }

    /// <summary>Grows the dirty tiles until each command from <see cref="firstDrawn"/> on is either wholly in them or clear of them.</summary>
    private void CloseOver(DrawList list)
    {
        int n = list.Commands.Count;
        float ppu = H / (2f * Math.Max(list.CameraHalfHeight, 1e-3f));
        for (bool grew = true; grew;)
        {
            grew = false;
            for (int i = firstDrawn; i < n; i++)
            {
                if (!TileSpan(bounds[i], out int x0, out int y0, out int x1, out int y1)) continue;
                if ((x1 - x0 + 1) * (y1 - y0 + 1) > GrowTiles || CutsExactly(list.Commands[i], ppu)) continue;
                bool any = false, all = true;
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        if (dirtyTiles[y * TilesX + x]) any = true; else all = false;
                    }
                if (!any || all) continue;
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++) dirtyTiles[y * TilesX + x] = true;
                grew = true;
            }
        }
    }

    /// <summary>The tiles a box covers (false: none, it lies outside the frame).</summary>
    private static bool TileSpan(in RectF r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        if (r.X1 <= 0 || r.Y1 <= 0 || r.X0 >= W || r.Y0 >= H || r.X1 <= r.X0 || r.Y1 <= r.Y0) return false;
        x0 = Math.Clamp((int)MathF.Floor(r.X0 / Tile), 0, TilesX - 1); x1 = Math.Clamp((int)MathF.Floor((r.X1 - 0.001f) / Tile), 0, TilesX - 1);
        y0 = Math.Clamp((int)MathF.Floor(r.Y0 / Tile), 0, TilesY - 1); y1 = Math.Clamp((int)MathF.Floor((r.Y1 - 0.001f) / Tile), 0, TilesY - 1);
        return true;
    }

    /// <summary>How a box lies against the region being repainted: clear of it, wholly inside, or across its edge.</summary>
    private enum Against { Clear, Inside, Across }

    private Against AgainstRegion(in RectF r)
    {
        if (!TileSpan(r, out int x0, out int y0, out int x1, out int y1)) return Against.Clear;
        bool any = false, all = true;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                if (regionTiles[y * TilesX + x]) any = true; else all = false;
            }
        return !any ? Against.Clear : all ? Against.Inside : Against.Across;
    }

    /// <summary>The region's rectangles in window pixels and in reference pixels, for the clipped draws.</summary>
    private readonly List<PixelRect> regionPixels = new(32);
    private readonly List<RectF> regionRefs = new(32);
    private bool regionScissor;
    private Letterbox regionBox;

    /// <summary>Draws an axis-aligned command that reaches past the region: its part in each rectangle of it, cut on the CPU.</summary>
    private void DrawCut(DrawList list, int i, float ppu)
    {
        var b = bounds[i];
        for (int k = 0; k < regionRefs.Count; k++)
        {
            if (!regionRefs[k].Overlaps(b)) continue;
            quadClip = regionRefs[k];
            CutDraws++;
            DrawOne(list, i, ppu);
        }
        quadClip = null;
    }

    /// <summary>Draws a command that reaches past the region: once inside each rectangle of it that it touches, clipped.</summary>
    private void DrawClipped(DrawList list, int i, float ppu)
    {
        var b = bounds[i];
        for (int k = 0; k < regionRefs.Count; k++)
        {
            if (!regionRefs[k].Overlaps(b)) continue;
            var px = regionPixels[k];
            BeginScissorMode(px.X, px.Y, px.Width, px.Height);
            lastTexture = 0;
            ClippedDraws++;
            DrawOne(list, i, ppu);
            EndScissorMode();
            lastTexture = 0;
        }
        var box = regionBox;
        if (regionScissor) BeginScissorMode((int)MathF.Round(box.X), (int)MathF.Round(box.Y), (int)MathF.Round(box.Width), (int)MathF.Round(box.Height));
    }

    /// <summary>
    /// Repaints the region found by <see cref="FindDirty"/> in one pass into the current target
    /// (the window or the kept frame) and adds the window rectangles painted to <paramref name="painted"/>.
    /// </summary>
    private void PaintRegions(DrawList list, Letterbox box, int targetW, int targetH, List<PixelRect>? painted)
    {
        bool scissor = box.X > 0.5f || box.Y > 0.5f || box.Width < targetW - 0.5f || box.Height < targetH - 0.5f;
        // With bars round the frame, what a command draws past the frame's edge stays off them.
        if (scissor) BeginScissorMode((int)MathF.Round(box.X), (int)MathF.Round(box.Y), (int)MathF.Round(box.Width), (int)MathF.Round(box.Height));
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(box.X, box.Y, 0f);
        Rlgl.Scalef(box.Scale, box.Scale, 1f);
        blend = BlendMode.Alpha;
        lastTexture = 0;
        var kind = BaseOf(list, out int first);
        OnePassPaints++;
        SetBlend(BlendMode.Custom);
        regionPixels.Clear();
        regionRefs.Clear();
        regionScissor = scissor;
        regionBox = box;
        foreach (var r in dirtyRects)
        {
            // Whole window pixels, the tiles' edges rounded: rectangles side by side share no pixel
            // (one drawn in both would be blended twice). What changed lies a few pixels inside
            // its tiles (the slack of its box), so the pixel an edge cuts holds none of it.
            int sx = (int)MathF.Round(box.X + r.X0 * box.Scale), sy = (int)MathF.Round(box.Y + r.Y0 * box.Scale);
            int sw = (int)MathF.Round(box.X + r.X1 * box.Scale) - sx, sh = (int)MathF.Round(box.Y + r.Y1 * box.Scale) - sy;
            if (sw <= 0 || sh <= 0) continue;
            var piece = new RectF((sx - box.X) / box.Scale, (sy - box.Y) / box.Scale, (sx + sw - box.X) / box.Scale, (sy + sh - box.Y) / box.Scale);
            DrawBasePiece(list, kind, piece);
            painted?.Add(new PixelRect(sx, sy, sw, sh));
            regionPixels.Add(new PixelRect(sx, sy, sw, sh));
            regionRefs.Add(piece);
        }
        DrawRange(list, first, list.Commands.Count, inRegion: true);
        SetBlend(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        if (scissor) EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The background of one rectangle (reference pixels) of the frame, as the whole frame's would be there.</summary>
    private void DrawBasePiece(DrawList list, BaseKind kind, in RectF a)
    {
        var dest = new Rectangle(a.X0, a.Y0, a.X1 - a.X0, a.Y1 - a.Y0);
        switch (kind)
        {
            case BaseKind.Deep:
                Uses(deep.Texture.Id);
                DrawTexturePro(deep.Texture, SourceOf(a, 0, 0, deepW, deepH, deepH), dest, Vector2.Zero, 0f, RColor.White);
                break;
            case BaseKind.Bake:
                Uses(bake.Texture.Id);
                DrawTexturePro(bake.Texture, SourceOf(a, bakeMargin + shiftX, bakeMarginY + shiftY, bakeW, bakeH, bake.Texture.Height), dest, Vector2.Zero, 0f, RColor.White);
                break;
            default:
                Uses(whiteTexture);
                DrawRectangleRec(dest, Opaque(list.ClearColor));
                break;
        }
    }

    /// <summary>
    /// The part of a render target under a rectangle of the frame: the frame is the target's
    /// w x h picture at (x0, y0) from its top-left (rows of a target count from its bottom).
    /// </summary>
    private static Rectangle SourceOf(in RectF a, float x0, float y0, float w, float h, float textureH)
    {
        float sx = x0 + a.X0 / W * w, sy = y0 + a.Y0 / H * h;
        float sw = (a.X1 - a.X0) / W * w, sh = (a.Y1 - a.Y0) / H * h;
        return new Rectangle(sx, textureH - sy - sh, sw, -sh);
    }

    private bool SameRun(int ty, int start, int end)
    {
        if (start > 0 && dirtyTiles[ty * TilesX + start - 1]) return false;
        if (end < TilesX && dirtyTiles[ty * TilesX + end]) return false;
        for (int x = start; x < end; x++) if (!dirtyTiles[ty * TilesX + x]) return false;
        return true;
    }

    private void MarkDirty(in RectF r)
    {
        if (r.X1 <= 0 || r.Y1 <= 0 || r.X0 >= W || r.Y0 >= H) return;
        int x0 = Math.Clamp((int)MathF.Floor(r.X0 / Tile), 0, TilesX - 1), x1 = Math.Clamp((int)MathF.Floor((r.X1 - 0.001f) / Tile), 0, TilesX - 1);
        int y0 = Math.Clamp((int)MathF.Floor(r.Y0 / Tile), 0, TilesY - 1), y1 = Math.Clamp((int)MathF.Floor((r.Y1 - 0.001f) / Tile), 0, TilesY - 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) dirtyTiles[y * TilesX + x] = true;
    }

    /// <summary>What a command can touch, in reference pixels, generously: a pixel left out would stay stale.</summary>
    private RectF BoundsOf(in DrawCommand c, Vector2 cam, float ppu)
    {
        float k = c.Screen ? 1f : ppu;
        var p = ToFrame(c, c.Position, cam, ppu);
        const float slack = 3f;
        switch (c.Kind)
        {
            case DrawKind.Line:
            {
                var e = ToFrame(c, c.End, cam, ppu);
                float half = 0.5f * Math.Max(c.Width, c.Width2) * k + slack;
                return new RectF(Math.Min(p.X, e.X) - half, Math.Min(p.Y, e.Y) - half, Math.Max(p.X, e.X) + half, Math.Max(p.Y, e.Y) + half);
            }
            case DrawKind.Circle:
            {
                float r = Math.Max(0.5f, c.Size.X * k) + slack;
                return new RectF(p.X - r, p.Y - r, p.X + r, p.Y + r);
            }
            case DrawKind.Text:
            {
                if (string.IsNullOrEmpty(c.Text)) return default;
                float size = c.FontSize * k, outline = Math.Max(0f, c.Width * k);
                int lines = 1, longest = 0, run = 0;
                foreach (char ch in c.Text)
                {
                    if (ch == '\n') { lines++; run = 0; continue; }
                    if (++run > longest) longest = run;
                }
                // No glyph of the font is wider than its size.
                float w = longest * size * (ttf ? 1f : 1.2f) + 2 * outline + 2 * slack;
                float h = lines * size * 1.05f + 2 * outline + 2 * slack;
                float x0 = p.X - (w - 2 * outline - 2 * slack) * c.Align - outline - slack;
                float y0 = p.Y - lines * size * 1.05f * c.AlignY - outline - slack;
                return new RectF(x0, y0, x0 + w, y0 + h);
            }
            default:
            {
                // Sprites and boxes: the box as turned, plus an outline's width.
                var s = c.Size * k;
                float rad = c.Rotation * (MathF.PI / 180f), cos = MathF.Abs(MathF.Cos(rad)), sin = MathF.Abs(MathF.Sin(rad));
                float pad = Math.Max(0f, c.Width * k) + slack;
                float hx = 0.5f * (s.X * cos + s.Y * sin) + pad, hy = 0.5f * (s.X * sin + s.Y * cos) + pad;
                return new RectF(p.X - hx, p.Y - hy, p.X + hx, p.Y + hy);
            }
        }
    }

    /// <summary>Repaints one region of the kept frame: the background there, then everything that touches it.</summary>
    private PixelRect PaintRegion(DrawList list, Letterbox box, RectF r)
    {
        int sx = (int)MathF.Floor(box.X + r.X0 * box.Scale), sy = (int)MathF.Floor(box.Y + r.Y0 * box.Scale);
        int sw = (int)MathF.Ceiling(box.X + r.X1 * box.Scale) - sx, sh = (int)MathF.Ceiling(box.Y + r.Y1 * box.Scale) - sy;
        BeginScissorMode(sx, sy, sw, sh);
        lastTexture = 0;
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(box.X, box.Y, 0f);
        Rlgl.Scalef(box.Scale, box.Scale, 1f);
        blend = BlendMode.Alpha;
        int first = DrawBase(list);
        DrawRange(list, first, list.Commands.Count, r, bounds);
        SetBlend(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        return new PixelRect(sx, sy, sw, sh);
    }

    /// <summary>Commands drawn by the last <see cref="Paint"/> calls, for the frame statistics and tests.</summary>
    public long CommandsDrawn { get; private set; }

    private static Vector2 ToFrame(in DrawCommand c, Vector2 v, Vector2 cam, float ppu) =>
        c.Screen ? v : new Vector2((v.X - cam.X) * ppu + W / 2f, H / 2f - (v.Y - cam.Y) * ppu);

    /// <summary>The last command that is opaque and covers the whole frame (everything before it is hidden), or -1.</summary>
    private int LastCover(DrawList list)
    {
        var cmds = list.Commands;
        float ppu = H / (2f * Math.Max(list.CameraHalfHeight, 1e-3f));
        for (int i = cmds.Count - 1; i >= 0; i--)
        {
            var c = cmds[i];
            if (c.Kind is not (DrawKind.Sprite or DrawKind.Rect) || c.Color.A8 != 255 || c.Rotation % 360f != 0f) continue;
            if (c.Kind == DrawKind.Sprite && (c.Sprite is null || (c.Fill > 0f && c.Fill < 1f) || !IsOpaque(c.Sprite))) continue;
            var p = ToFrame(c, c.Position, list.CameraPosition, ppu);
            var half = c.Size * (c.Screen ? 0.5f : 0.5f * ppu);
            if (p.X - half.X <= 0f && p.X + half.X >= W && p.Y - half.Y <= 0f && p.Y + half.Y >= H) return i;
        }
        return -1;
    }


    /// <summary>Lays down what sits under the commands: the baked background, the last opaque cover, or the clear colour; returns the first command still to draw.</summary>
    private int DrawBase(DrawList list)
    {
        int cover = LastCover(list);
        if (useDeep && cover < deepCount)
        {
            SetBlend(BlendMode.Custom);
            Uses(deep.Texture.Id);
            DrawTexturePro(deep.Texture, new Rectangle(0, 0, deepW, -deepH), new Rectangle(0, 0, W, H), Vector2.Zero, 0f, RColor.White);
            return deepCount;
        }
        if (useBake && cover < prefixCount)
        {
            SetBlend(BlendMode.Custom);
            // The frame sits bakeMargin pixels inside the bake (rows counted from its bottom), moved with the camera.
            int x0 = bakeMargin + shiftX, y0 = bakeMarginY + shiftY;
            Uses(bake.Texture.Id);
            DrawTexturePro(bake.Texture, new Rectangle(x0, bake.Texture.Height - y0 - bakeH, bakeW, -bakeH), new Rectangle(0, 0, W, H), Vector2.Zero, 0f, RColor.White);
            return prefixCount;
        }
        if (cover >= 0) return cover;
        SetBlend(BlendMode.AlphaPremultiply);
        Uses(whiteTexture);
        DrawRectangle(0, 0, (int)W, (int)H, Opaque(list.ClearColor));
        return 0;
    }
    private bool IsOpaque(Sprite sprite)
    {
        if (opaque.TryGetValue(sprite.Id, out bool o)) return o;
        var px = sprite.Image.Pixels;
        o = true;
        for (int i = 3; i < px.Length; i += 4)
            if (px[i] != 255) { o = false; break; }
        opaque[sprite.Id] = o;
        return o;
    }

    /// <summary>How far past the frame's edges commands are still drawn (the bake's margin while baking).</summary>
    private float cullMargin, cullMarginY;

    private void DrawRange(DrawList list, int from, int to, RectF? clip = null, RectF[]? bounds = null, bool inRegion = false)
    {
        float ppu = H / (2f * Math.Max(list.CameraHalfHeight, 1e-3f));
        for (int i = from; i < to; i++)
        {
            // Inside a dirty region only what touches it is drawn again.
            if (clip is { } region && bounds is not null && !bounds[i].Overlaps(region)) continue;
            if (inRegion)
            {
                var against = AgainstRegion(this.bounds[i]);
                if (against == Against.Clear) continue;
                if (against == Against.Across)
                {
                    if (CutsExactly(list.Commands[i], ppu)) DrawCut(list, i, ppu);
                    else DrawClipped(list, i, ppu);
                    continue;
                }
            }
            DrawOne(list, i, ppu);
        }
    }

    private void DrawOne(DrawList list, int i, float ppu)
    {
        var cam = list.CameraPosition;
        var c = list.Commands[i];
        float k = c.Screen ? 1f : ppu;
        var pos = ToFrame(c, c.Position, cam, ppu);
        if (c.Kind is DrawKind.Sprite or DrawKind.Rect or DrawKind.RoundedRect or DrawKind.RectOutline or DrawKind.Circle)
        {
            // Outside the frame: nothing to draw.
            float r = c.Kind == DrawKind.Circle ? c.Size.X * k : 0.5f * (c.Size * k).Length() + c.Width * k;
            float my = Math.Max(cullMargin, cullMarginY);
            if (pos.X + r < -cullMargin || pos.X - r > W + cullMargin || pos.Y + r < -my || pos.Y - r > H + my) return;
        }
        CommandsDrawn++;
        switch (c.Kind)
        {
            case DrawKind.Sprite: DrawSprite(c, pos, c.Size * k); break;
            case DrawKind.Line: DrawGradientLine(pos, ToFrame(c, c.End, cam, ppu), c.Width * k, c.Width2 * k, c.Color, c.Color2); break;
            case DrawKind.Rect:
            {
                SetBlend(BlendMode.AlphaPremultiply);
                var s = c.Size * k;
                Uses(whiteTexture);
                if (quadClip is { } q && c.Rotation == 0f)
                {
                    float x0 = Math.Max(pos.X - s.X / 2f, q.X0), x1 = Math.Min(pos.X - s.X / 2f + s.X, q.X1);
                    float y0 = Math.Max(pos.Y - s.Y / 2f, q.Y0), y1 = Math.Min(pos.Y - s.Y / 2f + s.Y, q.Y1);
                    if (x1 > x0 && y1 > y0) DrawRectangleRec(new Rectangle(x0, y0, x1 - x0, y1 - y0), Premultiplied(c.Color));
                }
                else DrawRectanglePro(new Rectangle(pos.X, pos.Y, s.X, s.Y), s / 2f, -c.Rotation, Premultiplied(c.Color));
                break;
            }
            case DrawKind.RoundedRect:
            {
                SetBlend(BlendMode.AlphaPremultiply);
                var s = c.Size * k;
                float minSide = Math.Max(1f, Math.Min(s.X, s.Y));
                float roundness = Math.Clamp(2f * c.Width * k / minSide, 0f, 1f);
                Uses(whiteTexture);
                DrawRectangleRounded(new Rectangle(pos.X - s.X / 2f, pos.Y - s.Y / 2f, s.X, s.Y), roundness, 8, Premultiplied(c.Color));
                break;
            }
            case DrawKind.RectOutline:
            {
                SetBlend(BlendMode.AlphaPremultiply);
                var s = c.Size * k;
                Uses(whiteTexture);
                DrawRectangleLinesEx(new Rectangle(pos.X - s.X / 2f, pos.Y - s.Y / 2f, s.X, s.Y), Math.Max(1f, c.Width * k), Premultiplied(c.Color));
                break;
            }
            case DrawKind.Circle:
                SetBlend(BlendMode.AlphaPremultiply);
                DrawCircle(pos, Math.Max(0.5f, c.Size.X * k), Premultiplied(c.Color));
                break;
            case DrawKind.Text: DrawLabel(c, pos, c.FontSize * k, c.Width * k); break;
        }
    }

    /// <summary>Alpha, premultiplied alpha, or Custom: a plain copy (the baked bottom of the frame).</summary>
    private void SetBlend(BlendMode mode)
    {
        if (blend == mode) return;
        lastTexture = 0;
        // A plain copy runs with blending off: the rasteriser then never reads what lies under it.
        if (blend == BlendMode.Custom)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        if (mode == BlendMode.Custom) Rlgl.SetBlendFactors(1, 0, 0x8006);
        if (mode == BlendMode.Alpha) EndBlendMode(); else BeginBlendMode(mode);
        if (mode == BlendMode.Custom)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        blend = mode;
    }

    private void DrawSprite(in DrawCommand c, Vector2 centre, Vector2 size)
    {
        if (c.Sprite is null || size.X <= 0 || size.Y <= 0) return;
        var slot = SlotFor(c.Sprite);
        var tex = pages[slot.Page].Texture;
        float fill = c.Fill <= 0f ? 1f : Math.Min(c.Fill, 1f);
        float w = slot.Width, h = slot.Height;
        var src = c.FlipX ? new Rectangle(slot.X + w * (1 - fill), slot.Y, -(w * fill), h) : new Rectangle(slot.X, slot.Y, w * fill, h);
        var dest = new Rectangle(centre.X, centre.Y, size.X * fill, size.Y);
        SetBlend(BlendMode.AlphaPremultiply);
        Uses(tex.Id);
        if (c.Rotation == 0f) Quad(tex, src, new Rectangle(centre.X - size.X / 2f, centre.Y - size.Y / 2f, dest.Width, dest.Height), Premultiplied(c.Color));
        else DrawTexturePro(tex, src, dest, size / 2f, -c.Rotation, Premultiplied(c.Color));
    }

    /// <summary>While set, axis-aligned pictures and boxes are drawn only inside this rectangle (reference pixels), cut on the CPU.</summary>
    private RectF? quadClip;

    /// <summary>
    /// An axis-aligned picture: <paramref name="src"/> of the texture (a negative size flips it)
    /// over <paramref name="dest"/>; inside <see cref="quadClip"/> only, as the part of the same
    /// mapping that lies there.
    /// </summary>
    private void Quad(Texture2D tex, Rectangle src, Rectangle dest, RColor tint)
    {
        if (quadClip is not { } k)
        {
            DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, tint);
            return;
        }
        float x0 = Math.Max(dest.X, k.X0), x1 = Math.Min(dest.X + dest.Width, k.X1);
        float y0 = Math.Max(dest.Y, k.Y0), y1 = Math.Min(dest.Y + dest.Height, k.Y1);
        if (x1 <= x0 || y1 <= y0 || dest.Width <= 0f || dest.Height <= 0f) return;
        // The texture coordinates at the dest's left and top edges, as the library reads a flipped rectangle.
        float uL = src.X - Math.Min(src.Width, 0f), vT = src.Y - Math.Min(src.Height, 0f);
        float t0 = (x0 - dest.X) / dest.Width, t1 = (x1 - dest.X) / dest.Width;
        float s0 = (y0 - dest.Y) / dest.Height, s1 = (y1 - dest.Y) / dest.Height;
        float w = (t1 - t0) * src.Width, h = (s1 - s0) * src.Height;
        var part = new Rectangle(uL + t0 * src.Width + Math.Min(w, 0f), vT + s0 * src.Height + Math.Min(h, 0f), w, h);
        DrawTexturePro(tex, part, new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0f, tint);
    }

    /// <summary>Can the command be cut to a rectangle on the CPU (an axis-aligned picture or box)?</summary>
    private bool CutsExactly(in DrawCommand c, float ppu)
    {
        switch (c.Kind)
        {
            case DrawKind.Sprite:
            case DrawKind.Rect:
                return c.Rotation == 0f;
            case DrawKind.Circle:
                return hasDisc && SmallCircle(c, c.Screen ? 1f : ppu);
            case DrawKind.Text:
            {
                float k = c.Screen ? 1f : ppu;
                float size = c.FontSize * k, outline = c.Width * k;
                return hasLabelPage && Cacheable(c, size, outline) && labelUses.TryGetValue(new LabelKey(c.Text!, size, outline, c.Color, c.Color2, labelScale), out var use)
                    && labelSlots.ContainsKey(use.Key);
            }
            default:
                return false;
        }
    }

    private void DrawGradientLine(Vector2 a, Vector2 b, float w0, float w1, EColor c0, EColor c1)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f || (w0 <= 0 && w1 <= 0)) return;
        SetBlend(BlendMode.AlphaPremultiply);
        var n = new Vector2(-d.Y, d.X) / len;
        var a0 = a + n * (w0 / 2f); var a1 = a - n * (w0 / 2f);
        var b0 = b + n * (w1 / 2f); var b1 = b - n * (w1 / 2f);
        var ca = Premultiplied(c0); var cb = Premultiplied(c1);
        Rlgl.CheckRenderBatchLimit(6);
        Uses(whiteTexture);
        // The white texel of the first atlas page, so a line does not break the sprites' batch.
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin((int)DrawMode.Triangles);
        Vert(a0, ca); Vert(a1, ca); Vert(b1, cb);
        Vert(a0, ca); Vert(b1, cb); Vert(b0, cb);
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vert(Vector2 p, RColor col)
        {
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(whiteUv.X, whiteUv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    // ---------- outlined labels, painted once ----------
    // An outlined label is its text drawn nine times (eight around, one on top). A one-line label
    // in an opaque colour is painted once into a page of labels, at the window's scale, and from
    // then on drawn as one picture: over is associative for premultiplied colours, so it looks
    // the same. The page is emptied when full and filled again with what the frame shows.
    // It starts a quarter high (a title or a map shows few labels) and doubles when full.

    private const int LabelPageW = 1024, LabelPageH = 512, LabelPageFirstH = 128, LabelPad = 2;
    private int labelPageH = LabelPageFirstH;
    // Empty pixels between pictures on the page: a label drawn scaled is filtered, and its edge
    // texels would otherwise blend in a line of the neighbouring label.
    private const int LabelGutter = 2;

    private readonly record struct LabelKey(string Text, float Size, float Outline, EColor Color, EColor Edge, float Scale);

    private RenderTexture2D labelPage;
    private bool hasLabelPage;
    private int labelX, labelY, labelShelf;
    private readonly Dictionary<LabelKey, Rectangle> labelSlots = new();
    private float labelScale = 1f;
    private readonly List<(LabelKey key, Rectangle slot)> labelsToPaint = new();

    /// <summary>Outlined labels are painted once (off: nine draws each time).</summary>
    public bool PaintLabelsOnce { get; set; } = true;

    /// <summary>
    /// Growing, shrinking and fading labels drawn scaled from a ladder of pictures. Off: in the real
    /// window at 1920x1080 the flying score numbers left thin lines of other labels' outlines behind
    /// them; until that is found, such labels are painted as before.
    /// </summary>
    public bool ScaleLabels { get; set; }

    /// <summary>Outlined labels painted into the page of labels so far.</summary>
    public long LabelBakes { get; private set; }

    /// <summary>Where the text starts inside its picture: whole pixels, so the picture lands where the glyphs would.</summary>
    private static float LabelOffset(float outline) => MathF.Ceiling(outline + LabelPad);

    private bool Cacheable(in DrawCommand c, float size, float outline) =>
        PaintLabelsOnce && ttf && outline > 0f && c.Color2.a > 0f && size >= 1f && !string.IsNullOrEmpty(c.Text) && c.Text.IndexOf('\n') < 0
        // Fading, the text and its outline fade together: the picture is drawn faded as a whole.
        && (c.Color.A8 == 255 || (ScaleLabels && c.Color.A8 == c.Color2.A8));

    // A label that grows, shrinks or fades (a flying score number: punched, then faded into the
    // counter) would be a new picture every frame. It is painted at a size of a ladder of steps
    // of about 6 % at or above its own, in opaque colours, once, and drawn scaled and faded.
    // A still, opaque label keeps its picture at its own size.

    /// <summary>The picture a label of this frame is drawn from, and how much it is scaled.</summary>
    private readonly record struct LabelUse(LabelKey Key, float Factor);

    private Dictionary<LabelKey, LabelUse> labelUses = new(), usesBefore = new();
    /// <summary>The sizes each text (with its colours) had in the frame before, to tell a label that changes size.</summary>
    private HashSet<(string, EColor, EColor)> textsBefore = new(), textsNow = new();
    private HashSet<(string, EColor, EColor, float)> sizesBefore = new(), sizesNow = new();

    private const float LadderStep = 1.06f;

    private static float LadderSize(float size)
    {
        float q = 8f;
        while (q < size) q *= LadderStep;
        return q;
    }

    private static EColor Solid(EColor c) => c with { a = 1f };

    /// <summary>How the label of <paramref name="c"/> is drawn this frame.</summary>
    private LabelUse UseFor(in DrawCommand c, float size, float outline, float scale)
    {
        var exact = new LabelKey(c.Text!, size, outline, c.Color, c.Color2, scale);
        if (labelUses.TryGetValue(exact, out var use)) return use;
        // The same label as in the frame before is drawn from the same picture: the window does
        // not repaint an unchanged command, so a new picture would leave the old one on screen.
        if (usesBefore.TryGetValue(exact, out use)) { labelUses[exact] = use; return use; }
        var colours = (c.Text!, Solid(c.Color), Solid(c.Color2));
        bool resized = textsBefore.Contains(colours) && !sizesBefore.Contains((colours.Item1, colours.Item2, colours.Item3, size));
        if (!ScaleLabels || (c.Color.A8 == 255 && (!resized || labelSlots.ContainsKey(exact)))) use = new LabelUse(exact, 1f);
        else
        {
            float q = LadderSize(size);
            // The outline keeps its width against the text, to a quarter of a pixel.
            float edge = MathF.Max(0.25f, MathF.Round(outline * q / size * 4f) / 4f);
            use = new LabelUse(new LabelKey(c.Text!, q, edge, Solid(c.Color), Solid(c.Color2), scale), size / q);
        }
        labelUses[exact] = use;
        return use;
    }

    /// <summary>Before painting, outside any drawing pass: every outlined label of the frame gets its picture.</summary>
    private void PrepareLabels(DrawList list, float scale)
    {
        labelScale = scale;
        var cmds = list.Commands;
        float ppu = H / (2f * Math.Max(list.CameraHalfHeight, 1e-3f));
        labelsToPaint.Clear();
        (usesBefore, labelUses) = (labelUses, usesBefore);
        labelUses.Clear();
        sizesNow.Clear();
        textsNow.Clear();
        for (int pass = 0; pass < 2; pass++)
        {
            bool full = false;
            for (int i = 0; i < cmds.Count && !full; i++)
            {
                var c = cmds[i];
                if (c.Kind != DrawKind.Text) continue;
                float k = c.Screen ? 1f : ppu;
                float size = c.FontSize * k, outline = c.Width * k;
                if (!Cacheable(c, size, outline)) continue;
                textsNow.Add((c.Text!, Solid(c.Color), Solid(c.Color2)));
                sizesNow.Add((c.Text!, Solid(c.Color), Solid(c.Color2), size));
                var key = UseFor(c, size, outline, scale).Key;
                if (labelSlots.ContainsKey(key)) continue;
                var m = MeasureTextEx(FontFor(key.Size), key.Text, key.Size, 0f);
                float off = LabelOffset(key.Outline);
                int w = (int)MathF.Ceiling((m.X + 2 * off) * scale), h = (int)MathF.Ceiling((key.Size + 2 * off) * scale);
                if (w > LabelPageW || h > LabelPageH) continue;
                if (labelX + w > LabelPageW) { labelY += labelShelf; labelX = 0; labelShelf = 0; }
                if (labelY + h > labelPageH) { full = true; break; }
                var slot = new Rectangle(labelX, labelY, w, h);
                labelX += w + LabelGutter;
                labelShelf = Math.Max(labelShelf, h + LabelGutter);
                labelSlots[key] = slot;
                labelsToPaint.Add((key, slot));
            }
            if (!full) break;
            // The page is full: emptied, and this frame's labels painted into it afresh; one
            // smaller than the largest is made again twice as high first.
            labelSlots.Clear();
            labelsToPaint.Clear();
            labelX = labelY = labelShelf = 0;
            if (labelPageH < LabelPageH) { labelPageH = Math.Min(LabelPageH, 2 * labelPageH); pass--; }
        }
        (sizesBefore, sizesNow) = (sizesNow, sizesBefore);
        (textsBefore, textsNow) = (textsNow, textsBefore);
        if (labelsToPaint.Count == 0) return;
        if (hasLabelPage && labelPage.Texture.Height != labelPageH)
        {
            UnloadRenderTexture(labelPage);
            hasLabelPage = false;
        }
        if (!hasLabelPage)
        {
            labelPage = LoadColorTarget(LabelPageW, labelPageH);
            // Drawn pixel for pixel the filter changes nothing; a label drawn scaled (growing,
            // fading) is filtered like any picture, the same in every repaint.
            Sampled(labelPage.Texture, TextureFilter.Bilinear);
            hasLabelPage = true;
        }
        BeginTextureMode(labelPage);
        Rlgl.DisableBackfaceCulling();
        foreach (var (key, slot) in labelsToPaint)
        {
            // The slot is cleared (a page emptied keeps its old pixels), then the label painted.
            SetBlend(BlendMode.Custom);
            // The gutter right of and below the slot too: a page emptied keeps its old pixels.
            DrawRectangleRec(new Rectangle(slot.X, slot.Y, Math.Min(slot.Width + LabelGutter, LabelPageW - slot.X), Math.Min(slot.Height + LabelGutter, labelPageH - slot.Y)), RColor.Blank);
            SetBlend(BlendMode.AlphaPremultiply);
            var font = FontFor(key.Size);
            float size = key.Size * scale, outline = key.Outline * scale;
            float off = LabelOffset(key.Outline) * scale;
            var pos = new Vector2(slot.X + off, slot.Y + off);
            var edge = Premultiplied(key.Edge);
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.PI / 4f;
                DrawTextEx(font, key.Text, pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * outline, size, 0f, edge);
            }
            DrawTextEx(font, key.Text, pos, size, 0f, Premultiplied(key.Color));
            LabelBakes++;
        }
        SetBlend(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndTextureMode();
        blend = BlendMode.Alpha;
        labelsToPaint.Clear();
    }

    private void DrawLabel(in DrawCommand c, Vector2 anchor, float size, float outline)
    {
        if (string.IsNullOrEmpty(c.Text) || size < 1f) return;
        SetBlend(BlendMode.AlphaPremultiply);
        var font = FontFor(size);
        float spacing = ttf ? 0f : size / 10f;
        var text = c.Text;
        if (hasLabelPage && Cacheable(c, size, outline) && labelUses.TryGetValue(new LabelKey(text, size, outline, c.Color, c.Color2, labelScale), out var use)
            && labelSlots.TryGetValue(use.Key, out var slot))
        {
            // Where the nine draws would put the text, as one picture.
            var m1 = MeasureTextEx(font, text, size, spacing);
            float lh = size * 1.05f;
            var at = new Vector2(MathF.Round(anchor.X - m1.X * c.Align), MathF.Round(anchor.Y - lh * c.AlignY + (lh - size) / 2f));
            float f = use.Factor, pad = LabelOffset(use.Key.Outline) * f;
            byte a = c.Color.A8;
            Uses(labelPage.Texture.Id);
            Quad(labelPage.Texture, new Rectangle(slot.X, labelPage.Texture.Height - slot.Y - slot.Height, slot.Width, -slot.Height),
                new Rectangle(at.X - pad, at.Y - pad, slot.Width / labelScale * f, slot.Height / labelScale * f), new RColor(a, a, a, a));
            return;
        }
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        float lineHeight = size * 1.05f;
        float top = anchor.Y - lines * lineHeight * c.AlignY;
        var col = Premultiplied(c.Color);
        var outlineCol = Premultiplied(c.Color2);
        Uses(font.Texture.Id);
        int start = 0, row = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var line = text.Substring(start, end - start);
            if (line.Length > 0)
            {
                var m = MeasureTextEx(font, line, size, spacing);
                var pos = new Vector2(MathF.Round(anchor.X - m.X * c.Align), MathF.Round(top + row * lineHeight + (lineHeight - size) / 2f));
                if (outline > 0f && c.Color2.a > 0f)
                {
                    for (int k = 0; k < 8; k++)
                    {
                        float ang = k * MathF.PI / 4f;
                        DrawTextEx(font, line, pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * outline, size, spacing, outlineCol);
                    }
                }
                DrawTextEx(font, line, pos, size, spacing, col);
            }
            row++;
            start = end + 1;
        }
    }

    private Font FontFor(float size)
    {
        foreach (var f in fonts) if (f.BaseSize >= size * 0.95f) return f;
        return fonts[^1];
    }

    /// <summary>Is the picture in the atlas?</summary>
    public bool IsUploaded(Sprite sprite) => slots.ContainsKey(sprite.Id);

    /// <summary>Uploads the picture now if it is not yet (painting it first if need be).</summary>
    public void Upload(Sprite sprite) => SlotFor(sprite);

    /// <summary>
    /// Where the picture sits in the atlas: pages of 1024 x 1024 filled shelf by shelf, each
    /// picture premultiplied and ringed by copies of its edge pixels, so a scaled picture never
    /// blends with its neighbour. No mipmaps: pictures are painted near the size they are shown.
    /// </summary>
    private Slot SlotFor(Sprite sprite)
    {
        if (slots.TryGetValue(sprite.Id, out var slot)) return slot;
        var img = sprite.Image;
        int pw = img.Width + 2 * Pad, ph = img.Height + 2 * Pad;
        int page = Place(pw, ph, out int x, out int y);
        var px = new byte[pw * ph * 4];
        var src = img.Pixels;
        bool solid = true;
        for (int yy = 0; yy < ph; yy++)
        {
            int sy = Math.Clamp(yy - Pad, 0, img.Height - 1);
            for (int xx = 0; xx < pw; xx++)
            {
                int sx = Math.Clamp(xx - Pad, 0, img.Width - 1);
                int si = (sy * img.Width + sx) * 4, di = (yy * pw + xx) * 4;
                int a = src[si + 3];
                if (a != 255) solid = false;
                px[di] = (byte)((src[si] * a + 127) / 255);
                px[di + 1] = (byte)((src[si + 1] * a + 127) / 255);
                px[di + 2] = (byte)((src[si + 2] * a + 127) / 255);
                px[di + 3] = (byte)a;
            }
        }
        fixed (byte* p = px) UpdateTextureRec(pages[page].Texture, new Rectangle(x, y, pw, ph), p);
        slot = new Slot(page, x + Pad, y + Pad, img.Width, img.Height);
        slots[sprite.Id] = slot;
        // Known now, so the pixels need not stay for it.
        opaque[sprite.Id] = solid;
        return slot;
    }

    /// <summary>Finds room for a w x h block: the open shelf of the last page, a new shelf, or a new page.</summary>
    private int Place(int w, int h, out int x, out int y)
    {
        if (w > PageSize || h > PageSize)
        {
            // Too big to share: a page of its own.
            pages.Add(NewPage(w, h));
            x = y = 0;
            return pages.Count - 1;
        }
        if (pages.Count == 0 || pages[^1].Width != PageSize) pages.Add(NewPage(PageSize, PageSize));
        var pg = pages[^1];
        if (pg.X + w > PageSize) { pg.ShelfY += pg.ShelfH; pg.X = 0; pg.ShelfH = 0; }
        if (pg.ShelfY + h > pg.Height && pg.Height < PageSize)
        {
            // A page trimmed after a load grows back (up to a whole page) before another is opened.
            pg = Resize(pages.Count - 1, Math.Min(PageSize, Math.Max(2 * pg.Height, Rows(pg.ShelfY + h))));
        }
        if (pg.ShelfY + h > pg.Height)
        {
            pages.Add(NewPage(PageSize, PageSize));
            pg = pages[^1];
        }
        x = pg.X; y = pg.ShelfY;
        pg.X += w;
        pg.ShelfH = Math.Max(pg.ShelfH, h);
        return pages.IndexOf(pg);
    }

    /// <summary>Loads the glyph atlases now (a load does, after its pictures, before memory is handed back).</summary>
    public void LoadFonts() => _ = fonts;

    /// <summary>Trimmed pages are a whole number of these rows high.</summary>
    private const int PageRows = 128;

    private static int Rows(int height) => (height + PageRows - 1) / PageRows * PageRows;

    /// <summary>
    /// After a load has uploaded its pictures: the last page keeps only the rows its shelves use
    /// (and some room for the few pictures made later), instead of a whole 4 MB page that is mostly
    /// empty. It grows again if a later picture needs the room (<see cref="Place"/>).
    /// </summary>
    public void TrimLastPage()
    {
        if (pages.Count == 0) return;
        var pg = pages[^1];
        if (pg.Width != PageSize || pg.Height != PageSize) return;
        int h = Rows(pg.ShelfY + pg.ShelfH + PageRows / 2);
        if (h > PageSize * 3 / 4) return;
        Resize(pages.Count - 1, h);
    }

    /// <summary>Page <paramref name="index"/> made <paramref name="height"/> rows high, its pictures where they were.</summary>
    private Page Resize(int index, int height)
    {
        var old = pages[index];
        var image = LoadImageFromTexture(old.Texture);
        ImageResizeCanvas(ref image, old.Width, height, 0, 0, RColor.Blank);
        var tex = LoadTextureFromImage(image);
        UnloadImage(image);
        Sampled(tex, TextureFilter.Bilinear);
        var page = new Page(tex, old.Width, height) { X = old.X, ShelfY = old.ShelfY, ShelfH = old.ShelfH };
        if (old.Texture.Id == whiteTexture)
        {
            whiteTexture = tex.Id;
            whiteUv = new Vector2(2f / old.Width, 2f / height);
            SetShapesTexture(tex, new Rectangle(1, 1, 2, 2));
        }
        UnloadTexture(old.Texture);
        pages[index] = page;
        return page;
    }

    private Page NewPage(int w, int h)
    {
        var image = GenImageColor(w, h, RColor.Blank);
        var tex = LoadTextureFromImage(image);
        UnloadImage(image);
        Sampled(tex, TextureFilter.Bilinear);
        var page = new Page(tex, w, h);
        if (pages.Count == 0)
        {
            // A 4 x 4 white block in the corner of the first page: shapes, lines and the atlas share one texture.
            var white = new byte[4 * 4 * 4];
            Array.Fill(white, (byte)255);
            fixed (byte* p = white) UpdateTextureRec(tex, new Rectangle(0, 0, 4, 4), p);
            page.X = 4; page.ShelfH = 4;
            PutDisc(tex, page);
            whiteTexture = tex.Id;
            whiteUv = new Vector2(2f / w, 2f / h);
            SetShapesTexture(tex, new Rectangle(1, 1, 2, 2));
        }
        return page;
    }

    // ---------- small circles (particles) as one picture ----------
    // A circle of the shapes library is a fan of 36 triangles; the rasteriser sets each up. The
    // small ones (sparks, bursts: dozens a frame) are drawn instead as one quad of a white disc in
    // the first atlas page, tinted, and cut to a region like any picture.

    private const int DiscSize = 64;
    /// <summary>Circles up to this radius (reference pixels) are drawn from the disc.</summary>
    private const float DiscMaxRadius = 24f;
    private Rectangle discSlot;
    private Texture2D discTexture;
    private bool hasDisc;

    private void PutDisc(Texture2D tex, Page page)
    {
        int block = DiscSize + 2 * Pad;
        var px = new byte[block * block * 4];
        float c = block / 2f, r = DiscSize / 2f;
        for (int y = 0; y < block; y++)
            for (int x = 0; x < block; x++)
            {
                // Coverage of the pixel by the disc, 4 x 4 samples.
                int inside = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        float dx = x + (sx + 0.5f) / 4f - c, dy = y + (sy + 0.5f) / 4f - c;
                        if (dx * dx + dy * dy <= r * r) inside++;
                    }
                byte v = (byte)((inside * 255 + 8) / 16);
                int i = (y * block + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = px[i + 3] = v;
            }
        fixed (byte* p = px) UpdateTextureRec(tex, new Rectangle(page.X, 0, block, block), p);
        discSlot = new Rectangle(page.X + Pad, Pad, DiscSize, DiscSize);
        discTexture = tex;
        hasDisc = true;
        page.X += block;
        page.ShelfH = Math.Max(page.ShelfH, block);
    }

    private static bool SmallCircle(in DrawCommand c, float k) => Math.Max(0.5f, c.Size.X * k) <= DiscMaxRadius;

    private void DrawCircle(Vector2 centre, float radius, RColor colour)
    {
        if (!hasDisc || radius > DiscMaxRadius)
        {
            Uses(whiteTexture);
            DrawCircleV(centre, radius, colour);
            return;
        }
        Uses(discTexture.Id);
        Quad(discTexture, discSlot, new Rectangle(centre.X - radius, centre.Y - radius, 2f * radius, 2f * radius), colour);
    }

    private static RColor ToRl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);
    private static RColor Opaque(EColor c) => new(c.R8, c.G8, c.B8, (byte)255);

    private static RColor Premultiplied(EColor c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new RColor(
            (byte)Math.Clamp((int)MathF.Round(c.r * a * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(c.g * a * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(c.b * a * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));
    }

    public void Dispose()
    {
        if (hasBake) UnloadRenderTexture(bake);
        hasBake = false;
        if (hasDeep) UnloadRenderTexture(deep);
        hasDeep = false;
        if (hasLabelPage) UnloadRenderTexture(labelPage);
        hasLabelPage = false;
        if (hasFrame) UnloadRenderTexture(frame);
        hasFrame = false;
        if (pages.Count > 0) SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        foreach (var pg in pages) UnloadTexture(pg.Texture);
        pages.Clear();
        slots.Clear();
        if (loadedFonts is not null && loadedTtf) foreach (var f in loadedFonts) UnloadFont(f);
        loadedFonts = null;
        if (builtinTexture is { } own) UnloadTexture(own);
        builtinTexture = null;
    }
}
