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
    private GameObject? root, ring;
    private Button? ringOn;
    private Vector2 heldDir;
    private float repeatAt;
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
        if (Input.padKind == PadKind.None) { focused = null; ShowRing(null); return; }
        var now = FocusRoot();
        if (now != root) { root = now; focused = null; }
        if (root is null)
        {
            focused = null;
            // In play the ring stands on the boost or lamp that RB picked, for Y.
            ShowRing(PlayPick());
            return;
        }
        Collect(root);
        if (buttons.Count == 0) { focused = null; ShowRing(null); return; }
        if (focused is null || !buttons.Contains(focused)) focused = Default(root);

        var dir = Direction();
        if (dir != Vector2.Zero && focused is not null && Nearest(focused, dir) is { } next)
        {
            focused = next;
            SoundBase.Instance?.PlaySound(SoundBase.Instance.click);
        }
        if (Input.GetUIPadButtonDown(PadButton.A)) focused?.Click();
        else if (Input.GetUIPadButtonDown(PadButton.Start) && MenuManager.Instance is { } mm && MenuManager.IsVisible(mm.MenuPause)
                 && mm.TopPanel() == mm.MenuPause && mm.MenuPause!.GetComponent<AnimationManager>() is { } pause)
            pause.CloseMenu();
        ShowRing(focused is { IsAlive: true } f && f.IsInteractable() ? f : null);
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
    }

    /// <summary>The panel's default button, else the one nearest the top of the screen (leftmost of a row).</summary>
    private Button? Default(GameObject under)
    {
        if (under.GetComponent<AnimationManager>()?.defaultButton is { } d && buttons.Contains(d)) return d;
        if (SceneManager.GetActiveScene().name == SceneNames.MenuScene && under.name == "PlayMain" && GameObject.Find("PlayMain/Play")?.GetComponent<Button>() is { } play && buttons.Contains(play))
            return play;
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

    /// <summary>The nearest button whose centre lies that way (screen y up), favouring the ones in line.</summary>
    public Button? Nearest(Button from, Vector2 dir)
    {
        var o = Centre(from);
        Button? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var b in buttons)
        {
            if (b == from) continue;
            var d = Centre(b) - o;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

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
