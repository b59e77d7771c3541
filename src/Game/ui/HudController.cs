using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>The in-game counters: moves left, score, the star bar and the goal count, plus the level-end message.</summary>
public sealed class HudController : Component
{
    internal Label? moves, score, target, level, message, hint, resultScore;
    internal Panel? messagePanel;
    /// <summary>The stars row of the level-end message and its three stars (lit or dim).</summary>
    internal GameObject? resultStarRow;
    public readonly UIImage?[] resultStars = new UIImage?[3];
    internal UIImage? targetIcon;
    private bool brokenShown;
    private (int, int, int, int, int) lastShown = (-1, -1, -1, -1, -1);

    protected override void Start()
    {
        if (targetIcon is not null)
            targetIcon.sprite = LevelData.GetTarget() switch
            {
                TargetType.Top => UiArt.Star,
                TargetType.Round => BubbleArt.Get("rotation_centre"),
                _ => BubbleArt.Get("pet_Cub"),
            };
    }

    protected override void Update()
    {
        // The counters change rarely: rebuild their texts only when a number moves.
        var shown = ((int)LevelData.LimitAmount, mainscript.Score, LevelData.GetTargetCount(), LevelData.GetTotalTargetCount(), mainscript.currentLevel);
        if (shown != lastShown)
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            if (score is not null)
            {
                score.text = shown.Item2.ToString("N0", inv);
                // The counter bumps as points land in it, so the flying numbers visibly arrive.
                if (lastShown.Item2 >= 0 && shown.Item2 > lastShown.Item2 && Tween.Count(score.gameObject, TweenKind.Punch) == 0)
                    Tween.PunchScale(score.gameObject, new Vector3(0.22f, 0.22f, 0f), 0.3f);
            }
            // Every goal kind keeps a count and a total (a circular level's total is 1).
            if (target is not null) target.text = $"{shown.Item3}/{shown.Item4}";
            if (level is not null) level.text = QuillonDrift.Editor.CustomPlay.Active ? QuillonDrift.Editor.CustomPlay.Title : Lang.F("Level {0}", shown.Item5);
            lastShown = shown;
        }

        if (QuillonDrift.Grid.creatorBall.Instance is { LevelFailed: true } && !brokenShown)
        {
            // A broken level file: say so and offer the first level instead of an empty board.
            brokenShown = true;
            ShowMessage("This level could not be loaded", "Press Enter to play level 1", false, false);
            Log.Error($"Level {mainscript.currentLevel} could not be loaded: {LevelData.LastError?.Message}");
        }
        if (brokenShown)
        {
            if (Input.GetUIKeyDown(KeyCode.Return) || ClickedMessage()) LevelFlow.Start(1);
        }
        // The win, fail and pause menus belong to the menu controller; this panel only says a level is broken.
    }

    private bool ClickedMessage() =>
        messagePanel is { IsShown: true } && Input.GetMouseButtonUp(0) && messagePanel.GetComponent<UIRect>()?.Contains(Input.mousePosition) == true;

    private void ShowMessage(string title, string subtitle, bool stars, bool withScore = true)
    {
        if (message is not null) message.text = Lang.T(title);
        if (hint is not null) hint.text = Lang.T(subtitle);
        resultStarRow?.SetActive(stars);
        int won = mainscript.Instance?.Scoring.stars ?? 0;
        for (int i = 0; i < resultStars.Length; i++)
            if (resultStars[i] is { } img) img.sprite = i < won ? UiArt.Star : UiArt.StarDim;
        if (resultScore is not null)
        {
            // Without the stars the score moves up into their place.
            resultScore.rectTransform.anchoredPosition = new Vector2(0, stars ? -38 : 10);
            resultScore.fontSize = stars ? 28 : 32;
        }
        if (resultScore is not null)
            resultScore.text = withScore ? Lang.F("Score {0}", mainscript.Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)) : "";
        messagePanel?.Show();
    }
}
