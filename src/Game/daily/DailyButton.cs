using QuillonDrift.Localization;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Daily;

/// <summary>
/// The title's daily puzzle button: the first press has today's board made and certified off the
/// frame (a few seconds, the label says so), then plays it; the line under it shows the streak.
/// </summary>
public sealed class DailyButton : Component
{
    internal Label? label, streak;
    private string returnScene = SceneNames.MenuScene;
    private Task<DailyLevel?>? making;

    /// <summary>What the button says while idle.</summary>
    public const string Idle = "Daily", Preparing = "Preparing", Failed = "Not today";

    /// <summary>The day's board is still being made and certified (a script waits for it).</summary>
    public bool Making => making is { IsCompleted: false };

    protected override void Start() => ShowStreak();

    public void Press()
    {
        if (making is not null) return;
        making = DailyPuzzle.Prepare(DailyPuzzle.Today);
        if (making is null)
        {
            Log.Warning("Daily: no solver to certify the board here");
            SetLabel(Failed);
            return;
        }
        SetLabel(Preparing);
    }

    protected override void Update()
    {
        if (making is not { IsCompleted: true } done) return;
        // Made while the player opened a panel over the title (settings, replays, quit): it plays once that is closed.
        if (done.Result is not null && UI.MenuManager.Instance?.TopPanel() is not null) return;
        making = null;
        if (done.Result is { } level) DailyPuzzle.Play(level, returnScene);
        else SetLabel(Failed);
    }

    private void SetLabel(string text)
    {
        if (label is not null) label.text = Lang.T(text);
    }

    private void ShowStreak()
    {
        if (streak is null) return;
        int n = DailyRecord.Streak(DailyPuzzle.Today);
        streak.text = n > 0 ? Lang.F("Streak {0}", n) : "";
    }
}
