using System.Collections;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Mechanics;

// Destroying one bubble, breakables, the hit ripple and score popups.
public sealed partial class Ball
{
    public const float HitRippleRadius = 0.5f;
    public const int HitRippleLimit = 50;

    /// <summary>The centre bubble a round board turns about.</summary>
    public bool IsCentre => gameObject.tag == Tags.centerball;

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
        if (color == ItemColor.Unbreakable && (!destroyAnyway || IsCentre))
        {
            RemoveDestroyMarker();
            // It stays: the hold on play must not wait for it to go.
            ms?.destroyingBalls.Remove(this);
            if (spriteRenderer is not null) spriteRenderer.enabled = true;
            callback?.Invoke();
            return;
        }
        if (!destroyAnyway)
        {
            if (itemType == ItemTypes.Breakable && itemKind is { appearBallAfterDestroyNum: > 0 })
            {
                Destroyed = false;
                // Opened, not destroyed: left listed, the hold on play would wait for it for ever.
                ms?.destroyingBalls.Remove(this);
                OpenBreakableBall();
                callback?.Invoke();
                return;
            }
            if (color == ItemColor.TRANSPARENT) Log.Info("TRANSPARENT bubble");
        }

        destroyStarted = true;
        Destroyed = true;

        if (isTarget && IsPet && LevelData.GetTarget() == TargetType.RescuePets)
        {
            if (spriteRenderer is not null) spriteRenderer.enabled = true;
            FlyToTarget();
            callback?.Invoke();
            return;
        }

        if (circleCollider is not null) circleCollider.enabled = false;
        if (gameObject.name.StartsWith(SceneNames.BallNamePart, StringComparison.Ordinal)) gameObject.layer = Layers.Default;
        ms?.Scoring.ResetBounces();
        RaiseDestroy(color);
        if (circleCollider is not null) circleCollider.enabled = false;
        if (boxCollider is not null) boxCollider.enabled = false;
        ms?.destroyingBalls.Remove(this);
        var k = itemKind;
        bool fallingShell = itemType == ItemTypes.Breakable && k is { appearBallAfterDestroyNum: > 0 } && falling;
        if (k is not null && !fallingShell) SetOnDestroyEffect(k);
        if (LevelData.GetTarget() == TargetType.Top && isTarget) CountTopGoal();
        PopupScore(scoreCombo * (k?.score ?? 0), gameObject.position);

