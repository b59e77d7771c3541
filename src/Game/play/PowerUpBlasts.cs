using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Tutorial;
using QuillonDrift.UI;

namespace QuillonDrift.Play;

/// <summary>What the power-ups do to the board: the bomb's blast, the line clear and its water wave, the vine.</summary>
public sealed class PowerUpBlasts
{
    private readonly mainscript ms;

    internal PowerUpBlasts(mainscript owner) => ms = owner;

    /// <summary>Half the width of the segment that finds the bubbles of a line clear.</summary>
    public const float LineReach = 10f;

    // ---------- circular explosion ----------

    public Sequence DestroyAround(Ball thisBall, int radius, Action? callback) =>
        ms.Turn.TrackWork(ms.StartCoroutine(DestroyAroundCor(thisBall, radius, callback)));

    public IEnumerator DestroyAroundCor(Ball thisBall, int radius, Action? callback)
    {
        var cb = ms.creatorBall ?? creatorBall.Instance;
        var sq = thisBall.square;
        var centre = thisBall.gameObject.position;
        var cells = cb is not null && sq is not null ? CellsAround(cb, sq, radius) : new List<Square>();

        var template = ms.bombExplosionTemplate ?? PowerupEffects.BombExplosion;
        var blast = template.Instantiate(centre with { Z = 0f });
        if (blast.GetComponent<BlastEffect>() is { } be) be.radius = radius;
        CameraShake.Shake(0.18f);

        var list = new List<Ball>();
        // The bubble itself always goes: left behind, its marker would hold the turn for ever.
        list.Add(thisBall);
        if (sq?.Busy is { } own && own != thisBall) list.Add(own);
        var c2 = new Vector2(centre.X, centre.Y);
        foreach (var cell in cells)
        {
            var occupant = cell.Busy;
            if (occupant is null || list.Contains(occupant)) continue;
            float d = Vector2.Distance(cell.gameObject.position2, c2);
            if (d > 0f && d <= radius) list.Add(occupant);
        }
        foreach (var b in list)
        {
            SpwanFireEffect(b.gameObject);
            if (b != thisBall && !b.destroyStarted) b.MarkForDestroy();
        }

        var sb = SoundBase.Instance;
        for (int i = 0; i < 3; i++) sb?.PlaySound(sb.pops);

        ms.Turn.TrackWork(ms.StartCoroutine(ms.Sweep.DestroyCor(list.Cast<Ball?>().ToList(), false, callback)));
        yield return null;
    }

    /// <summary>
    /// The cells within <paramref name="radius"/> steps of a cell. Like the grid's own lookup,
    /// but it also reaches the rows the board has grown into below the level's last row, where
    /// a blast would otherwise miss its own row and everything under it.
    /// </summary>
    private static List<Square> CellsAround(creatorBall cb, Square sq, int radius)
    {
        if (sq.row + radius < cb.maxRows) return cb.GetSquaresAround(sq, radius);
        var list = new List<Square>();
        AppendAround(cb, sq, list);
        for (int k = 1; k < radius; k++)
            foreach (var s in list.ToArray())
            {
                var around = new List<Square>(7);
                AppendAround(cb, s, around);
                foreach (var a in around) if (!list.Contains(a)) list.Add(a);
            }
        return list;
    }

    private static void AppendAround(creatorBall cb, Square sq, List<Square> into)
    {
        for (int r = sq.row - 1; r <= sq.row + 1; r++)
        {
            if (cb.CellAt(r, 0) is not { } rowStart) continue;
            bool sameParity = (rowStart.offset == 0f && sq.offset == 0f) || (rowStart.offset > 0f && sq.offset > 0f);
            int from, to;
            if (sameParity) { from = sq.col - 1; to = sq.col + 1; }
            else if (sq.offset == 0f) { from = sq.col - 1; to = sq.col; }
            else { from = sq.col; to = sq.col + 1; }
            for (int c = from; c <= to; c++)
                if (cb.CellAt(r, c) is { } s && !into.Contains(s)) into.Add(s);
        }
    }

