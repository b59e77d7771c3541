using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;

namespace QuillonDrift.Play;

/// <summary>Moves a bubble between launcher slots and down the grid.</summary>
public sealed class bouncer : Component
{
    internal float offset;
    private Vector3 startPosition, targetPosition;
    private float startTime;
    internal bool isMoving;

    /// <summary>Into the catapult: a short bounce, then the bubble is ready to shoot.</summary>
    public void bounceToCatapult(Vector3 position)
    {
        Square.waitForAnim = false;
        Remember(position);
        isMoving = true;
        Tween.MoveTo(gameObject, position, 0.3f, Ease.EaseOutBounce).OnComplete(newBall);
    }

    public void bounceTo(Vector3 position)
    {
        var state = GameEvent.Instance?.GameStatus ?? GameState.Loading;
        float duration = state switch
        {
            GameState.Playing => 0.3f,
            GameState.WinProccess => 0.00001f,
            _ => -1f,
        };
        if (duration < 0f) return;
        Remember(position);
        isMoving = true;
        Tween.MoveTo(gameObject, position, duration, Ease.Linear).OnComplete(() => isMoving = false);
    }

    private void Remember(Vector3 position)
    {
        startPosition = gameObject.position;
        targetPosition = position;
        startTime = Time.time;
    }

    /// <summary>End of the move into the catapult.</summary>
    public void newBall()
    {
        isMoving = false;
        var ball = GetComponent<Ball>();
        ball?.SetReady(true);
        Square.waitForAnim = false;
        creatorBall.Instance?.GridMoveTaken();
        if (BoostVariables.AimBoost && mainscript.Instance?.boxCatapult?.GetComponent<Square>() is { } sq) sq.CheckAimBoost();
    }

    /// <summary>One row down (the board drop used by the optional drop-down rule).</summary>
    public void dropDown()
    {
        gameObject.position += new Vector3(0, -creatorBall.CellHeight, 0);
    }

    /// <summary>End of a path move (the drop-up of the launcher bubble).</summary>
    public void OnMoveFinished()
    {
        mainscript.Instance?.Sweep.DropDownDone();
    }
}
