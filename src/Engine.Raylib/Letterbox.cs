using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace QuillonDrift.Engine.RaylibHost;

/// <summary>Where the 540 x 960 surface sits in the window: scaled to fit, centred, black bars around.</summary>
public readonly record struct Letterbox(float X, float Y, float Scale)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        float s = Math.Max(1e-3f, Math.Min(windowWidth / (float)Screen.ReferenceWidth, windowHeight / (float)Screen.ReferenceHeight));
        return new Letterbox((windowWidth - Screen.ReferenceWidth * s) / 2f, (windowHeight - Screen.ReferenceHeight * s) / 2f, s);
    }

    public float Width => Screen.ReferenceWidth * Scale;
    public float Height => Screen.ReferenceHeight * Scale;

    /// <summary>Window pixels (origin top-left) to reference pixels (origin bottom-left).</summary>
    public Vector2 ToReference(Vector2 window) =>
        new((window.X - X) / Scale, Screen.ReferenceHeight - (window.Y - Y) / Scale);

    /// <summary>Reference pixels (origin bottom-left) to window pixels (origin top-left).</summary>
    public Vector2 ToWindow(Vector2 reference) =>
        new(X + reference.X * Scale, Y + (Screen.ReferenceHeight - reference.Y) * Scale);
}
