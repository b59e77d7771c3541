using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Play;

namespace QuillonDrift.Mechanics;

/// <summary>The combo popup: the bonus and its multiplier, flying to the score counter, where the bonus is added.</summary>
public sealed class ScoreCombo : Component
{
    internal Label? ComboScore;
    internal Label? ComboMultiplier;
    private GameObject? targetLocation;
    internal int comboScoreToBeAdded;
    private bool arrived;

    protected override void Awake() => targetLocation = ScoreTarget.Find();

    protected override void Start()
    {
        var ms = mainscript.Instance;
        if (ComboScore is not null) ComboScore.text = (ms?.Scoring.comboScore ?? comboScoreToBeAdded).ToString(CultureInfo.InvariantCulture);
        if (ComboMultiplier is not null) ComboMultiplier.text = "x" + (ms?.Scoring.scoreMultiplier ?? 1).ToString(CultureInfo.InvariantCulture);
        if (!arrived) ms?.Scoring.PointsOnTheWay(this, comboScoreToBeAdded);
        Tween.PunchScale(gameObject, new System.Numerics.Vector3(0.5f, 0.5f, 0f), 0.5f);
        Tween.MoveTo(gameObject, ScoreTarget.Position(targetLocation), ScorePopup.FlightSeconds, Ease.EaseInOutSine)
            .OnComplete(ComboScoreReachedTargetPosition);
    }

    protected override void OnDestroy() => mainscript.Instance?.Scoring.PointsOnTheWay(this, 0);

    public void ComboScoreReachedTargetPosition()
    {
        if (arrived) return;
        arrived = true;
        mainscript.Instance?.Scoring.updateGameScore(comboScoreToBeAdded);
        mainscript.Instance?.Scoring.PointsOnTheWay(this, 0);
        // Kept (not removed) as the scene expects, but hidden: it would sit on the counter.
        gameObject.SetActive(false);
    }
}
