/*
 * Turns a fraction into a bar value capped at maxWidth, passes it on through onValue, and places
 * two star markers from the thresholds in LevelData. The markers follow those thresholds only when
 * PrepareStars runs, as Start does once.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Progress;

/// <summary>The score bar with its two star markers.</summary>
public sealed class ProgressBarScript : SingletonComponent<ProgressBarScript>
{

    /// <summary>The bar's value: what the slider shows.</summary>
    internal float value;
    internal float maxWidth = 1f;
    /// <summary>Width of the bar's own rectangle, for placing the markers.</summary>
    internal float width = 300f;
    internal GameObject? star1Marker, star2Marker;
    internal Action<float>? onValue;

    protected override void Start()
    {
        UpdateDisplay(0);
        PrepareStars();
    }

    public void UpdateDisplay(float x)
    {
        float v = maxWidth * x;
        value = v >= maxWidth ? maxWidth : v;
        onValue?.Invoke(value);
    }

    /// <summary>
    /// Converts the value back to a fraction before adding x: with maxWidth 2 and value 1, adding
    /// 0.25 gives 0.75, stored as 1.5.
    /// </summary>
    public void AddValue(float x) => UpdateDisplay(value * 100f / maxWidth / 100f + x);

    /// <summary>
    /// Asking empties a full bar, so a true answer comes once per filling.
    /// </summary>
    public bool IsFull()
    {
        if (value < maxWidth) return false;
        UpdateDisplay(0);
        return true;
    }

    public void ResetBar() { value = 0; onValue?.Invoke(value); }

    public void PrepareStars()
    {
        Place(star1Marker, LevelData.star1);
        Place(star2Marker, LevelData.star2);
    }

    private void Place(GameObject? marker, int star)
    {
        if (marker is null) return;
        var p = marker.localPosition;
        marker.localPosition = new System.Numerics.Vector3(StarRule.MarkerX(width, star, LevelData.star3), p.Y, 0);
    }
}