    /// <summary>One pooled fire spark at the object's position.</summary>
    public void SpwanFireEffect(GameObject at)
    {
        var pool = BombPowerUpPool.Instance;
        if (pool is null || !pool.IsAlive || pool.template is null) return;
        var fx = pool.Get();
        fx.position = at.position with { Z = 0f };
        fx.SetActive(true);
    }

    // ---------- line clear ----------

    /// <summary>The bubble and every bubble on its row, each once.</summary>
    public List<Ball> GetLine(Ball? ball)
    {
        var list = new List<Ball>();
        if (ball is null) return list;
        list.Add(ball);
        var p = ball.gameObject.position2;
        foreach (var hit in Physics2D.LinecastAll(p - new Vector2(LineReach, 0f), p + new Vector2(LineReach, 0f), Layers.BallMask))
        {
            var b = hit.collider?.gameObject.GetComponent<Ball>();
            if (b is not null && !list.Contains(b)) list.Add(b);
        }
        return list;
    }

    /// <summary>Clears the row of <paramref name="ball"/>: with a lightning burst, or as a water wave.</summary>
    public void DestroyLine(Ball? ball, bool waterEffect, Action? callback)
    {
        NTutorialManager.Instance?.LaserFired();
        if (ball is null || !ball.IsAlive)
        {
            callback?.Invoke();
            return;
        }
        var pos = ball.gameObject.position with { Z = 0f };
        var flash = waterEffect ? ms.laserExplosionTemplate?.Instantiate(pos) : (ms.laserExplosionTemplate ?? PowerupEffects.LaserExplosion).Instantiate(pos);
        // Under a wave the flash of the line reads as spray, not as lightning.
        if (waterEffect && flash?.GetComponent<LightningBolt>() is { } bolt) bolt.Watery();

        var line = GetLine(ball);
        if (LaserPowerUpPool.Instance is { IsAlive: true, template: not null } pool)
            foreach (var b in line)
            {
                var fx = pool.Get();
                fx.position = b.gameObject.position with { Z = 0f };
                fx.SetActive(true);
            }

        var cb = ms.creatorBall ?? creatorBall.Instance;
        var sq = ball.square;
        Square[] row = Array.Empty<Square>();
        if (cb is not null && sq is not null)
        {
            int from = Math.Max(0, sq.col - (int)LineReach), to = Math.Min(cb.maxCols - 1, sq.col + (int)LineReach);
            // Straight from the cell list: the clamped lookup would wash the level's last row
            // instead of a row the board has grown into.
            var cells = new List<Square>();
            for (int c = from; c <= to; c++)
                if (cb.CellAt(sq.row, c) is { } cell) cells.Add(cell);
            row = cells.ToArray();
        }

        if (waterEffect)
        {
            ms.Turn.TrackWork(ms.StartCoroutine(WaterEffectCor(ball, row, callback)));
            return;
        }
        ms.Scoring.ComboCount += 1;
        ms.Sweep.destroyBallsArray(line, 0.00001f, false, callback);
    }

    /// <summary>The water wave: every bubble of the row goes, unbreakable ones too, nearest first.</summary>
    public IEnumerator WaterEffectCor(Ball ball, Square[] b, Action? callback)
    {
        var from = ball.gameObject.position2;
        var cells = b.Where(s => s is not null).Distinct().ToList();
        foreach (var s in cells)
            if (s.Busy is { } occupant) occupant.AllowBasicExplosion();
        cells.Sort((x, y) => Vector2.Distance(x.gameObject.position2, from).CompareTo(Vector2.Distance(y.gameObject.position2, from)));

        if (ms.Turn.latestLaunchedBall is { } shot && shot.IsAlive) shot.destroy(false, null, null);

        if (cells.Count > 0)
        {
            var wave = (ball.waterEffect ?? PowerupEffects.WaterWave).Instantiate(new Vector3(from.X, from.Y, 0f));
            float left = cells.Min(s => s.gameObject.position.X), right = cells.Max(s => s.gameObject.position.X);
            wave.GetComponent<WaterWave>()?.Launch(left - 0.3f, right + 0.3f, cells.Count * 0.025f + 0.1f);
        }

        for (int i = 0; i < cells.Count; i += 2) yield return new WaitForSeconds(0.02f);
        var sb = SoundBase.Instance;
        sb?.PlaySound(sb.wave);

        var spare = new[] { Powerups.WATER };
        foreach (var cell in cells)
        {
            if (cell.Busy is { } occupant)
            {
                occupant.MarkForDestroy();
                occupant.destroy(true, spare, null);
            }
            yield return new WaitForSeconds(0.01f);
        }
        callback?.Invoke();
    }

