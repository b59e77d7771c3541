using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Progress;
using QuillonDrift.Mechanics;
using QuillonDrift.UI;

namespace QuillonDrift.Play;

/// <summary>
/// The play controller's score keeping: the shot's combo counters and bonus, the stars and their
/// bar, and the points still flying to the counter.
/// </summary>
public sealed class ScoreAndCombo
{
    private readonly mainscript ms;
    private int comboCount;

    internal ScoreAndCombo(mainscript owner) => ms = owner;

    public int stars { get; internal set; }
    public bool checkStarBar { get; internal set; } = true;
    public int mDestroyBallsCount { get; internal set; }
    public int mFallBallsCounter { get; internal set; }
    public bool mIsPowerUpApplied { get; private set; }
    public int scoreMultiplier { get; private set; } = 1;
    public int comboScore { get; private set; }
    public Vector2 damageAreaTopBound { get; internal set; }
    public Vector2 damageAreaBottomBound { get; internal set; }
    public int bounceCounter { get; private set; }

    private readonly GameObject?[] starMarkers = new GameObject?[3];
    /// <summary>The star markers of the score bar, shown as their thresholds are reached.</summary>
    public IReadOnlyList<GameObject?> starsObject => starMarkers;
    /// <summary>The HUD hands over the marker of star <paramref name="k"/> (0 to 2).</summary>
    internal void SetStarMarker(int k, GameObject marker) => starMarkers[k] = marker;

    /// <summary>Groups burst in a row; each new one plays its combo sound. Tests set it to arrange a combo.</summary>
    public int ComboCount
    {
        get => comboCount;
        internal set
        {
            comboCount = value;
            var sb = SoundBase.Instance;
            if (sb is null || sb.combo.Length == 0) return;
            if (value >= 1) sb.PlaySound(sb.combo[Math.Clamp(value - 1, 0, Math.Min(4, sb.combo.Length - 1))]);
            if (value >= 6 && sb.combo.Length > 3) sb.PlaySound(sb.combo[3]);
        }
    }

    // ---------- per-turn counters ----------

    /// <summary>A settled shot found no group: the combo breaks.</summary>
    public void CountBounce()
    {
        bounceCounter++;
        ComboCount = 0;
    }
    /// <summary>Another group bursts: the combo grows (with its sound).</summary>
    public void CountCombo() => ComboCount++;
    public void ResetBounces() => bounceCounter = 0;
    /// <summary>A power-up went off this turn.</summary>
    public void PowerUpApplied() => mIsPowerUpApplied = true;
    /// <summary>Whether a power-up went off since the last call (the character cheers once for it).</summary>
    public bool TakePowerUpApplied()
    {
        bool applied = mIsPowerUpApplied;
        mIsPowerUpApplied = false;
        return applied;
    }
    public int getTotalBallsDestroyed() => mDestroyBallsCount + mFallBallsCounter;
    public bool isPowerUpApplied() => mIsPowerUpApplied;

    /// <summary>A shot left the launcher: its combo counts what it destroys and drops, from nothing.</summary>
    public void ResetShotCounters() { mDestroyBallsCount = 0; mFallBallsCounter = 0; }

    /// <summary>A new launcher bubble: nothing destroyed, dropped or set off for it yet.</summary>
    internal void ResetForNewBall() { mDestroyBallsCount = 0; mFallBallsCounter = 0; mIsPowerUpApplied = false; }

    /// <summary>A burst of <paramref name="count"/> bubbles starts: the combo counts them and no bounce.</summary>
    internal void BurstStarted(int count) { bounceCounter = 0; mDestroyBallsCount = count; }

    /// <summary>Loose bubbles start to fall: they count for the combo.</summary>
    internal void BallsDropped(int count) { bounceCounter = 0; mFallBallsCounter += count; }

    // ---------- score ----------

    public void updateGameScore(int value) => mainscript.Score += value;

    // Score numbers on their way to the counter, and what each carries.
    private readonly Dictionary<Component, (int points, float since)> pointsOnTheWay = new();

    /// <summary>A number is counted as on its way for at most this long, so one that never arrives cannot hold the level's end.</summary>
    public const float PointsFlightLimit = ScorePopup.FlightSeconds + 1.5f;

    /// <summary>A score number carrying <paramref name="points"/> set off (or, with 0, arrived or vanished).</summary>
    public void PointsOnTheWay(Component carrier, int points)
    {
        if (points > 0) pointsOnTheWay[carrier] = (points, Time.time);
        else pointsOnTheWay.Remove(carrier);
    }

    /// <summary>Points earned but still flying to the counter.</summary>
    public int PointsInFlight
    {
        get
        {
            int sum = 0;
            foreach (var (carrier, (points, since)) in pointsOnTheWay)
                if (carrier.IsAlive && Time.time - since <= PointsFlightLimit) sum += points;
            return sum;
        }
    }

