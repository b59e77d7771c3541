namespace QuillonDrift.Engine;

/// <summary>A rectangle of desktop pixels (a monitor, or the part of it windows may use).</summary>
public readonly record struct DesktopArea(int X, int Y, int Width, int Height)
{
    /// <summary>The part of this area that also lies in <paramref name="other"/> (this one when they do not meet).</summary>
    public DesktopArea Within(DesktopArea other)
    {
        int x0 = Math.Max(X, other.X), y0 = Math.Max(Y, other.Y);
        int x1 = Math.Min(X + Width, other.X + other.Width), y1 = Math.Min(Y + Height, other.Y + other.Height);
        return x1 > x0 && y1 > y0 ? new DesktopArea(x0, y0, x1 - x0, y1 - y0) : this;
    }
}
