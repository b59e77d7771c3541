using QuillonDrift.Localization;
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>The character on the win menu: cheers by the stars earned, hops at each throw.</summary>
public sealed class CharMenuWinAnim : Component
{
    private int stars;
    private int throwCount;
    private float phase;

    protected override void OnEnable()
    {
        SetStars();
        GameEvent.OnStatus += OnStatus;
        Ball.OnThrew += Throw;
    }

    protected override void OnDisable()
    {
        GameEvent.OnStatus -= OnStatus;
        Ball.OnThrew -= Throw;
    }

    private void OnStatus(GameState s) { if (s == GameState.WinMenu) SetStars(); }

    private void SetStars()
    {
        int s = mainscript.Instance?.Scoring.stars ?? 0;
        if (s is >= 1 and <= 3) stars = s;
    }

    public void Throw()
    {
        throwCount++;
        if (!Comfort.ReducedMotion) Tween.PunchScale(gameObject, new Vector3(0.2f, -0.15f, 0), 0.35f);
    }

    /// <summary>Steps a second of the hop, in whole pixels: the frames between are not painted.</summary>
    public const float HopRate = 10f;
    private Pace pace;

    protected override void Update()
    {
        if (Comfort.ReducedMotion)
        {
            // Held still at rest (the title's hero, the win menu's cheer).
            if (GetComponent<UIRect>() is { } still && still.anchoredPosition.Y != restY) still.anchoredPosition = new Vector2(still.anchoredPosition.X, restY);
            return;
        }
        float dt = pace.Step(HopRate);
        if (dt <= 0f) return;
        // More stars, a livelier bounce.
        phase += dt * (2f + stars);
        float hop = MathF.Round(MathF.Abs(MathF.Sin(phase)) * (4f + 3f * stars));
        if (GetComponent<UIRect>() is { } r) r.anchoredPosition = new Vector2(r.anchoredPosition.X, restY + hop);
    }

    internal float restY;
}
