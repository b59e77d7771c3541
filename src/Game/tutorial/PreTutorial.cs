using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Tutorial;

/// <summary>
/// The short "something new" panel before the card: it pops in with a swish, stays a moment
/// and hands over to the card (a tap hands over at once).
/// </summary>
public sealed class PreTutorial : Component
{
    internal Sprite?[] pictures = Array.Empty<Sprite?>();
    internal UIImage? image;
    private float showSeconds = 1.1f;
    private float shownAt;

    protected override void OnEnable()
    {
        shownAt = Time.time;
        int entry = TutorialCard.EntryFor(mainscript.currentLevel);
        if (image is not null && entry >= 0 && entry < pictures.Length) image.sprite = pictures[entry] ??= TutorialCard.Icon(TutorialCard.Levels[entry]);
        if (SoundBase.Instance is { } s && s.swish.Length > 0) s.PlaySound(s.swish[0]);
        Tween.Stop(gameObject, TweenKind.Scale);
        transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        Tween.ScaleTo(gameObject, Vector3.One, 0.3f, Ease.EaseOutBack);
    }

    protected override void Update()
    {
        if (Time.time - shownAt >= showSeconds) Stop();
    }

    public void Stop()
    {
        if (!gameObject.activeSelf) return;
        if (SoundBase.Instance is { } s && s.swish.Length > 1) s.PlaySound(s.swish[1]);
        GameEvent.Instance?.Fire(GameStep.TutorialShown);
        gameObject.SetActive(false);
        MenuManager.ShowPanel(TutorialCard.Find());
    }
}
