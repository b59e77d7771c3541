namespace QuillonDrift.Engine.RaylibHost;

/// <summary>
/// The rectangles a repaint shows, merged into fewer: each copy to the screen is a request to the
/// display server that the driver waits for, while copying a few unchanged pixels more costs
/// next to nothing (the back buffer holds the whole frame).
/// </summary>
internal sealed class CopyRects
{
    /// <summary>Two rectangles become their bounding box when it is at most this much bigger than both.</summary>
    public const float Growth = 1.3f;
    /// <summary>And always when it adds at most this many pixels.</summary>
    public const int Slack = 2048;

    private readonly List<RaylibPainter.PixelRect> merged = new(32);

    /// <summary>Merges in place of a copy of <paramref name="rects"/>; the list returned is reused by the next call.</summary>
    public List<RaylibPainter.PixelRect> Merge(List<RaylibPainter.PixelRect> rects)
    {
        merged.Clear();
        merged.AddRange(rects);
        for (bool again = true; again;)
        {
            again = false;
            for (int i = 0; i < merged.Count && !again; i++)
                for (int j = i + 1; j < merged.Count; j++)
                {
                    var a = merged[i];
                    var b = merged[j];
                    int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
                    int x1 = Math.Max(a.X + a.Width, b.X + b.Width), y1 = Math.Max(a.Y + a.Height, b.Y + b.Height);
                    long union = (long)(x1 - x0) * (y1 - y0), both = (long)a.Width * a.Height + (long)b.Width * b.Height;
                    if (union > both * Growth && union - both > Slack) continue;
                    merged[i] = new RaylibPainter.PixelRect(x0, y0, x1 - x0, y1 - y0);
                    merged.RemoveAt(j);
                    again = true;
                    break;
                }
        }
        return merged;
    }
}
