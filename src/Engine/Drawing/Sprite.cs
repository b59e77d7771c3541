using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// A picture with a size in world units and a pivot. It is only a descriptor with a
/// painter until someone needs its pixels (a window uploading it, or a colour sample),
/// so a headless run paints nothing it does not look at.
/// </summary>
public sealed class Sprite
{
    private readonly Func<RgbaImage> painter;
    private RgbaImage? image;

    public string name { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Pivot in 0..1 of the picture, (0.5, 0.5) the centre, y up.</summary>
    public Vector2 Pivot { get; }

    /// <summary>A unique number the window host keys its textures by.</summary>
    public int Id { get; }
    private static int nextId;

    public Sprite(string name, int pixelWidth, int pixelHeight, float pixelsPerUnit, Func<RgbaImage> painter, Vector2? pivot = null)
    {
        this.name = name;
        PixelWidth = pixelWidth; PixelHeight = pixelHeight;
        PixelsPerUnit = pixelsPerUnit;
        this.painter = painter;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Id = Interlocked.Increment(ref nextId);
        lock (registry) registry.Add(this);
    }

    private static readonly List<Sprite> registry = new();

    /// <summary>Every picture made so far in this process (pictures are made once and kept).</summary>
    public static Sprite[] All()
    {
        lock (registry) return registry.ToArray();
    }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);

    public bool IsPainted => image is not null;

    /// <summary>The pixels, painted on first use.</summary>
    public RgbaImage Image
    {
        get
        {
            var i = image;
            if (i is not null) return i;
            // Two threads may paint it at once; one result is kept.
            Interlocked.CompareExchange(ref image, painter(), null);
            return image;
        }
    }

    /// <summary>
    /// Lets go of the pixels once a display holds its own copy; they are painted again (the
    /// same) if anything asks for them.
    /// </summary>
    public void ReleasePixels() => image = null;

    /// <summary>Texture colour at u, v (0..1), bilinear.</summary>
    public Color Sample(float u, float v) => Image.SampleBilinear(u, v);

    public override string ToString() => name;
}
