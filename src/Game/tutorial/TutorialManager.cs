using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Tutorial;

/// <summary>
/// The guided tutorial hears the game through these calls; the scripted popups come
/// with the tutorial itself, until then they do nothing.
/// </summary>
public sealed class TutorialManager : Component
{
    public static TutorialManager? Instance;

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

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
