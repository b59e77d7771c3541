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

/// <summary>The win menu's count-up: stars one by one, the score climbing to its final value.</summary>
public sealed class MenuComplete : Component
{
    public GameObject?[] stars { get; } = new GameObject?[3];
    internal Label? score;
    private bool counting;
    private int runningCounts;

    /// <summary>The stars or the score are still counting up (a screenshot waits for the end).</summary>
    public bool CountingUp => runningCounts > 0;

    protected override void OnEnable()
    {
        foreach (var s in stars) s?.SetActive(false);
        if (score is not null) score.text = "0";
        counting = false;
        runningCounts = 0;
    }

    public void StartCounting()
    {
        if (counting) return;
        counting = true;
        StartCoroutine(Stars());
        StartCoroutine(Score());
    }

    private IEnumerator Stars()
    {
        runningCounts++;
        yield return new WaitForSeconds(0.15f);
        int won = mainscript.Instance?.Scoring.stars ?? 0;
        for (int i = 0; i < won && i < stars.Length; i++)
        {
            SoundBase.Instance?.PlaySound(SoundBase.Instance.scoringStar);
            if (stars[i] is { } s)
            {
                s.SetActive(true);
                s.localScale = new Vector3(1.6f, 1.6f, 1f);
                Tween.ScaleTo(s, Vector3.One, 0.25f, Ease.EaseOutBack);
            }
            yield return new WaitForSeconds(0.3f);
        }
        runningCounts--;
    }

    private IEnumerator Score()
    {
        runningCounts++;
        int final = mainscript.Score;
        var inv = CultureInfo.InvariantCulture;
        // Written as the score counter above writes it ("5,930"), so the two read alike.
        for (int v = 0; v <= final; v += 500)
        {
            if (score is not null) score.text = v.ToString("N0", inv);
            yield return new WaitForSeconds(0.003f);
        }
        if (score is not null) score.text = final.ToString("N0", inv);
        runningCounts--;
    }
}
