using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>The menu controller: for now the tutorial arrows and the combo bonus on every return to play.</summary>
public sealed class MenuManager : SingletonComponent<MenuManager>
{
    public bool isTutorialArrowShowing;
    public GameObject? tutorialArrows;

    protected override void OnEnable() => GameEvent.OnStatus += OnStatus;
    protected override void OnDisable() => GameEvent.OnStatus -= OnStatus;

    private void OnStatus(GameState s)
    {
        if (s == GameState.Playing) mainscript.Instance?.CalculateAndDisplayComboScore();
    }

    public void ShowTutorialArrows()
    {
        isTutorialArrowShowing = true;
        tutorialArrows?.SetActive(true);
    }

    public void HideTutorialArrows()
    {
        isTutorialArrowShowing = false;
        tutorialArrows?.SetActive(false);
    }
}
