using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Mechanics;

/// <summary>
/// A flying score number: from where a bubble went to the score counter, where its
/// points are added. Pooled: it returns itself to <see cref="ScorePopupPool"/>.
/// </summary>
public sealed class ScorePopup : Component
{
    public const float FlightSeconds = 1.2f;

    private int mPopupScore;
    internal Label? scoreText;
    /// <summary>World-text stand-in, used when there is no canvas to draw the label on.</summary>
    internal TextMesh? worldText;
    private GameObject? targetLocation;
    private GameObject? scorePopup;

    /// <summary>From this part of the flight on the number shrinks and fades into the counter instead of covering it.</summary>
    public const float FadeFrom = 0.55f;
    /// <summary>How far under the score counter the flight ends (world units).</summary>
    public const float ScoreClearance = 0.8f;
    /// <summary>How close to a "Thanks!" a number may show (world units).</summary>
    public const float ThanksClearance = 0.8f;
    private float flightStart;
    private Color baseColor = Color.white;

    protected override void Awake()
    {
        targetLocation = ScoreTarget.Find();
        scorePopup = gameObject;
        scoreText ??= GetComponent<Label>();
        worldText ??= GetComponentInChildren<TextMesh>(true);
    }

    /// <summary>Shows <paramref name="value"/> in <paramref name="color"/>; call before activating.</summary>
    public void SetText(int value, Color color)
    {
        mPopupScore = value;
        var text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        baseColor = color;
        if (scoreText is not null) { scoreText.text = text; scoreText.color = color; }
        if (worldText is not null) { worldText.text = text; worldText.color = color; }
    }

    protected override void OnEnable()
    {
        // The label only draws on a canvas; without one the world text stands in.
        bool onCanvas = scoreText?.rectTransform.canvas is not null;
        if (scoreText is not null) scoreText.enabled = onCanvas;
        if (worldText is not null) worldText.enabled = !onCanvas;

        if (targetLocation is null || !targetLocation.IsAlive) targetLocation = ScoreTarget.Find();
        Tween.Stop(gameObject);
        mainscript.Instance?.Scoring.PointsOnTheWay(this, mPopupScore);
        flightStart = Time.time;
        Tint(1f);
        Tween.PunchScale(gameObject, new Vector3(0.45f, 0.45f, 0f), 0.35f);
        // It ends just under the counter, faded out: a number parked on the score would hide it.
        Tween.MoveTo(gameObject, ScoreTarget.Position(targetLocation) - new Vector3(0f, ScoreClearance, 0f), FlightSeconds, Ease.EaseInOutSine)
            .OnComplete(ScoreReachedTargetPosition);
    }

    // Put away before it arrived (the scene ends): it carries nothing any more.
    protected override void OnDisable() => mainscript.Instance?.Scoring.PointsOnTheWay(this, 0);

    protected override void LateUpdate()
    {
        float u = (Time.time - flightStart) / FlightSeconds;
        float alpha = 1f;
        if (u >= FadeFrom)
        {
            float k = Math.Clamp((u - FadeFrom) / (1f - FadeFrom), 0f, 1f);
            float scale = 1f - 0.55f * k;
            gameObject.localScale = new Vector3(scale, scale, 1f);
            alpha = 1f - k;
        }
        // Passing over a character's "Thanks!" the number steps aside (it goes see-through) so the words stay readable.
        var here = gameObject.position2;
        var thanks = ExpressionText.Shown;
        for (int i = 0; i < thanks.Count; i++)
            if (thanks[i].IsAlive && Vector2.Distance(thanks[i].gameObject.position2, here) < ThanksClearance) { alpha = 0f; break; }
        Tint(alpha);
    }

    private void Tint(float alpha)
    {
        if (scoreText is not null) { scoreText.color = baseColor.WithAlpha(baseColor.a * alpha); scoreText.outlineColor = scoreText.outlineColor.WithAlpha(alpha); }
        if (worldText is not null) worldText.color = baseColor.WithAlpha(baseColor.a * alpha);
    }

    public void ScoreReachedTargetPosition()
    {
        mainscript.Instance?.Scoring.updateGameScore(mPopupScore);
        mainscript.Instance?.Scoring.PointsOnTheWay(this, 0);
        mPopupScore = 0;
        gameObject.localScale = Vector3.One;
        ScorePopupPool.Instance?.Return(this);
        gameObject.SetActive(false);
    }
}
