/*
 * Paints shapes into one image by measuring a signed distance, negative inside the shape, at pixel
 * centres. Shape holds the only pixel loop; the named shapes just hand it a distance formula and a
 * flat colour. Each call blends over what is already painted, so callers work from back to front.
 */
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Art;

/// <summary>Small anti-aliased painting kit for pictures made in code.</summary>
public sealed class Painter
{
    public RgbaImage Image { get; }
    public int W => Image.Width;
    public int H => Image.Height;

    public Painter(int w, int h) => Image = new RgbaImage(w, h);

    /// <summary>Coverage of a pixel by a shape given as a signed distance (negative inside), one pixel of soft edge.</summary>
    private static float Cover(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    /// <summary>
    /// Distance 0 gives half coverage, -0.5 or less full, 0.5 or more none. The loop stays inside
    /// the image, so shapes may reach past its edges.
    /// </summary>
    public void Shape(Func<float, float, float> signedDistance, Func<float, float, Color> shade)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float a = Cover(signedDistance(px, py));
                if (a <= 0f) continue;
                var c = shade(px, py);
                Image.BlendPixel(x, y, c.WithAlpha(c.a * a));
            }
    }

    public void Circle(float cx, float cy, float r, Color c) =>
        Shape((x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - r, (_, _) => c);

    public void Ring(float cx, float cy, float r, float thickness, Color c) =>
        Shape((x, y) => MathF.Abs(Vector2.Distance(new(x, y), new(cx, cy)) - r) - thickness / 2, (_, _) => c);

    public void Ellipse(float cx, float cy, float rx, float ry, Color c) =>
        Shape((x, y) =>
        {
            // Scaling by the smaller radius only approximates the distance: with radii 40 and 10,
            // a point 4 pixels past the long end yields 1, so the edge is softer there.
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
        }, (_, _) => c);

    public void Rect(float x0, float y0, float x1, float y1, Color c, float radius = 0)
    {
        // The half sizes shrink by radius and the distance gives it back below, which rounds the
        // corners without growing the box.
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hx = (x1 - x0) / 2 - radius, hy = (y1 - y0) / 2 - radius;
        Shape((x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
            float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        }, (_, _) => c);
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        var a = new Vector2(x0, y0); var b = new Vector2(x1, y1);
        Shape((x, y) =>
        {
            var p = new Vector2(x, y);
            var ab = b - a;
            // A line of no length would divide by zero; t = 0 makes it a round dot.
            float t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            return Vector2.Distance(p, a + ab * t) - thickness / 2;
        }, (_, _) => c);
    }

    public void Polygon(IReadOnlyList<Vector2> pts, Color c)
    {
        Shape((x, y) =>
        {
            var p = new Vector2(x, y);
            float d = float.MaxValue; bool inside = false;
            for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
            {
                var a = pts[j]; var b = pts[i];
                var ab = b - a;
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
                d = MathF.Min(d, Vector2.Distance(p, a + ab * t));
                // Even-odd test: each edge crossed to the right of the point flips inside. The Y
                // comparison rules out horizontal edges, so the division is never by zero, and
                // counts a corner shared by two edges correctly.
                if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside ? -d : d;
        }, (_, _) => c);
    }
}