    /// <summary>Every point earned so far, those still flying included: what the level's end and the stored best go by.</summary>
    public int EarnedScore => mainscript.Score + PointsInFlight;

    /// <summary>Stars of <see cref="EarnedScore"/> (never fewer than shown).</summary>
    public int EarnedStars => StarRule.StarsFor(EarnedScore, LevelData.star1, LevelData.star2, LevelData.star3, stars);

    // ---------- stars ----------

    public void StartStarBar()
    {
        checkStarBar = true;
        int score = mainscript.Score;
        ProgressBarScript.Instance?.UpdateDisplay(StarRule.BarFraction(score, LevelData.star1, LevelData.star3));
        stars = StarRule.StarsFor(score, LevelData.star1, LevelData.star2, LevelData.star3, stars);
        // Runs every frame once the bar is shown: the thresholds live on the stack.
        Span<int> thresholds = stackalloc int[] { LevelData.star1, LevelData.star2, LevelData.star3 };
        for (int k = 0; k < 3; k++)
            if (score >= thresholds[k] && starMarkers[k] is { } so) so.SetActive(true);
    }

    private GameObject? starHint;

    /// <summary>The line that says why play goes on with the goal met: the first star is still missing.</summary>
    public GameObject? StarHint => starHint;

    internal void UpdateStarHint()
    {
        var st = mainscript.GetCurrentGameStatus();
        bool show = (st == GameState.Playing || st == GameState.BlockedGame) && EarnedStars == 0 && LevelData.GoalMet();
        if (!show)
        {
            if (starHint is { } h && h.activeSelf) h.SetActive(false);
            return;
        }
        if (starHint is null || !starHint.IsAlive)
        {
            // Just under the top bar, by the star bar it speaks of.
            starHint = PlaySign.Make("StarHint", new Vector3(0f, 4.95f, 0f), "Goal done! Reach the first star to win", 0.26f);
        }
        if (!starHint.activeSelf) starHint.SetActive(true);
    }

    // ---------- combo bonus ----------

    public static (int multiplier, int bonus) ComboFor(int n)
    {
        int m = n >= 76 ? 9 : n >= 46 ? 6 : n >= 15 ? 3 : 1;
        return (m, n * m * 10);
    }

    // The turn whose combo bonus has been worked out: each shot's bonus is paid once, whatever
    // brings play back afterwards (a pause, bought moves).
    private int comboTurn;

    public void CalculateAndDisplayComboScore()
    {
        int turn = GameEvent.Instance?.Turn ?? 0;
        if (turn > 0 && turn == comboTurn) return;
        comboTurn = turn;
        int n = mDestroyBallsCount + mFallBallsCounter;
        (scoreMultiplier, comboScore) = ComboFor(n);
        if (n < 15) return;
        float x = (damageAreaTopBound.X + damageAreaBottomBound.X) / 2f;
        if (!(x > -1.5f && x < 1.5f)) x += 0.6f;
        float y = (damageAreaTopBound.Y + damageAreaBottomBound.Y) / 2f;
        var template = scoreMultiplier switch { 3 => ms.comboScorePopupx3, 6 => ms.comboScorePopupx6, _ => ms.comboScorePopupx9 };
        if (template is not null)
        {
            var popup = template.Instantiate(new Vector3(x, y, 1));
            var canvas = GameObject.Find(SceneNames.Canvas);
            // Kept where it was made, but at the canvas's own scale: keeping its world scale
            // blew the panel up over the whole board and the HUD.
            if (canvas is not null)
            {
                popup.SetParent(canvas, true);
                popup.localScale = Vector3.One;
            }
            if (popup.GetComponent<ScoreCombo>() is { } sc) sc.comboScoreToBeAdded = comboScore;
        }
        ms.nTutorialManager?.OnComboReceived();
    }

    /// <summary>Extent of a burst group: the top-left and bottom-right corners around its bubbles.</summary>
    public void calculateDamageAreaBounds(IReadOnlyList<Ball> list)
    {
        bool any = false;
        foreach (var b in list)
        {
            if (b is null || !b.IsAlive) continue;
            var p = b.gameObject.position;
            if (!any)
            {
                // Start at the first bubble: starting at the origin would stretch every area to the middle of the screen.
                damageAreaTopBound = damageAreaBottomBound = new Vector2(p.X, p.Y);
                any = true;
                continue;
            }
            damageAreaTopBound = new Vector2(MathF.Min(damageAreaTopBound.X, p.X), MathF.Max(damageAreaTopBound.Y, p.Y));
            damageAreaBottomBound = new Vector2(MathF.Max(damageAreaBottomBound.X, p.X), MathF.Min(damageAreaBottomBound.Y, p.Y));
        }
        if (!any) damageAreaTopBound = damageAreaBottomBound = Vector2.Zero;
    }
}
