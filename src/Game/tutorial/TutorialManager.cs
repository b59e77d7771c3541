using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Tutorial;

/// <summary>
/// The guided tutorial hears the game through these calls; the scripted popups come
/// with the tutorial itself, until then they do nothing.
/// </summary>
public sealed class TutorialManager : SingletonComponent<TutorialManager>
{
    protected override void OnEnable() => GameEvent.OnStatus += OnStatus;
    protected override void OnDisable() => GameEvent.OnStatus -= OnStatus;

    /// <summary>Levels without a tutorial card go straight from the pre-play banner to play.</summary>
    private void OnStatus(GameState state)
    {
        if (state == GameState.PrePlayBanner) StartCoroutine(PlayAfterBanner());
    }

    private static System.Collections.IEnumerator PlayAfterBanner()
    {
        yield return WaitForEndOfFrame.Instance;
        var ge = GameEvent.Instance;
        ge?.Fire(GameStep.PlayStarted);
    }

    public void OnAiming() { }
    public void OnAimingCancelled() { }
    public void StartBall() { }
    public void OnWallCollisionOccured() { }
    public void OnBubblesMatched(ItemColor color) { }
    public void OnComboReceived() { }
    public void BombExploded() { }
    public void LaserFired() { }
    public void OnMoveChangeButtonPressed() { }
    public void GridMovementFinished() { }
}
