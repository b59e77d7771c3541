using System.Collections;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Mechanics;

/// <summary>
/// A bubble leaving the board: its destruction, the shells that open instead, the hit ripple around
/// a landing and the points it flies to the score.
/// </summary>
internal sealed class BallDestruction
{
    private readonly Ball self;

    public BallDestruction(Ball ball) => self = ball;

    /// <summary>The bubble is on its way out (it ignores every later request to go).</summary>
    public bool destroyStarted { get; private set; }
    private bool animStarted;

    public const float HitRippleRadius = 0.5f;
    public const int HitRippleLimit = 50;

    /// <summary>The centre bubble a round board turns about.</summary>
    public bool IsCentre => self.gameObject.tag == Tags.centerball;

    /// <summary>Set once the goal of a Top level has counted this bubble (it may be destroyed and fall).</summary>
    public bool targetCounted { get; private set; }

    /// <summary>
    /// The one way a bubble leaves the board. <paramref name="destroyAnyway"/> also breaks
    /// unbreakable and breakable bubbles; power-ups listed in <paramref name="disablePower"/>
    /// do not go off. <paramref name="callback"/> runs when the bubble (and its power-up) is done;
    /// a bubble already being destroyed ignores the request and never calls it.
    /// </summary>
    public void destroy(bool destroyAnyway, Powerups[]? disablePower, Action? callback)
    {
        if (destroyStarted) return;
        var ms = mainscript.Instance;

        // The centre of a round board holds it together, and freeing it is the goal: even the
        // forceful wave, which takes other unbreakable bubbles, leaves it as every power-up does.
        if (self.color == ItemColor.Unbreakable && (!destroyAnyway || IsCentre))
        {
            RemoveDestroyMarker();
            // It stays: the hold on play must not wait for it to go.
            ms?.destroyingBalls.Remove(self);
            if (self.spriteRenderer is not null) self.spriteRenderer.enabled = true;
            callback?.Invoke();
            return;
        }
        if (!destroyAnyway)
        {
            if (self.itemType == ItemTypes.Breakable && self.itemKind is { appearBallAfterDestroyNum: > 0 })
            {
                self.Destroyed = false;
                // Opened, not destroyed: left listed, the hold on play would wait for it for ever.
                ms?.destroyingBalls.Remove(self);
                OpenBreakableBall();
                callback?.Invoke();
                return;
            }
            if (self.color == ItemColor.TRANSPARENT) Log.Info("TRANSPARENT bubble");
        }

        destroyStarted = true;
        self.Destroyed = true;

        if (self.isTarget && self.IsPet && LevelData.GetTarget() == TargetType.RescuePets)
        {
            if (self.spriteRenderer is not null) self.spriteRenderer.enabled = true;
            self.Fall.FlyToTarget();
            callback?.Invoke();
            return;
        }

        if (self.circleCollider is not null) self.circleCollider.enabled = false;
        if (self.gameObject.name.StartsWith(SceneNames.BallNamePart, StringComparison.Ordinal)) self.gameObject.layer = Layers.Default;
        ms?.Scoring.ResetBounces();
        BallEvents.RaiseDestroy(self.color);
        if (self.circleCollider is not null) self.circleCollider.enabled = false;
        if (self.boxCollider is not null) self.boxCollider.enabled = false;
        ms?.destroyingBalls.Remove(self);
        var k = self.itemKind;
        bool fallingShell = self.itemType == ItemTypes.Breakable && k is { appearBallAfterDestroyNum: > 0 } && self.falling;
        if (k is not null && !fallingShell) SetOnDestroyEffect(k);
        if (LevelData.GetTarget() == TargetType.Top && self.isTarget) CountTopGoal();
        PopupScore(self.scoreCombo * (k?.score ?? 0), self.gameObject.position);

        if (disablePower is not null && disablePower.Contains(self.PowerUp))
        {
            callback?.Invoke();
            GameObject.Destroy(self.gameObject);
            return;
        }
        // A dropped power-up bubble has no cell, so its power-up cannot go off and the board has
        // not changed: its landing, often in a later turn, must not start a floating check and
        // end-of-turn of its own (that would hand play back while the next shot is flying).
        bool carriesPower = self.PowerUp != Powerups.NONE && !self.falling;
        self.ExecutePowerup(() =>
        {
            callback?.Invoke();
            if (carriesPower) self.Match.DestroyMatchColors();
            GameObject.Destroy(self.gameObject);
        });
    }

