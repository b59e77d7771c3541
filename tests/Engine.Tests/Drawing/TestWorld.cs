using System.Numerics;

namespace QuillonDrift.Engine.Tests.Drawing;

/// <summary>A headless host with one scene built by the test, a main camera at the origin (half height 7).</summary>
internal static class TestWorld
{
    public static HeadlessHost Start(Action build, int seed = 7)
    {
        var host = new HeadlessHost(seed);
        host.Boot(() => SceneManager.Register("test", () =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>().orthographicSize = 7f;
            build();
        }), "test");
        return host;
    }

    public static Sprite Square(string name, int pixels = 10, float ppu = 10f, Vector2? pivot = null) =>
        new(name, pixels, pixels, ppu, () => new RgbaImage(pixels, pixels), pivot);

    public static DrawList Collect()
    {
        var list = new DrawList();
        Renderer.Collect(list);
        return list;
    }
}
