using QuillonDrift.Localization;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.UI;

namespace QuillonDrift.Replays;

/// <summary>Keeps the badge's speed and bar up to date; the label changes only when its text does.</summary>
public sealed class ReplayBadgeView : Component
{
    internal Label? title;
    internal UIImage? bar;
    private int shownSpeed = -1;
    private bool shownSkip;
    private int shownTenth = -1;

    protected override void Update()
    {
        int speed = ReplayPlayback.Speed;
        bool skip = ReplayPlayback.Skipping;
        if (title is not null && (speed != shownSpeed || skip != shownSkip))
        {
            shownSpeed = speed; shownSkip = skip;
            title.text = skip ? "REPLAY  >>" : "REPLAY  " + speed.ToString(CultureInfo.InvariantCulture) + "x";
        }
        // In steps of a hundredth of the bar: no repaint for a change nobody could see.
        int tenth = (int)(ReplayPlayback.Progress * 100);
        if (bar is not null && tenth != shownTenth)
        {
            shownTenth = tenth;
            bar.fillAmount = tenth / 100f;
        }
    }
}
