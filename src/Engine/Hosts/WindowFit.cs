namespace QuillonDrift.Engine;

/// <summary>
/// The window's size on a desktop: the portrait frame as large as the work area allows (the
/// screen less its panels, and room for the title bar), so it is neither a postage stamp on a
/// big or dense screen nor taller than a small one; a size the player chose is kept, shrunk
/// (its shape kept) where it no longer fits.
/// </summary>
public static class WindowFit
{
    public const int MinWidth = Screen.ReferenceWidth / 4, MinHeight = Screen.ReferenceHeight / 4;

    /// <summary>Room above the window for its title bar and below for its frame (desktop pixels).</summary>
    public static int TitleRoom(DesktopArea work) => Math.Max(40, work.Height / 24);

    private static (int W, int H) Room(DesktopArea work) =>
        (Math.Max(1, work.Width - 16), Math.Max(1, work.Height - TitleRoom(work)));

    /// <summary>The size a first start opens with: the 540 x 960 shape, as tall as the room allows.</summary>
    public static (int Width, int Height) Initial(DesktopArea work)
    {
        var (rw, rh) = Room(work);
        float s = Math.Min(rw / (float)Screen.ReferenceWidth, rh / (float)Screen.ReferenceHeight);
        int w = (int)(Screen.ReferenceWidth * s), h = (int)(Screen.ReferenceHeight * s);
        return (Math.Clamp(w, Math.Min(MinWidth, rw), rw), Math.Clamp(h, Math.Min(MinHeight, rh), rh));
    }

    /// <summary>A size the player chose before, shrunk to the room there is now (its shape kept), never under the minimum.</summary>
    public static (int Width, int Height) Remembered(int width, int height, DesktopArea work)
    {
        var (rw, rh) = Room(work);
        width = Math.Max(width, MinWidth);
        height = Math.Max(height, MinHeight);
        float s = Math.Min(1f, Math.Min(rw / (float)width, rh / (float)height));
        int w = (int)(width * s), h = (int)(height * s);
        return (Math.Clamp(w, Math.Min(MinWidth, rw), rw), Math.Clamp(h, Math.Min(MinHeight, rh), rh));
    }

    /// <summary>Where a window of that size sits centred in the work area, its title bar inside it.</summary>
    public static (int X, int Y) Centred(int width, int height, DesktopArea work)
    {
        int top = TitleRoom(work) * 3 / 4;
        return (work.X + Math.Max(0, (work.Width - width) / 2), work.Y + top + Math.Max(0, (work.Height - top - height) / 2));
    }
}
