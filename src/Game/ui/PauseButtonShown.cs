using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>
/// The pause button shows only while there is play to pause: not once the level is decided (the
/// win's count-down, the result menus) and not under an open menu.
/// </summary>
public sealed class PauseButtonShown : Component
{
    internal GameObject? button;

    // The menu controller may be made after the HUD: it learns of the button here.
    protected override void Start()
    {
        if (MenuManager.Instance is { } mm && mm.pauseButton is null) mm.pauseButton = button;
    }

    protected override void LateUpdate()
    {
        if (button is not { IsAlive: true }) return;
        var ge = GameEvent.Instance;
        var state = mainscript.GetCurrentGameStatus();
        bool want = ge is not null && !ge.winStarted
            && state is GameState.Playing or GameState.BlockedGame or GameState.WaitAfterClose
            && MenuManager.Instance?.TopPanel() is null;
        if (button.activeSelf != want) button.SetActive(want);
    }
}
