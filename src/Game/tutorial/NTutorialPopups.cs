/*
 * Builds a level's tutorial popups and answers the board questions their views ask.
 * NTutorialManager.Start calls Build before it fetches its own entries, and Build fills the
 * manager's popup fields and lists with hidden objects that the manager later switches on. While
 * showing, the views call Lowest and Pos to find a bubble to point at, and they create their
 * sprites through Renderer. Board searches skip bubbles that are dead, destroyed or falling.
 */
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Tutorial;

/// <summary>
/// The popup pictures of a level, made when the level starts: the hand, the wall pointer and
/// the swap pointer for every level, and one pointer per bomb or laser bubble (or per colour
/// step) of the levels that teach them. Drawn over the play field; nothing here takes input.
/// </summary>
public static class NTutorialPopups
{
    /// <summary>Level 2's colour hints, in order: colours its board offers.</summary>
    public static IReadOnlyList<ItemColor> ColorSequenceFor(int level) => level switch
    {
        2 => new[] { ItemColor.RED, ItemColor.BLUE, ItemColor.GREEN },
        _ => Array.Empty<ItemColor>(),
    };

    public static void Build(NTutorialManager m, int level)
    {
        var root = m.gameObject;
        m.tutorialPopUpHand = Make(root, "PopUp_Hand", v => v.AddComponent<HandPopupView>());
        m.tutorialPopUpWallPointing = Make(root, "PopUp_Wall_Pointing", v => v.AddComponent<WallPopupView>());
        m.tutorialPopUpChangeButton = Make(root, "PopUp_Change_Pointing", v =>
        {
            var p = v.AddComponent<PointerPopupView>();
            p.fixedTarget = PowerupHud.ChangePosition;
            p.tint = Color.FromHex(0x7CFC8A);
        });

        // Used only to see which kinds of hint the level has; the manager asks for its own list
        // once the popups exist.
        var entries = new NTutorialScriptHandler(m).GetNTConfigModelsForLevel(level);
        bool has(NTutorialState s) => entries.Any(e => e.popupId == s);
        // The bomb hint looks for FIRE bubbles and the laser hint for WATER ones.
        if (has(NTutorialState.PopUp_Bomb_Poiting_Anim)) PowerPointers(m, root, Powerups.FIRE, m.tutorialPopUpBombPointing, "PopUp_Bomb_Pointing");
        if (has(NTutorialState.PopUp_Laser_Poiting_Anim)) PowerPointers(m, root, Powerups.WATER, m.tutorialPopUpLaserPointing, "PopUp_Laser_Pointing");
        if (has(NTutorialState.PopUp_Color_Combination_Anim))
        {
            m.colorComboSequence.Clear();
            var onBoard = BoardColors();
            foreach (var c in ColorSequenceFor(level))
            {
                if (!onBoard.Contains(c)) { Log.Warning($"Tutorial: level {level} has no {c} bubble; its colour hint is left out."); continue; }
                // Popups are made from this filtered list, so both lists share an index, which the
                // manager's _counter relies on. If level 2 had no blue bubble, the steps would be
                // red at 0 and green at 1.
                m.colorComboSequence.Add(c);
            }
            for (int i = 0; i < m.colorComboSequence.Count; i++)
            {
                var color = m.colorComboSequence[i];
                // ComboPopupView reads the colour in OnEnable, so it must be set before the
                // manager shows the popup.
                m.tutorialPopUpColorCombinations.Add(Make(root, "PopUp_Color_Combination" + i, v => v.AddComponent<ComboPopupView>().color = color));
            }
        }
    }

    /// <summary>One pointer per bubble of the power-up, lowest (nearest the launcher) first.</summary>
    private static void PowerPointers(NTutorialManager m, GameObject root, Powerups power, List<GameObject> into, string name)
    {
        // The highest row number comes first, then the lowest column: row 9 precedes row 3. A ball
        // without a square counts as row 0. The manager steps through the popups in this order.
        var balls = BoardBalls().Where(b => b.itemType == ItemTypes.Extra && b.PowerUp == power)
            .OrderBy(b => -(b.square?.row ?? 0)).ThenBy(b => b.square?.col ?? 0).ToList();
        // The list then stays empty, and GridMovementFinished finds no popup to move on to.
        if (balls.Count == 0) Log.Warning($"Tutorial: level {mainscript.currentLevel} has no {power} bubble to point at.");
        for (int i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            into.Add(Make(root, name + i, v =>
            {
                var p = v.AddComponent<PointerPopupView>();
                p.target = ball;
                p.power = power;
                p.tint = power == Powerups.FIRE ? Color.FromHex(0xFF7A3C) : Color.FromHex(0x6FD6FF);
            }));
        }
    }

