namespace QuillonDrift.Engine.Tests.Drawing;

/// <summary>
/// A display that holds its own copy of a big picture lets the picture's pixels go; they come
/// back the same when asked for, and a later load does not paint again what is uploaded.
/// </summary>
public class PictureReleaseTests
{
    private static int paints;

    private static Sprite Gradient(string name, int w, int h) => new(name, w, h, 32, () =>
    {
        Interlocked.Increment(ref paints);
        var img = new RgbaImage(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) img.SetPixel(x, y, new Color(x / (float)w, y / (float)h, 0.5f, 1f));
        return img;
    });

    [Fact]
    public void A_big_uploaded_picture_lets_its_pixels_go_and_paints_them_again_the_same()
    {
        using var host = new HeadlessHost();
        var big = Gradient("backdrop", 540, 960);
        var small = Gradient("bubble", 48, 48);
        var uploaded = new HashSet<int>();
        byte[]? bigPixels = null;
        int afterUploads = 0;
        Pictures.AddSource(() => { _ = big; _ = small; });
        Pictures.Uploader = s => { bigPixels ??= s == big ? (byte[])s.Image.Pixels.Clone() : null; uploaded.Add(s.Id); };
        Pictures.Uploaded = s => uploaded.Contains(s.Id);
        Pictures.AfterUpload = () => afterUploads++;

        Pictures.WarmAll();
        Assert.Contains(big.Id, uploaded);
        Assert.False(big.IsPainted);
        Assert.True(small.IsPainted);
        Assert.Equal(1, afterUploads);

        // A second load paints nothing that is uploaded already.
        int before = paints;
        Pictures.WarmAll();
        Assert.Equal(before, paints);

        Assert.Equal(bigPixels, big.Image.Pixels);
        Assert.Equal(before + 1, paints);
    }
}
