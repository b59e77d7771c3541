using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;

namespace QuillonDrift.Play;

/// <summary>
/// The thrower character beside the launcher. Its animation state follows shots and turn
/// results; without an animator the parameter "animState" is a field and the trigger
/// "Throw" is counted.
/// </summary>
public sealed class CharAnim : Component
{
    public const string ThrowTrigger = "Throw";

    internal int animState;
    /// <summary>How many times "Throw" fired, and the last trigger fired.</summary>
    internal int throwCount;
    private string? lastTrigger;
    private GameState lastState = GameState.Playing;

    protected override void Awake()
    {
        lastState = GameState.Playing;
        Ball.OnThrew += OnThrew;
        GameEvent.OnStatus += OnStatus;
    }

    protected override void OnDestroy()
    {
        Ball.OnThrew -= OnThrew;
        GameEvent.OnStatus -= OnStatus;
    }

    public void SetTrigger(string name)
    {
        lastTrigger = name;
        if (name != ThrowTrigger) return;
        throwCount++;
        if (Tween.Count(gameObject, TweenKind.Punch) == 0) Tween.PunchScale(gameObject, new System.Numerics.Vector3(0.18f, -0.12f, 0), 0.35f);
    }

    private void OnThrew() => SetTrigger(ThrowTrigger);

    private void OnStatus(GameState state)
    {
        switch (state)
        {
            case GameState.Playing:
            case GameState.PreFailed:
            case GameState.WaitAfterClose:
                animState = lastState == GameState.BlockedGame
                    ? StateForDestroyed(mainscript.Instance?.Scoring.getTotalBallsDestroyed() ?? 0)
                    : 0;
                break;
            case GameState.OutOfMoves:
                animState = 5;
                break;
            case GameState.WinProccess:
                animState = 4;
                break;
        }
        lastState = state;
        // A cheer: the bigger the shot, the higher the hop.
        if (animState > 0 && Tween.Count(gameObject, TweenKind.Jump) == 0)
            Tween.JumpTo(gameObject, gameObject.position, 0.12f + 0.06f * animState, 1, 0.45f);
    }

    /// <summary>The cheer for a shot that destroyed <paramref name="n"/> bubbles.</summary>
    public static int StateForDestroyed(int n) => n switch
    {
        <= 5 => 0,
        <= 15 => 1,
        <= 50 => 2,
        <= 80 => 3,
        _ => 4,
    };

    protected override void Update()
    {
        var ms = mainscript.Instance;
        if (ms is null) return;
        if (ms.Scoring.TakePowerUpApplied()) animState = 4;
    }

    public void Stop() => animState = 0;
    public void playPelkoAnimation(int n) => animState = n;
}
