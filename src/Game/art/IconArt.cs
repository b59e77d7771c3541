using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Art;

/// <summary>
/// The game's icon, painted at any size: three glossy bubbles drifting up a rounded sky tile.
/// The window shows it, and the release paints the sizes the desktop's icon theme wants.
/// </summary>
public static class IconArt
{
    /// <summary>The sizes an icon theme looks for (hicolor, in pixels).</summary>
    public static readonly int[] ThemeSizes = { 16, 22, 24, 32, 48, 64, 128, 256, 512 };

    public static RgbaImage Paint(int size)
    {
        var p = new Painter(size, size);
        float s = size / 64f;
        var top = Color.FromHex(0x3B7BD9);
        var bottom = Color.FromHex(0x7FD3F2);
        // The tile: a sky from deep blue at the top to pale at the bottom, with a soft rim.
        p.Shape((x, y) => RoundedBox(x, y, size, 3 * s, 12 * s), (x, y) => Color.Lerp(top, bottom, y / size));
        p.Shape((x, y) => MathF.Abs(RoundedBox(x, y, size, 3 * s, 12 * s)) - 0.9f * s, (_, _) => Color.FromHex(0x1F4F9A).WithAlpha(0.7f));

        Bubble(p, 22 * s, 41 * s, 12.5f * s, Palette.Of(ItemColor.RED));
        Bubble(p, 42 * s, 40 * s, 10.5f * s, Palette.Of(ItemColor.YELLOW));
        Bubble(p, 33 * s, 20 * s, 9f * s, Palette.Of(ItemColor.GREEN));
        // Small rising bubbles; left out where they would only be noise.
        if (size >= 32)
        {
            p.Ring(50 * s, 18 * s, 3.2f * s, 1.1f * s, Color.white.WithAlpha(0.8f));
            p.Ring(14 * s, 20 * s, 2.4f * s, 1f * s, Color.white.WithAlpha(0.7f));
        }
        return p.Image;
    }

    private static float RoundedBox(float x, float y, float size, float margin, float radius)
    {
        float c = size / 2, h = size / 2 - margin - radius;
        float qx = MathF.Abs(x - c) - h, qy = MathF.Abs(y - c) - h;
        return new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static void Bubble(Painter p, float cx, float cy, float r, Color baseColor)
    {
        var light = Color.Lerp(baseColor, Color.white, 0.5f);
        var dark = Color.Lerp(baseColor, Color.black, 0.4f);
        var lightAt = new Vector2(cx - r * 0.3f, cy - r * 0.35f);
        p.Shape((x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - r, (x, y) =>
        {
            float d = Vector2.Distance(new(x, y), lightAt) / (r * 1.5f);
            return d < 0.5f ? Color.Lerp(light, baseColor, d * 2f) : Color.Lerp(baseColor, dark, Math.Min(1f, (d - 0.5f) * 2f));
        });
        p.Ellipse(cx - r * 0.3f, cy - r * 0.42f, r * 0.38f, r * 0.24f, Color.white.WithAlpha(0.6f));
    }

    /// <summary>Writes quillon-drift.png at every theme size into DIR/NxN/ (the icon theme's own layout).</summary>
    public static IReadOnlyList<string> Export(string dir)
    {
        var written = new List<string>();
        foreach (int size in ThemeSizes)
        {
            var folder = Path.Combine(dir, $"{size}x{size}");
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, "quillon-drift.png");
            File.WriteAllBytes(file, Png.Encode(Paint(size)));
            written.Add(file);
        }
        return written;
    }
}
