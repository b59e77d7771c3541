using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Tutorial;

/// <summary>
/// The tutorial card: what the level brings first, in a text and a picture. While it is open
/// the state is <see cref="GameState.Tutorial"/> and nothing can be shot; its button (or Enter,
/// or Escape) starts play. On a level without a card it hides itself and play starts.
/// </summary>
public sealed class Tutorial : Component
{
    internal Label? label, title;
    internal UIImage? picture;
    internal string[] labels = Array.Empty<string>();
    internal string[] titles = Array.Empty<string>();
    internal Sprite?[] pictures = Array.Empty<Sprite?>();
    /// <summary>The entry shown now, or -1.</summary>
    public int shownEntry { get; private set; } = -1;

    protected override void OnEnable()
    {
        int entry = TutorialCard.EntryFor(mainscript.currentLevel);
        shownEntry = entry;
        if (entry < 0 || entry >= labels.Length)
        {
            if (GameEvent.Instance is { winStarted: false } ge) ge.Fire(GameStep.PlayStarted);
            MenuManager.HidePanel(gameObject);
            return;
        }
        if (label is not null) label.text = UiKit.Wrap(Lang.T(labels[entry]), 30);
        if (title is not null && entry < titles.Length) title.text = Lang.T(titles[entry]);
        if (picture is not null && entry < pictures.Length) picture.sprite = pictures[entry] ??= TutorialCard.Picture(TutorialCard.Levels[entry]);
    }

    /// <summary>However the card goes (its button, Escape), play must start: a card left behind would freeze the level.</summary>
    protected override void OnDisable()
    {
        if (GameEvent.Instance is { } ge && ge.GameStatus == GameState.Tutorial) ge.Fire(GameStep.PlayStarted);
    }

    /// <summary>The card's button: play starts and the card closes.</summary>
    public void Play()
    {
        GetComponent<AnimationManager>()?.PlayTutorial();
        GetComponent<AnimationManager>()?.CloseMenu();
    }
}