    // ---------- vine ----------

    // The vine is the turn's work until its last leaf has gone: the turn ends after it.
    public Sequence GrowEffectPub(Ball thisBall, Action? callback) => ms.Turn.TrackWork(ms.StartCoroutine(GrowEffect(thisBall, callback)));

    /// <summary>A vine climbs the column above the bubble, leaf by leaf, then the bubbles under the leaves go.</summary>
    public IEnumerator GrowEffect(Ball thisBall, Action? callback)
    {
        var sb = SoundBase.Instance;
        sb?.PlaySound(sb.leaf);
        var cb = ms.creatorBall ?? creatorBall.Instance;
        var sq = thisBall.square;
        var leafTemplate = thisBall.LeafEffect ?? PowerupEffects.Leaf;
        var cells = new List<Square>();
        if (cb is not null && sq is not null)
        {
            int row = sq.row - 1, col = sq.col;
            if (DrawLine.Aim.Main.OnBall is { } aimed && aimed.IsAlive && aimed.square is { } s) { row = s.row; col = s.col; }
            // Row 0 is as high as the vine climbs.
            if (row >= 0)
            {
                int top = Math.Max(0, row - 6);
                for (int r = row; r >= top; r--)
                    if (cb.CellAt(r, col) is { } cell) cells.Add(cell);
            }
        }

        foreach (var r in thisBall.gameObject.GetComponentsInChildren<SpriteRenderer>(true)) r.enabled = false;
        thisBall.destroy(false, null, null);

        var leaves = new List<(GameObject leaf, Square cell, Ball? marked)>();
        foreach (var cell in cells)
        {
            var leaf = leafTemplate.Instantiate(cell.gameObject.position with { Z = 0f });
            leaf.SetParent(cell.gameObject, true);
            var ps = cell.gameObject.localScale;
            leaf.localScale = new Vector3(1f / Math.Max(ps.X, 1e-4f), 1f / Math.Max(ps.Y, 1e-4f), 1f);
            leaf.localPosition = new Vector3(0f, -0.45f, 0f);
            var occupant = cell.Busy;
            var leafRenderer = leaf.GetComponent<SpriteRenderer>();
            if (occupant is not null)
            {
                occupant.MarkForDestroy();
                if (leafRenderer is not null && occupant.spriteRenderer is { } osr)
                {
                    leafRenderer.sortingLayerName = osr.sortingLayerName;
                    leafRenderer.sortingOrder = osr.sortingOrder + 20;
                }
            }
            leaves.Add((leaf, cell, occupant));
            var anim = leaf.GetComponent<BeginLeafAnimation>();
            if (anim is not null) yield return new WaitUntil(() => anim.finished || !leaf.IsAlive);
            if (occupant is not null && occupant.IsAlive)
                foreach (var r in occupant.gameObject.GetComponentsInChildren<SpriteRenderer>(true)) r.enabled = false;
            yield return WaitForFixedUpdate.Instance;
        }

        foreach (var (leaf, cell, marked) in leaves)
        {
            // What the leaf marked goes, even if its cell has let go of it since: left marked, it
            // would hold the end of every later turn.
            if (marked is not null && marked.IsAlive && !marked.falling) marked.destroy(false, null, null);
            cell.Busy?.destroy(false, null, null);
            GameObject.Destroy(leaf);
            yield return new WaitForSeconds(0.05f);
        }
        callback?.Invoke();
    }
}
