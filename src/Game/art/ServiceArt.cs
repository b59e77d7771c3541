using QuillonDrift.Engine;

namespace QuillonDrift.Art;

/// <summary>Pictures of the services: the coin of the coin packs and the players' painted avatars.</summary>
public static class ServiceArt
{
    /// <summary>A gold coin with a rim and a star.</summary>
    public static readonly Sprite Coin = SpriteCache.Painted("service_coin", 96, 96, 100, p =>
    {
        p.Circle(48, 50, 44, Color.FromHex(0x9A5B00));
        p.Circle(48, 46, 44, Color.FromHex(0xF2B705));
        p.Ring(48, 46, 35, 4, Color.FromHex(0xC98A00));
        BubbleArt.StarShape(p, 48, 46, 22, 10, Color.FromHex(0xFFF1A8));
        p.Ellipse(34, 28, 12, 6, Color.white.WithAlpha(0.45f));
    });

    private static readonly uint[] Backs = { 0x3C8DDE, 0x3FB968, 0xE0567A, 0x9B6BE0, 0xF08C2E, 0x2EB8B0 };
    private static readonly uint[] Skins = { 0xF6D2B4, 0xE8B48E, 0xC68B62, 0x8D5A3B };
    private static readonly uint[] Hairs = { 0x2B1B10, 0x6B3E1E, 0xD9A441, 0xB8462E, 0x1C1C2A };

    /// <summary>
    /// A friendly face painted from a name: the same name always gives the same face. 128 x 128,
    /// pivot at the lower left corner, one pixel per unit, as profile pictures are.
    /// </summary>
    public static Sprite Avatar(string name)
    {
        uint h = 2166136261;
        foreach (char c in name.Trim().ToLowerInvariant()) h = (h ^ c) * 16777619;
        var back = Color.FromHex(Backs[h % (uint)Backs.Length]);
        var skin = Color.FromHex(Skins[(h >> 8) % (uint)Skins.Length]);
        var hair = Color.FromHex(Hairs[(h >> 16) % (uint)Hairs.Length]);
        bool longHair = ((h >> 24) & 1) == 1;
        return SpriteCache.Painted("avatar_" + h.ToString("x8"), 128, 128, 1, p =>
        {
            p.Circle(64, 64, 62, back);
            p.Circle(64, 64, 62, Color.white.WithAlpha(0.08f));
            // Shoulders, then the head with its hair.
            p.Ellipse(64, 124, 46, 30, Color.Lerp(back, Color.black, 0.3f));
            if (longHair) p.Rect(30, 40, 98, 100, hair, 22);
            p.Circle(64, 60, 32, skin);
            p.Ellipse(64, 34, 34, 16, hair);
            p.Circle(52, 60, 4, Color.FromHex(0x1E1E2A));
            p.Circle(76, 60, 4, Color.FromHex(0x1E1E2A));
            p.Circle(45, 72, 5, Color.FromHex(0xFF8A8A).WithAlpha(0.45f));
            p.Circle(83, 72, 5, Color.FromHex(0xFF8A8A).WithAlpha(0.45f));
            p.Line(54, 76, 64, 81, 3, Color.FromHex(0x7A2E2E));
            p.Line(64, 81, 74, 76, 3, Color.FromHex(0x7A2E2E));
        }, System.Numerics.Vector2.Zero);
    }
}