    /// <summary>
    /// The view callback sets up the object before it is hidden; it stays hidden until the
    /// manager's TimedShow activates it.
    /// </summary>
    private static GameObject Make(GameObject root, string name, Action<GameObject> view)
    {
        var go = new GameObject(name, root);
        go.AddComponent<NTutorialPopup>();
        view(go);
        go.SetActive(false);
        return go;
    }

    /// <summary>The bubbles in the grid that are still in play.</summary>
    internal static IEnumerable<Ball> BoardBalls()
    {
        // As an iterator this reads the board only while being enumerated; the callers here run it
        // to the end at once with ToList or ToHashSet.
        var cb = creatorBall.Instance;
        if (cb is null) yield break;
        foreach (var sq in cb.squares)
            if (sq.Busy is { } b && b.IsAlive && !b.Destroyed && !b.falling) yield return b;
    }

    /// <summary>Visits the bubbles in play without making anything (popups look every few frames).</summary>
    internal static Ball? Lowest(ItemColor? color, ItemTypes type, Powerups power = Powerups.NONE, bool needPair = false)
    {
        var cb = creatorBall.Instance;
        if (cb is null) return null;
        Ball? best = null;
        float bestY = float.MaxValue;
        var squares = cb.squares;
        for (int i = 0; i < squares.Count; i++)
        {
            if (squares[i].Busy is not { } b || !b.IsAlive || b.Destroyed || b.falling) continue;
            // A null colour accepts any colour, and Powerups.NONE accepts any power-up.
            if (b.itemType != type || (color is { } c && b.color != c) || (power != Powerups.NONE && b.PowerUp != power)) continue;
            float y = b.transform.position.Y;
            // Height is tested first so that HasTwin, which scans the squares again, runs only for
            // a ball that would become the new best. With a paired ball at -1.0 and a lone one at
            // -1.4, needPair keeps the one at -1.0. On equal heights the first found stays.
            if (y >= bestY || (needPair && !HasTwin(squares, b))) continue;
            best = b;
            bestY = y;
        }
        return best;
    }

    /// <summary>
    /// Touching means centres less than 0.75 apart, compared as squares (0.5625) to spare the root:
    /// an offset of (0.5, 0.5) gives 0.5 and counts, (0.6, 0.6) gives 0.72 and does not.
    /// </summary>
    private static bool HasTwin(List<Square> squares, Ball b)
    {
        var p = Pos(b);
        for (int i = 0; i < squares.Count; i++)
            if (squares[i].Busy is { } o && o != b && o.IsAlive && !o.Destroyed && !o.falling && o.color == b.color
                && Vector2.DistanceSquared(Pos(o), p) < 0.75f * 0.75f) return true;
        return false;
    }

    /// <summary>
    /// Simple bubbles alone count, because ComboPopupView points only at those.
    /// </summary>
    private static HashSet<ItemColor> BoardColors() => BoardBalls().Where(b => b.itemType == ItemTypes.Simple).Select(b => b.color).ToHashSet();

    internal static Vector2 Pos(Ball b) => new(b.transform.position.X, b.transform.position.Y);

    /// <summary>
    /// A higher order draws on top: the combo hint uses 4 for its ring, 6 for its arrow and 7 for
    /// its badge, while path dots use 1 and so stay beneath the hand.
    /// </summary>
    internal static SpriteRenderer Renderer(GameObject parent, string name, Sprite sprite, int order, Color? color = null)
    {
        var go = new GameObject(name, parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerName = "UI";
        sr.sortingOrder = order;
        sr.color = color ?? Color.white;
        return sr;
    }
}
