using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;

namespace QuillonDrift.Mechanics;

/// <summary>The colour of a bubble, and recolouring it.</summary>
public sealed class ColorManager : Component
{
    internal ItemColor BallType;

    public void SetColor(ItemColor c)
    {
        BallType = c;
        var k = creatorBall.GetItemKindByColor(c);
        var ball = GetComponent<Ball>();
        if (k is not null && ball is not null)
        {
            ball.itemKind = k;
            if (ball.boxCollider is not null) ball.boxCollider.enabled = true;
        }
    }

    /// <summary>Drops the overlays and takes the plain kind of a random palette colour.</summary>
    public void ChangeRandomColor()
    {
        var ball = GetComponent<Ball>();
        ball?.DestroyOverlays();
        var c = creatorBall.GetRandomColor();
        BallType = c;
        var k = creatorBall.GetItemKindByColor(c);
        if (k is not null && ball is not null) ball.itemKind = k;
    }
}
