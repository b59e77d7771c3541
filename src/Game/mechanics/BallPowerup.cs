using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Tutorial;

namespace QuillonDrift.Mechanics;

/// <summary>
/// A bubble's power-up going off (and those of the power-up bubbles a settled shot touches), and
/// the multicolour boost.
/// </summary>
internal sealed class BallPowerup
{
    private readonly Ball self;

    public BallPowerup(Ball ball) => self = ball;

    /// <summary>The power-up has gone off (it goes off once).</summary>
    public bool executed { get; private set; }
    /// <summary>A multicolour shot: it matches any colour and bursts pairs.</summary>
    public bool colorBoost { get; private set; }
    private readonly Sprite[] boosts = Array.Empty<Sprite>();

    public Template? LeafEffect { get; private set; } = PowerupEffects.Leaf;
    public Template? fireEffect { get; private set; } = PowerupEffects.Flame;
    public Template? waterEffect { get; private set; } = PowerupEffects.WaterWave;

    /// <summary>Runs this bubble's power-up once, then <paramref name="callback"/>.</summary>
    public void ExecutePowerup(Action? callback)
    {
        var ms = mainscript.Instance;
        if (executed || self.square is null || self.square.BusyRaw != self || self.PowerUp == Powerups.NONE || ms is null)
        {
            callback?.Invoke();
            return;
        }
        executed = true;
        ms.Scoring.PowerUpApplied();
        switch (self.PowerUp)
        {
            case Powerups.FIRE:
                NTutorialManager.Instance?.BombExploded();
                self.DestroyOverlays();
                ms.PowerUps.DestroyAround(self, 3, callback);
                break;
            case Powerups.GROW:
                ms.PowerUps.GrowEffectPub(self, () =>
                {
                    callback?.Invoke();
                    self.destroy(false, null, null);
                });
                break;
            case Powerups.WATER:
                ms.PowerUps.DestroyLine(WaterStartBall(), true, () =>
                {
                    callback?.Invoke();
                    self.destroy(false, null, null);
                });
                break;
            case Powerups.TRIPLE:
            case Powerups.MINI_BOMB:
                ms.PowerUps.DestroyAround(self, 1, callback);
                break;
            default:
                callback?.Invoke();
                break;
        }
    }

    /// <summary>
    /// A settled shot: its own power-up, then those of the power-up bubbles it touches.
    /// <paramref name="callback"/> runs once for each of those (once if there are none).
    /// </summary>
    public void ExecutPowerupsAround(Action? callback)
    {
        ExecutePowerup(() =>
        {
            if (self.itemType == ItemTypes.Simple)
            {
                var extras = self.nearBalls
                    .Where(b => b is not null && b.IsAlive && b != self && b.itemType == ItemTypes.Extra && !b.Destroyed)
                    .ToList();
                if (extras.Count > 0)
                {
                    foreach (var b in extras)
                    {
                        // Only a bubble that will really go (or is already going) may hold up the end of the turn.
                        if (b.Power.executed || (b.square is not null && b.square.BusyRaw == b && b.PowerUp != Powerups.NONE)) b.MarkForDestroy();
                        b.ExecutePowerup(callback);
                    }
                    return;
                }
            }
            callback?.Invoke();
        });
    }

    /// <summary>Attaches the pending-destruction marker (once).</summary>
    public void MarkForDestroy()
    {
        if (self.GetComponent<WaitForDestroyComponent>() is null) self.AddComponent<WaitForDestroyComponent>();
    }

    /// <summary>The bubble a WATER bubble's wave starts from: the one it was shot into, else its own.</summary>
    public Ball? WaterStartBall()
    {
        var cb = creatorBall.Instance;
        if (self.square is null || cb is null) return self;
        int r = self.square.row, c = self.square.col;
        // Unclamped: a shot may sit in a row the board has grown into below the level's own.
        Square? Cell(int row, int col) => cb.CellAt(row, col);
        static bool Empty(Square? s) => s is null || s.Busy is null;

        var s = Cell(r - 1, c);
        if (s is null) s = Cell(r - 1, c - 1);
        else if (Empty(s)) s = Cell(r - 1, c + 1);
        if (Empty(s)) s = Cell(r - 1, c + 2);
        if (Empty(s)) s = Cell(r - 1, c - 2);
        if (Empty(s)) s = Cell(r, c + 1);
        if (Empty(s)) s = Cell(r, c - 1);
        // A wave with nothing to start from would be a dud: it washes the bubble's own row instead.
        if (!self.newBall || r == 0 || Empty(s)) s = self.square;
        return s?.Busy ?? self;
    }

    /// <summary>A boost on this launcher bubble; the multicolour shot matches any colour and bursts pairs.</summary>
    public void SetBoost(BoostType boostType)
    {
        self.gameObject.tag = Tags.Ball;
        if (boostType != BoostType.ColorBallBoost) return;
        var rainbow = Resources.LoadTemplate(PowerupEffects.RainbowPath) ?? PowerupEffects.Rainbow;
        if (!self.gameObject.Children.Any(ch => ch.name == "Rainbow"))
        {
            var fx = rainbow.Instantiate(self.gameObject);
            fx.name = "Rainbow";
            fx.localPosition = new Vector3(0f, 0f, -10f);
        }
        colorBoost = true;
        var picture = boosts.Length > 0 ? boosts[0] : PowerupArt.RainbowBubble;
        if (self.spriteRenderer is not null) self.spriteRenderer.sprite = picture;
    }
}