    /// <summary>A cleared goal bubble of a Top level: a star where it was, and one more for the goal (once per bubble).</summary>
    public void CountTopGoal()
    {
        if (targetCounted) return;
        targetCounted = true;
        // On its cell, not where the bubble happens to be (it may be falling or rippling).
        creatorBall.PlaceTargetStar(self.square?.gameObject.position ?? self.gameObject.position);
        if (self.itemKind is { } k && !TopTarget.IsGoalKind(k)) return;
        LevelData.AddTargetCount(1);
    }

    private void RemoveDestroyMarker()
    {
        var marker = self.GetComponent<WaitForDestroyComponent>();
        if (marker is not null) Component.Destroy(marker);
    }

    /// <summary>Shows the destroy (or fall) effect of a kind at the bubble.</summary>
    public void SetOnDestroyEffect(ItemKind k)
    {
        var pos = self.gameObject.position;
        if (pos.Y <= -6f)
        {
            if (k.onFallEffect is { } fallName)
                Resources.LoadTemplate(fallName)?.Instantiate(pos, self.gameObject.rotation);
            return;
        }
        if (k.onDestroyEffect is null || k.explosionType == BubbleExplosionType.NONE) return;
        var pool = EffectObjectPool.Instance;
        if (pool is null || !pool.IsAlive) return;
        var fx = pool.Get(k.explosionType);
        fx.position = pos;
        fx.rotation = self.gameObject.rotation;
        fx.GetComponent<BubbleExplosion>()?.SetColor(EffectColor(k));
        fx.SetActive(true);
        if (k.explosionType == BubbleExplosionType.TYPE2) CameraShake.Shake();
    }

    /// <summary>The colour of the burst: the bubble's own, the fur of a character, grey for a shell.</summary>
    private Color EffectColor(ItemKind k)
    {
        if (Ball.IsPetType(k.itemType)) return BubbleArt.PetColours(k.itemType).fur;
        if (k.itemType == ItemTypes.Breakable) return Color.FromHex(0xC9B79C);
        var c = self.color is ItemColor.random or 0 ? k.color : self.color;
        return Palette.Of(c);
    }

    // ---------- breakables ----------

    /// <summary>Opens the breakable bubbles next to a settled shot; a multicolour shot then goes itself.</summary>
    public void CheckNearBreakable()
    {
        var opened = new HashSet<Ball>();
        foreach (var col in Physics2D.OverlapCircleAll(self.Match.Position2, BallMatch.ChainRadius, Layers.BallMask))
        {
            var b = col.gameObject.GetComponent<Ball>();
            if (b is null || b == self || b.itemType != ItemTypes.Breakable) continue;
            if (self.Match.DistanceTo(b) > BallMatch.ChainRadius || !opened.Add(b)) continue;
            b.Destruction.OpenBreakableBall();
        }
        if (self.colorBoost) destroy(false, null, null);
    }

    /// <summary>A shell opens into the kind it hides (or a random colour); without one it is destroyed.</summary>
    public void OpenBreakableBall()
    {
        var k = self.itemKind;
        if (k is null || k.appearBallAfterDestroyNum <= 0)
        {
            destroy(false, null, null);
            return;
        }
        var next = k.GetNextBallAfterDestroy();
        if (next is null)
        {
            // A broken catalogue link: without the force it would come back here for ever.
            destroy(true, null, null);
            return;
        }
        if (next.color == ItemColor.random)
        {
            self.DestroyOverlays();
            if (self.colorManager is not null) self.colorManager.ChangeRandomColor();
            else self.itemKind = next;
        }
        else
        {
            if (self.colorManager is not null) self.colorManager.BallType = next.color;
            self.itemKind = next;
        }
        if (self.boxCollider is not null) self.boxCollider.enabled = true;
        RemoveDestroyMarker();
    }

    // ---------- hit ripple ----------

    /// <summary>Pushes the bubbles around this one away from <paramref name="origin"/> and back, spreading outwards.</summary>
    public void PlayHitAnim(Vector3 origin, ISet<Ball> table)
    {
        Ball? first = null;
        foreach (var col in Physics2D.OverlapCircleAll(self.Match.Position2, HitRippleRadius, Layers.BallMask))
        {
            if (table.Count >= HitRippleLimit) break;
            var b = col.gameObject.GetComponent<Ball>();
            if (b is null || b == self || table.Contains(b)) continue;
            first ??= b;
            b.Destruction.StartRipple(origin, 0.15f, table);
        }
        if (first is not null && !table.Contains(self))
            StartRipple(first.gameObject.position, 0f, table);
    }

