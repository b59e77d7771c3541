namespace QuillonDrift.Level;

/// <summary>The pure sums behind the star bar: fill, stars earned, marker places.</summary>
public static class StarRule
{
    /// <summary>
    /// Bar fill for a score: score / star3, worked out in single precision the way the bar
    /// always has, so the fill lands on the same float values.
    /// </summary>
    public static float BarFraction(int score, int star1, int star3)
    {
        // The long form divides by star1 and by star3; without thresholds it would give NaN
        // and the bar would never settle.
        if (star1 <= 0 || star3 <= 0)
            return star3 > 0 ? (float)score / star3 : (score > 0 ? 1f : 0f);
        float percentOfStar1 = star1 * 100f / star3;
        float onePercent = star1 / percentOfStar1;
        float fraction = score * 100f / (onePercent * 100f) / 100f;
        // The long form can land one float step short of 1 at star3 (0.99999994 for
        // 3000 of 3000), which leaves the bar not quite full at three stars.
        return score >= star3 ? MathF.Max(fraction, 1f) : fraction;
    }

    /// <summary>Stars after this score; they only grow within a level.</summary>
    public static int StarsFor(int score, int star1, int star2, int star3, int currentStars)
    {
        int stars = currentStars;
        if (score >= star1 && stars <= 0) stars = 1;
        if (score >= star2 && stars < 2) stars = 2;
        if (score >= star3 && stars < 3) stars = 3;
        return stars;
    }

    /// <summary>Which of the three star pictures show: picture k-1 when the score reaches threshold k.</summary>
    public static bool[] StarPictures(int score, int star1, int star2, int star3) =>
        [score >= star1, score >= star2, score >= star3];

    /// <summary>
    /// Local x of a star marker on a bar of the given width: the threshold's whole percent
    /// of star3 (truncated), measured from the bar's centre.
    /// </summary>
    public static float MarkerX(float width, int star, int star3)
    {
        int percent = star3 > 0 ? (int)(star * 100L / star3) : 0;
        return width * percent / 100f - width / 2f;
    }
}
