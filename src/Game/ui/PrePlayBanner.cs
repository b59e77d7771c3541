/*
 * Fills the title and goal labels when enabled, then times itself by polling in Update. The first
 * Update reports STARTED to the menu manager; once showSeconds have passed, ENDED is reported and
 * the object destroyed.
 */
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

/// <summary>The banner before play ("Level 3 · Free the trapped friends"): it slides in, waits and goes away by itself.</summary>
public sealed class PrePlayBanner : Component
{
    private float showSeconds = 1.4f;
    private float shownAt;
    private bool started;

    protected override void OnEnable()
    {
        // Enabling the object again restarts the wait and lets STARTED be reported once more.
        shownAt = Time.time;
        started = false;
        var title = gameObject.FindDeep("Title")?.GetComponent<Label>();
        if (title is not null) title.text = QuillonDrift.Editor.CustomPlay.Active ? QuillonDrift.Editor.CustomPlay.Title : Lang.F("Level {0}", mainscript.currentLevel);
        var goal = gameObject.FindDeep("Goal")?.GetComponent<Label>();
        if (goal is not null) goal.text = MenuPlay.GoalText(LevelData.GetTarget());
    }

    protected override void Update()
    {
        // Runs before the time check, so even if the first frame comes later than 1.4 s, STARTED
        // is reported ahead of ENDED.
        if (!started) { started = true; PrePlayBannerStart(); }
        if (Time.time - shownAt >= showSeconds) PrePlayBannerStop();
    }

    public void PrePlayBannerStart()
    {
        if (MenuManager.Instance is { } mm) mm.mPrePlayBannerState = PrePlayBannerState.STARTED;
    }

    public void PrePlayBannerStop()
    {
        if (MenuManager.Instance is { } mm)
        {
            mm.mPrePlayBannerState = PrePlayBannerState.ENDED;
            // On level 1 the tutorial hand is flagged only once the banner ends.
            if (mainscript.currentLevel == 1) mm._showTutorialHand = true;
        }
        GameObject.Destroy(gameObject);
    }
}
