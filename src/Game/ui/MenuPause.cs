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

/// <summary>The pause menu: hiding it resumes play after the short pause.</summary>
public sealed class MenuPause : Component
{
    protected override void OnDisable()
    {
        // Still switched on: the scene is going away, not the menu being hidden.
        if (gameObject.activeSelf || SceneManager.HasPendingLoad) return;
        // Only from the pause itself: closing already asked to resume, and a second resume
        // pause could end in the middle of the next shot.
        if (GameEvent.Instance is { IsAlive: true, GameStatus: GameState.Pause } ge && SceneManager.GetActiveScene().name == SceneNames.GameScene)
            ge.Fire(GameStep.PanelClosed);
    }
}
