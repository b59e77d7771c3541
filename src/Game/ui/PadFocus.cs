using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>
/// Menus by gamepad: while a pad is in use, one button of the screen on top carries a ring;
/// the d-pad or the left stick moves it to the nearest button that way on screen, A presses
/// it. B backs out through the interface's back key (<see cref="Input.UIBackPressed"/>), and
/// Start on the pause menu plays on. What is on top: a service dialog, else the top panel,
/// else the title's or the map's own buttons; in play, the boost or lamp RB picked.
/// </summary>
public sealed class PadFocus : Component
{
    /// <summary>Stick tilt that counts as a push, and the wait before a held push repeats.</summary>
    public const float StickPush = 0.5f, RepeatFirst = 0.35f, RepeatNext = 0.15f;

    public Button? focused { get; private set; }
    /// <summary>On the map without a panel the focus may stand on a level instead (A opens its play menu).</summary>
    public Progress.MapLevel? focusedLevel { get; private set; }
    private GameObject? root, ring, levelRing;
    private Button? ringOn;
    private readonly List<Progress.MapLevel> levels = new();
    private readonly Dictionary<GameObject, (Button?, Progress.MapLevel?)> left = new();

    /// <summary>What the ring stands on, by name (a map level as "Level3", the editor's cell as "Cell2_5"); null without a pad or a focus.</summary>
    public string? FocusName => Editor.EditorPad.Current is { OnBoard: true } board ? $"Cell{board.Cursor.row}_{board.Cursor.col}"
        : focusedLevel is { IsAlive: true } l ? Progress.MapLevelNumber.NameOf(l.Number)
        : focused is { IsAlive: true } f ? f.name : ringOn is { IsAlive: true } r ? r.name : null;
    private Vector2 heldDir;
    private float repeatAt;

    /// <summary>The button the focus stood on before its last move (the editor's board enters from there).</summary>
    public Button? Previous { get; private set; }

    /// <summary>Puts the focus on <paramref name="b"/> of the screen on top (the editor's board hands it back so).</summary>
    public void FocusOn(Button b)
    {
        (focused, focusedLevel) = (b, null);
        if (FocusRoot() is { } r) left[r] = (b, null);
    }
    private readonly List<Button> buttons = new();

    private sealed class Values { public PadFocus? current; }
    private static Values V => Run.Values<Values>();
    /// <summary>The scene's pad focus, if there is one.</summary>
    public static PadFocus? Current => V.current is { IsAlive: true } f ? f : null;

    protected override void Awake() => V.current = this;
    protected override void OnDestroy()
    {
        if (V.current == this) V.current = null;
    }

    protected override void Update()
    {
        if (Input.padKind == PadKind.None) { focused = null; focusedLevel = null; ShowRing(null); ShowLevelRing(); return; }
        var now = FocusRoot();
        if (now != root)
        {
            // Back on a screen, the focus is where it was left (the button that opened the panel).
            if (root is not null) left[root] = (focused, focusedLevel);
            root = now;
            (focused, focusedLevel) = now is not null && left.TryGetValue(now, out var was) ? was : (null, null);
        }
        if (root is null)
        {
            focused = null;
            focusedLevel = null;
            ShowLevelRing();
            // In play the ring stands on the boost or lamp that RB picked, for Y.
            ShowRing(PlayPick());
            return;
        }
        Collect(root);
        if (focusedLevel is not null && !levels.Contains(focusedLevel)) focusedLevel = null;
        if (buttons.Count == 0 && levels.Count == 0) { focused = null; focusedLevel = null; ShowRing(null); ShowLevelRing(); return; }
        if (focusedLevel is null && (focused is null || !buttons.Contains(focused)))
        {
            focused = Default(root);
            // The map starts on the hero's level.
            if (levels.Count > 0 && Progress.LevelsMap.Instance?.CharacterLevel is { } here && levels.Contains(here)) { focusedLevel = here; focused = null; }
        }

        var dir = Direction();
        if (dir != Vector2.Zero && NearestTarget(dir) is { } next)
        {
            Previous = focused;
            (focused, focusedLevel) = next;
            SoundBase.Instance?.PlaySound(SoundBase.Instance.click);
            if (focusedLevel is not null) BringIntoView(focusedLevel);
        }
        if (Input.GetUIPadButtonDown(PadButton.A))
        {
            if (focusedLevel is not null) focusedLevel.Clicked();
            else focused?.Click();
        }
        else if (Input.GetUIPadButtonDown(PadButton.Start) && MenuManager.Instance is { } mm && MenuManager.IsVisible(mm.MenuPause)
                 && mm.TopPanel() == mm.MenuPause && mm.MenuPause!.GetComponent<AnimationManager>() is { } pause)
            pause.CloseMenu();
        ShowRing(focused is { IsAlive: true } f && f.IsInteractable() ? f : null);
        ShowLevelRing();
    }

