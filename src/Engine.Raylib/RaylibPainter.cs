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
    private readonly Font[] fonts;
    private readonly bool ttf;
    private BlendMode blend = BlendMode.Alpha;

    public string? FontFile { get; }
    public bool HasTrueTypeFont => ttf;
    /// <summary>Pictures uploaded so far.</summary>
    public int TextureCount => slots.Count;

    /// <summary>Atlas pages (textures) holding them.</summary>
    public int PageCount => pages.Count;

    public RaylibPainter(string? fontPath)
    {
        FontFile = FontLocator.Find(fontPath);
        var list = new List<Font>();
        if (FontFile is not null)
        {
            var cps = FontLocator.Codepoints();
            foreach (int size in new[] { 24, 48, 96 })
            {
                var f = LoadFontEx(FontFile, size, cps, cps.Length);
                if (!IsFontValid(f) || f.GlyphCount == 0) { list.Clear(); break; }
                Premultiply(ref f);
                SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                list.Add(f);
            }
        }
        ttf = list.Count > 0;
        if (!ttf)
        {
            Log.Warning(FontFile is null
                ? "No TTF font found (install fonts-dejavu-core); text uses the built-in font."
                : $"Font '{FontFile}' could not be loaded; text uses the built-in font.");
            list.Add(GetFontDefault());
        }
        fonts = list.ToArray();
    }

    /// <summary>
    /// Before a frame is painted (outside any drawing pass): when the frame's static bottom
    /// (its leading run of "Background" layer commands) is the same as in the frame before,
    /// it is baked into one picture at the window's size, drawn from then on as one copy until
    /// it changes or the window is resized.
    /// </summary>
    public void Prepare(DrawList list, Letterbox box)
    {
        var cmds = list.Commands;
        int n = 0;
        while (n < cmds.Count && cmds[n].SortingLayer == SortingLayer.Background) n++;
        prefixCount = n;
        useBake = false;
        if (n >= 2)
        {
            int w = Math.Max(1, (int)MathF.Round(box.Width)), h = Math.Max(1, (int)MathF.Round(box.Height));
            if (hasBake && bakeW == w && bakeH == h && SamePrefix(bakeKey, list, n)) useBake = true;
            else if (SamePrefix(lastPrefix, list, n))
            {
                Bake(list, n, w, h, box.Scale);
                useBake = true;
            }
        }
        KeepPrefix(lastPrefix, list, n);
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
        if (!hasBake || bakeW != w || bakeH != h)
        {
            if (hasBake) UnloadRenderTexture(bake);
            bake = LoadRenderTexture(w, h);
            // Drawn pixel for pixel: no filtering needed.
            SetTextureFilter(bake.Texture, TextureFilter.Point);
            SetTextureWrap(bake.Texture, TextureWrap.Clamp);
            hasBake = true;
            bakeW = w; bakeH = h;
        }
        BeginTextureMode(bake);
        ClearBackground(Opaque(list.ClearColor));
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale, scale, 1f);
        blend = BlendMode.Alpha;
        DrawRange(list, 0, n);
        SetBlend(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
        EndTextureMode();
        KeepPrefix(bakeKey, list, n);
        Bakes++;
    }

    /// <summary>
    /// Paints the list into the current target (the window or a render texture of
    /// <paramref name="targetW"/> x <paramref name="targetH"/>) inside <paramref name="box"/>:
    /// reference pixels are scaled to the box, nothing outside it is touched. What an opaque
    /// full-frame picture hides is not drawn, nor anything outside the frame.
    /// </summary>
    /// <summary>The glyphs premultiplied like every other picture, so text and sprites share one blend mode.</summary>
    private static void Premultiply(ref Font font)
    {
        var image = LoadImageFromTexture(font.Texture);
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var px = (byte*)image.Data;
        int n = image.Width * image.Height * 4;
        for (int i = 0; i < n; i += 4)
        {
            int a = px[i + 3];
            px[i] = (byte)((px[i] * a + 127) / 255);
            px[i + 1] = (byte)((px[i + 1] * a + 127) / 255);
            px[i + 2] = (byte)((px[i + 2] * a + 127) / 255);
        }
        var tex = LoadTextureFromImage(image);
        UnloadImage(image);
        UnloadTexture(font.Texture);
        font.Texture = tex;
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

        int cover = LastCover(list);
        int first;
        if (useBake && cover < prefixCount)
        {
            SetBlend(BlendMode.Custom);
            DrawTexturePro(bake.Texture, new Rectangle(0, 0, bakeW, -bakeH), new Rectangle(0, 0, W, H), Vector2.Zero, 0f, RColor.White);
            first = prefixCount;
        }
        else if (cover >= 0) first = cover;
        else
        {
            SetBlend(BlendMode.AlphaPremultiply);
            DrawRectangle(0, 0, (int)W, (int)H, Opaque(list.ClearColor));
            first = 0;
        }
        DrawRange(list, first, cmds.Count);
        SetBlend(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        if (scissor) EndScissorMode();
        Rlgl.EnableBackfaceCulling();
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

    private void DrawRange(DrawList list, int from, int to)
    {
        float ppu = H / (2f * Math.Max(list.CameraHalfHeight, 1e-3f));
        var cam = list.CameraPosition;
        var cmds = list.Commands;
        for (int i = from; i < to; i++)
        {
            var c = cmds[i];
            float k = c.Screen ? 1f : ppu;
            var pos = ToFrame(c, c.Position, cam, ppu);
            if (c.Kind is DrawKind.Sprite or DrawKind.Rect or DrawKind.RoundedRect or DrawKind.RectOutline or DrawKind.Circle)
            {
                // Outside the frame: nothing to draw.
                float r = c.Kind == DrawKind.Circle ? c.Size.X * k : 0.5f * (c.Size * k).Length() + c.Width * k;
                if (pos.X + r < 0f || pos.X - r > W || pos.Y + r < 0f || pos.Y - r > H) continue;
            }
            CommandsDrawn++;
            switch (c.Kind)
            {
                case DrawKind.Sprite: DrawSprite(c, pos, c.Size * k); break;
                case DrawKind.Line: DrawGradientLine(pos, ToFrame(c, c.End, cam, ppu), c.Width * k, c.Width2 * k, c.Color, c.Color2); break;
                case DrawKind.Rect:
                    SetBlend(BlendMode.AlphaPremultiply);
                    {
                        var s = c.Size * k;
                        DrawRectanglePro(new Rectangle(pos.X, pos.Y, s.X, s.Y), s / 2f, -c.Rotation, Premultiplied(c.Color));
                    }
                    break;
                case DrawKind.RoundedRect:
                    SetBlend(BlendMode.AlphaPremultiply);
                    {
                        var s = c.Size * k;
                        float minSide = Math.Max(1f, Math.Min(s.X, s.Y));
                        float roundness = Math.Clamp(2f * c.Width * k / minSide, 0f, 1f);
                        DrawRectangleRounded(new Rectangle(pos.X - s.X / 2f, pos.Y - s.Y / 2f, s.X, s.Y), roundness, 8, Premultiplied(c.Color));
                    }
                    break;
                case DrawKind.RectOutline:
                    SetBlend(BlendMode.AlphaPremultiply);
                    {
                        var s = c.Size * k;
                        DrawRectangleLinesEx(new Rectangle(pos.X - s.X / 2f, pos.Y - s.Y / 2f, s.X, s.Y), Math.Max(1f, c.Width * k), Premultiplied(c.Color));
                    }
                    break;
                case DrawKind.Circle:
                    SetBlend(BlendMode.AlphaPremultiply);
                    DrawCircleV(pos, Math.Max(0.5f, c.Size.X * k), Premultiplied(c.Color));
                    break;
                case DrawKind.Text: DrawLabel(c, pos, c.FontSize * k, c.Width * k); break;
            }
        }
    }

    /// <summary>Alpha, premultiplied alpha, or Custom: a plain copy (the baked bottom of the frame).</summary>
    private void SetBlend(BlendMode mode)
    {
        if (blend == mode) return;
        if (mode == BlendMode.Custom) Rlgl.SetBlendFactors(1, 0, 0x8006);
        if (mode == BlendMode.Alpha) EndBlendMode(); else BeginBlendMode(mode);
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
        DrawTexturePro(tex, src, dest, size / 2f, -c.Rotation, Premultiplied(c.Color));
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

    private void DrawLabel(in DrawCommand c, Vector2 anchor, float size, float outline)
    {
        if (string.IsNullOrEmpty(c.Text) || size < 1f) return;
        SetBlend(BlendMode.AlphaPremultiply);
        var font = FontFor(size);
        float spacing = ttf ? 0f : size / 10f;
        var text = c.Text;
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        float lineHeight = size * 1.05f;
        float top = anchor.Y - lines * lineHeight * c.AlignY;
        var col = Premultiplied(c.Color);
        var outlineCol = Premultiplied(c.Color2);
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
        for (int yy = 0; yy < ph; yy++)
        {
            int sy = Math.Clamp(yy - Pad, 0, img.Height - 1);
            for (int xx = 0; xx < pw; xx++)
            {
                int sx = Math.Clamp(xx - Pad, 0, img.Width - 1);
                int si = (sy * img.Width + sx) * 4, di = (yy * pw + xx) * 4;
                int a = src[si + 3];
                px[di] = (byte)((src[si] * a + 127) / 255);
                px[di + 1] = (byte)((src[si + 1] * a + 127) / 255);
                px[di + 2] = (byte)((src[si + 2] * a + 127) / 255);
                px[di + 3] = (byte)a;
            }
        }
        fixed (byte* p = px) UpdateTextureRec(pages[page].Texture, new Rectangle(x, y, pw, ph), p);
        slot = new Slot(page, x + Pad, y + Pad, img.Width, img.Height);
        slots[sprite.Id] = slot;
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
        if (pg.ShelfY + h > PageSize)
        {
            pages.Add(NewPage(PageSize, PageSize));
            pg = pages[^1];
        }
        x = pg.X; y = pg.ShelfY;
        pg.X += w;
        pg.ShelfH = Math.Max(pg.ShelfH, h);
        return pages.IndexOf(pg);
    }

    private Page NewPage(int w, int h)
    {
        var image = GenImageColor(w, h, RColor.Blank);
        var tex = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        var page = new Page(tex, w, h);
        if (pages.Count == 0)
        {
            // A 4 x 4 white block in the corner of the first page: shapes, lines and the atlas share one texture.
            var white = new byte[4 * 4 * 4];
            Array.Fill(white, (byte)255);
            fixed (byte* p = white) UpdateTextureRec(tex, new Rectangle(0, 0, 4, 4), p);
            page.X = 4; page.ShelfH = 4;
            whiteTexture = tex.Id;
            whiteUv = new Vector2(2f / w, 2f / h);
            SetShapesTexture(tex, new Rectangle(1, 1, 2, 2));
        }
        return page;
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
        if (pages.Count > 0) SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        foreach (var pg in pages) UnloadTexture(pg.Texture);
        pages.Clear();
        slots.Clear();
        if (ttf) foreach (var f in fonts) UnloadFont(f);
    }
}