    public void StartRipple(Vector3 origin, float force, ISet<Ball> table)
    {
        if (animStarted) return;
        animStarted = true;
        table.Add(self);
        self.StartCoroutine(Ripple(origin, force));
        PlayHitAnim(origin, table);
    }

    private IEnumerator Ripple(Vector3 origin, float force)
    {
        if (self.gameObject.tag == Tags.centerball) { animStarted = false; yield break; }
        yield return WaitForFixedUpdate.Instance;
        var pos = self.gameObject.position;
        float d = Vector2.Distance(new Vector2(pos.X, pos.Y), new Vector2(origin.X, origin.Y));
        if (d > 1e-5f) force += 1f / d;
        var dir = pos - origin;
        dir.Z = 0f;
        // The grid may be turned (round levels): move along the screen direction in the grid's frame.
        var grid = self.gameObject.Parent?.Parent;
        if (grid is not null) dir = GameObject.RotateZ(dir, -grid.rotation);
        if (dir.LengthSquared() > 0f) dir = Vector3.Normalize(dir);
        var s = self.gameObject.localPosition;
        var e = s + dir * force / 10f;
        for (int leg = 0; leg < 2; leg++)
        {
            var from = leg == 0 ? s : e;
            var to = leg == 0 ? e : s;
            float elapsed = 0f;
            while (true)
            {
                if (self.gameObject.Parent is null || self.falling || !self.IsAlive) { animStarted = false; yield break; }
                elapsed += Time.deltaTime;
                float progress = elapsed * 5f * force;
                self.gameObject.localPosition = Vector3.Lerp(from, to, Math.Min(progress, 1f));
                if (progress >= 1f) break;
                yield return null;
            }
        }
        self.gameObject.localPosition = s;
        animStarted = false;
    }

    // ---------- score popups ----------

    /// <summary>Flies <paramref name="value"/> points from <paramref name="position"/> to the score; no popups, no points.</summary>
    public void PopupScore(int value, Vector3 position)
    {
        if (LevelEditorBase.Instance is not { showPopupScores: true }) return;
        var ms = mainscript.Instance;
        ScorePopup? popup;
        bool special = self.PowerUp != Powerups.NONE || self.itemType is ItemTypes.Tiko or ItemTypes.Bramo or ItemTypes.Minzel;
        if (special && ms?.powerupPopupScore is { } t)
        {
            var go = BurstEffects.MakeInactive(t);
            popup = go.GetComponent<ScorePopup>() ?? go.AddComponent<ScorePopup>();
        }
        else popup = ScorePopupPool.Instance is { IsAlive: true } pool ? pool.Get() : null;

        if (popup is null)
        {
            // No popups in this scene: the points still count.
            ms?.Scoring.updateGameScore(value);
            return;
        }
        popup.SetText(value, GetScoreColor());
        var parent = ms?.canvasTopHudTransform is { IsAlive: true } hud ? hud : GameObject.Find(SceneNames.Canvas);
        var pgo = popup.gameObject;
        pgo.SetParent(parent, false);
        pgo.localScale = Vector3.One;
        pgo.position = position with { Z = 0f };
        pgo.SetActive(true);
    }

    /// <summary>Colour of this bubble's score number.</summary>
    public Color GetScoreColor()
    {
        var c = self.color;
        var p = self.PowerUp;
        var t = self.itemType;
        if (c == ItemColor.RED || t == ItemTypes.Extra) return Color.FromBytes(255, 1, 1);
        if (c == ItemColor.YELLOW) return Color.FromBytes(254, 205, 36);
        if (p == Powerups.TRIPLE) return Color.FromBytes(254, 205, 36);
        if (c == ItemColor.GREEN || p == Powerups.GROW) return Color.FromBytes(25, 201, 27);
        if (c == ItemColor.BLUE || p == Powerups.WATER || t == ItemTypes.Breakable) return Color.FromBytes(41, 178, 255);
        if (c == ItemColor.VIOLET) return Color.FromBytes(193, 58, 196);
        if (c == ItemColor.ORANGE || p is Powerups.FIRE or Powerups.MINI_BOMB) return Color.FromBytes(255, 90, 4);
        return Color.FromBytes(255, 255, 255);
    }
}