    private static Vector2 Centre(Progress.MapLevel l) =>
        Camera.main is { } cam ? cam.WorldToScreenPoint(new Vector3(l.gameObject.position2, 0)) : Vector2.Zero;

    /// <summary>The nearest button or level that way from the focus.</summary>
    private (Button?, Progress.MapLevel?)? NearestTarget(Vector2 dir)
    {
        // Up and down the map's road: the next level and the one before, wherever the road turns.
        if (focusedLevel is not null && dir.X == 0f)
        {
            int want = focusedLevel.Number + (dir.Y > 0 ? 1 : -1);
            foreach (var l in levels)
                if (l.Number == want) return (null, l);
        }
        Rect from = focusedLevel is not null ? RectOf(focusedLevel) : focused is not null ? RectOf(focused)
            : Rect.FromCenter(new Vector2(Screen.ReferenceWidth / 2f, Screen.ReferenceHeight / 2f), Vector2.One);
        (Button?, Progress.MapLevel?)? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var b in buttons)
            if (b != focused && Score(from, RectOf(b), dir) is { } sc && sc < bestScore) { bestScore = sc; best = (b, null); }
        foreach (var l in levels)
            if (l != focusedLevel && Score(from, RectOf(l), dir) is { } sc && sc < bestScore) { bestScore = sc; best = (null, l); }
        return best;
    }

    private static Rect RectOf(Button b) => b.GetComponent<UIRect>()?.GetScreenRect() ?? default;
    private static Rect RectOf(Progress.MapLevel l) => Rect.FromCenter(Centre(l), new Vector2(70, 70));

    /// <summary>
    /// How far a move that way goes to reach <paramref name="to"/> (null: not that way). What lies
    /// straight that way (overlapping the focus across the move, as the next button of a row does)
    /// comes before anything off to the side; then the nearest, then the most in line.
    /// </summary>
    public static float? Score(Rect from, Rect to, Vector2 dir)
    {
        var d = to.center - from.center;
        float along = Vector2.Dot(d, dir);
        if (along <= 1f) return null;
        bool inBeam = dir.X != 0f ? to.yMin < from.yMax && to.yMax > from.yMin : to.xMin < from.xMax && to.xMax > from.xMin;
        return (inBeam ? 0f : 100_000f) + along + 0.5f * MathF.Abs(d.X * dir.Y - d.Y * dir.X);
    }

    /// <summary>The map scrolls to a level the focus moved to off the screen.</summary>
    private static void BringIntoView(Progress.MapLevel l)
    {
        var c = Centre(l);
        if (c.Y > 120f && c.Y < Screen.ReferenceHeight - 160f) return;
        if (GameObject.FindObjectOfType<Progress.MapCamera>() is { } mc && Camera.main is { } cam)
            mc.SetPosition(mc.Clamp(new Vector2(cam.transform.position.X, l.gameObject.position.Y)));
    }

    /// <summary>A gold ring round the focused level of the map.</summary>
    private void ShowLevelRing()
    {
        if (focusedLevel is not { IsAlive: true } l)
        {
            if (levelRing is { IsAlive: true }) levelRing.SetActive(false);
            return;
        }
        if (levelRing is not { IsAlive: true })
        {
            levelRing = new GameObject("FocusRing");
            var sr = levelRing.AddComponent<SpriteRenderer>();
            sr.sprite = Art.UiArt.GlowRing;
            sr.color = UiKit.Gold;
            sr.sortingLayerID = SortingLayer.Default;
            sr.sortingOrder = 1003;
        }
        levelRing.SetActive(true);
        var p = l.gameObject.position;
        var want = new Vector3(p.X, p.Y, p.Z - 0.1f);
        if (levelRing.position != want) levelRing.position = want;
        float s = 1.3f * MathF.Max(l.gameObject.localScale.X, 0.01f);
        if (levelRing.localScale.X != s) levelRing.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>The object whose buttons the pad walks now, or null (play, or nothing to press).</summary>
    public static GameObject? FocusRoot()
    {
        if (Platform.ServiceCanvas.HasModal && GameObject.Find(Platform.ServiceCanvas.Name) is { } layer)
        {
            GameObject? top = null;
            foreach (var c in layer.Children)
                if (c is { IsAlive: true, activeSelf: true } && c.name != "HouseBanner") top = c;
            return top;
        }
        foreach (var p in GameObject.FindObjectsOfType<Editor.MyLevelsPanel>())
            if (p.OpenRoot is { } open) return open;
        if (Editor.EditorPad.Current is { } editor) return editor.FocusRoot();
        var mm = MenuManager.Instance;
        if (mm?.TopPanel() is { } panel) return panel;
        if (Tutorial.TutorialCard.Find() is { } card && MenuManager.IsVisible(card)) return card;
        string scene = SceneManager.GetActiveScene().name;
        if (scene == SceneNames.MenuScene) return GameObject.Find("PlayMain");
        if (scene == SceneNames.MapScene && !(GameObject.FindObjectOfType<Progress.LevelsMap>()?.Opening ?? false)) return GameObject.Find("MapMenu");
        return null;
    }

    private void Collect(GameObject under)
    {
        buttons.Clear();
        foreach (var b in under.GetComponentsInChildren<Button>())
            if (b.IsInteractable() && b.gameObject.activeInHierarchy) buttons.Add(b);
        levels.Clear();
        if (under.name == "MapMenu" && Progress.LevelsMap.Instance is { } map)
            foreach (var l in map.MapLevels)
                if (l is { IsAlive: true } && l.gameObject.activeInHierarchy) levels.Add(l);
    }

    /// <summary>The panel's default button, else the one nearest the top of the screen (leftmost of a row).</summary>
    private Button? Default(GameObject under)
    {
        if (under.GetComponent<AnimationManager>()?.defaultButton is { } d && buttons.Contains(d)) return d;
        Button? best = null;
        float bestY = float.NegativeInfinity, bestX = float.PositiveInfinity;
        foreach (var b in buttons)
        {
            var c = Centre(b);
            if (c.Y > bestY + 1f || (MathF.Abs(c.Y - bestY) <= 1f && c.X < bestX)) { best = b; bestY = c.Y; bestX = c.X; }
        }
        return best;
    }

    private static Vector2 Centre(Button b) => b.GetComponent<UIRect>()?.GetScreenRect().center ?? Vector2.Zero;

    /// <summary>This frame's push: a d-pad press, or the stick tilted past half (repeating while held).</summary>
    private Vector2 Direction()
    {
        if (Input.GetUIPadButtonDown(PadButton.Up)) return Vector2.UnitY;
        if (Input.GetUIPadButtonDown(PadButton.Down)) return -Vector2.UnitY;
        if (Input.GetUIPadButtonDown(PadButton.Left)) return -Vector2.UnitX;
        if (Input.GetUIPadButtonDown(PadButton.Right)) return Vector2.UnitX;
        var s = Input.UIPadStick;
        Vector2 d = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < StickPush ? Vector2.Zero
            : MathF.Abs(s.X) >= MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0) : new Vector2(0, MathF.Sign(s.Y));
        if (d == Vector2.Zero) { heldDir = Vector2.Zero; return d; }
        if (d != heldDir) { heldDir = d; repeatAt = Time.unscaledTime + RepeatFirst; return d; }
        if (Time.unscaledTime < repeatAt) return Vector2.Zero;
        repeatAt = Time.unscaledTime + RepeatNext;
        return d;
    }

    private static Button? PlayPick() =>
        SceneManager.GetActiveScene().name == SceneNames.GameScene && Mechanics.KeyAim.Current?.pickedPower is { } name
            ? Mechanics.KeyAim.PowerButton(name) : null;

    /// <summary>A gold ring laid over the button (four bars on a dark rim); made again only when the focus moves.</summary>
    private void ShowRing(Button? on)
    {
        if (on == ringOn && (on is null || ring is { IsAlive: true })) return;
        if (ring is { IsAlive: true }) GameObject.Destroy(ring);
        ring = null;
        ringOn = on;
        if (on is null || on.GetComponent<UIRect>() is not { } r) return;
        var size = r.sizeDelta + new Vector2(16, 16);
        var go = UIFactory.CreateRect(on.gameObject, "FocusRing", UiKit.Centre, Vector2.Zero, size).gameObject;
        const float t = 5f, rim = 2f;
        Bars(go, size + new Vector2(rim * 2, rim * 2), t + rim * 2, Color.FromHex(0x3A2200).WithAlpha(0.85f));
        Bars(go, size, t, UiKit.Gold);
        ring = go;
    }

    private static void Bars(GameObject ring, Vector2 size, float t, Color colour)
    {
        var c = UiKit.Centre;
        foreach (var (pos, s) in new[]
        {
            (new Vector2(0, (size.Y - t) / 2), new Vector2(size.X, t)), (new Vector2(0, -(size.Y - t) / 2), new Vector2(size.X, t)),
            (new Vector2(-(size.X - t) / 2, 0), new Vector2(t, size.Y)), (new Vector2((size.X - t) / 2, 0), new Vector2(t, size.Y)),
        })
            UIFactory.CreateImage(ring, "Bar", colour, c, pos, s).raycastTarget = false;
    }
}