        if (disablePower is not null && disablePower.Contains(PowerUp))
        {
            callback?.Invoke();
            GameObject.Destroy(gameObject);
            return;
        }
        // A dropped power-up bubble has no cell, so its power-up cannot go off and the board has
        // not changed: its landing, often in a later turn, must not start a floating check and
        // end-of-turn of its own (that would hand play back while the next shot is flying).
        bool carriesPower = PowerUp != Powerups.NONE && !falling;
        ExecutePowerup(() =>
        {
            callback?.Invoke();
            if (carriesPower) DestroyMatchColors();
            GameObject.Destroy(gameObject);
        });
    }

    /// <summary>A cleared goal bubble of a Top level: a star where it was, and one more for the goal (once per bubble).</summary>
    private void CountTopGoal()
    {
        if (targetCounted) return;
        targetCounted = true;
        // On its cell, not where the bubble happens to be (it may be falling or rippling).
        creatorBall.PlaceTargetStar(square?.gameObject.position ?? gameObject.position);
        if (itemKind is { } k && !TopTarget.IsGoalKind(k)) return;
        LevelData.AddTargetCount(1);
    }

    private void RemoveDestroyMarker()
    {
        var marker = GetComponent<WaitForDestroyComponent>();
        if (marker is not null) Component.Destroy(marker);
    }

    /// <summary>Shows the destroy (or fall) effect of a kind at the bubble.</summary>
    public void SetOnDestroyEffect(ItemKind k)
    {
        var pos = gameObject.position;
        if (pos.Y <= -6f)
        {
            if (k.onFallEffect is { } fallName)
                Resources.LoadTemplate(fallName)?.Instantiate(pos, gameObject.rotation);
            return;
        }
        if (k.onDestroyEffect is null || k.explosionType == BubbleExplosionType.NONE) return;
        var pool = EffectObjectPool.Instance;
        if (pool is null || !pool.IsAlive) return;
        var fx = pool.Get(k.explosionType);
        fx.position = pos;
        fx.rotation = gameObject.rotation;
        fx.GetComponent<BubbleExplosion>()?.SetColor(EffectColor(k));
        fx.SetActive(true);
        if (k.explosionType == BubbleExplosionType.TYPE2) CameraShake.Shake();
    }

    /// <summary>The colour of the burst: the bubble's own, the fur of a character, grey for a shell.</summary>
    private Color EffectColor(ItemKind k)
    {
        if (IsPetType(k.itemType)) return BubbleArt.PetColours(k.itemType).fur;
        if (k.itemType == ItemTypes.Breakable) return Color.FromHex(0xC9B79C);
        var c = color is ItemColor.random or 0 ? k.color : color;
        return Palette.Of(c);
    }

    // ---------- breakables ----------

    /// <summary>Opens the breakable bubbles next to a settled shot; a multicolour shot then goes itself.</summary>
    public void CheckNearBreakable()
    {
        var opened = new HashSet<Ball>();
        foreach (var col in Physics2D.OverlapCircleAll(Position2, ChainRadius, Layers.BallMask))
        {
            var b = col.gameObject.GetComponent<Ball>();
            if (b is null || b == this || b.itemType != ItemTypes.Breakable) continue;
            if (DistanceTo(b) > ChainRadius || !opened.Add(b)) continue;
            b.OpenBreakableBall();
        }
        if (colorBoost) destroy(false, null, null);
    }

    /// <summary>A shell opens into the kind it hides (or a random colour); without one it is destroyed.</summary>
    public void OpenBreakableBall()
    {
        var k = itemKind;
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
            DestroyOverlays();
            if (colorManager is not null) colorManager.ChangeRandomColor();
            else itemKind = next;
        }
        else
        {
            if (colorManager is not null) colorManager.BallType = next.color;
            itemKind = next;
        }
        if (boxCollider is not null) boxCollider.enabled = true;
        RemoveDestroyMarker();
    }

    // ---------- hit ripple ----------

    /// <summary>Pushes the bubbles around this one away from <paramref name="origin"/> and back, spreading outwards.</summary>
    public void PlayHitAnim(Vector3 origin, ISet<Ball> table)
    {
        Ball? first = null;
        foreach (var col in Physics2D.OverlapCircleAll(Position2, HitRippleRadius, Layers.BallMask))
        {
            if (table.Count >= HitRippleLimit) break;
            var b = col.gameObject.GetComponent<Ball>();
            if (b is null || b == this || table.Contains(b)) continue;
            first ??= b;
            b.StartRipple(origin, 0.15f, table);
        }
        if (first is not null && !table.Contains(this))
            StartRipple(first.gameObject.position, 0f, table);
    }

    private void StartRipple(Vector3 origin, float force, ISet<Ball> table)
    {
        if (animStarted) return;
        animStarted = true;
        table.Add(this);
        StartCoroutine(Ripple(origin, force));
        PlayHitAnim(origin, table);
    }

    private IEnumerator Ripple(Vector3 origin, float force)
    {
        if (gameObject.tag == Tags.centerball) { animStarted = false; yield break; }
        yield return WaitForFixedUpdate.Instance;
        var pos = gameObject.position;
        float d = Vector2.Distance(new Vector2(pos.X, pos.Y), new Vector2(origin.X, origin.Y));
        if (d > 1e-5f) force += 1f / d;
        var dir = pos - origin;
        dir.Z = 0f;
        // The grid may be turned (round levels): move along the screen direction in the grid's frame.
        var grid = gameObject.Parent?.Parent;
        if (grid is not null) dir = GameObject.RotateZ(dir, -grid.rotation);
        if (dir.LengthSquared() > 0f) dir = Vector3.Normalize(dir);
        var s = gameObject.localPosition;
        var e = s + dir * force / 10f;
        for (int leg = 0; leg < 2; leg++)
        {
            var from = leg == 0 ? s : e;
            var to = leg == 0 ? e : s;
            float elapsed = 0f;
            while (true)
            {
                if (gameObject.Parent is null || falling || !IsAlive) { animStarted = false; yield break; }
                elapsed += Time.deltaTime;
                float progress = elapsed * 5f * force;
                gameObject.localPosition = Vector3.Lerp(from, to, Math.Min(progress, 1f));
                if (progress >= 1f) break;
                yield return null;
            }
        }
        gameObject.localPosition = s;
        animStarted = false;
    }

    // ---------- score popups ----------

    /// <summary>Flies <paramref name="value"/> points from <paramref name="position"/> to the score; no popups, no points.</summary>
    public void PopupScore(int value, Vector3 position)
    {
        if (LevelEditorBase.Instance is not { showPopupScores: true }) return;
        var ms = mainscript.Instance;
        ScorePopup? popup;
        bool special = PowerUp != Powerups.NONE || itemType is ItemTypes.Tiko or ItemTypes.Bramo or ItemTypes.Minzel;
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
        var c = color;
        var p = PowerUp;
        var t = itemType;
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
