using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Mechanics;

/// <summary>
/// Aiming and shooting from the keyboard and the gamepad. Left and Right (the left stick or
/// the d-pad) turn the aim about the launcher (Shift, or LB held, for fine steps), Up or Space
/// (A) shoots, Tab (X) swaps the launcher bubbles, 1 to 3 use the boosts and 4 to 7 the lamps
/// (RB picks the next of them, Y uses it). The aim stands in for the pointer: the aim line,
/// the ghost and the shot work out exactly what they would for a pointer held on that line.
/// The mouse takes over again as soon as it is pressed, except with the hold-free aim, where
/// a tap aims and a second tap on the same spot shoots.
/// </summary>
public sealed class KeyAim : Component
{
    /// <summary>Degrees per key press, and with Shift held.</summary>
    public const float Step = 2f, FineStep = 0.25f;
    /// <summary>Degrees a second while a key is held past <see cref="RepeatDelay"/>, and with Shift.</summary>
    public const float Rate = 50f, FineRate = 6f;
    public const float RepeatDelay = 0.25f;
    /// <summary>The aim stays this far above the horizontal (degrees).</summary>
    public const float MinAngle = 8f, MaxAngle = 172f;
    /// <summary>Frames the aim must rest before a shot leaves, so the ghost has found its cell.</summary>
    public const int SettleFrames = 4;

    /// <summary>The keys, as the pause menu and the README list them.</summary>
    public static readonly (string keys, string what)[] Keys =
    {
        ("Left / Right", "turn the aim"),
        ("Shift + Left / Right", "fine aim"),
        ("Up or Space", "shoot"),
        ("Tab", "swap the bubbles"),
        ("1 2 3", "boosts"),
        ("4 5 6 7", "lamps"),
        ("Escape", "pause"),
    };

    /// <summary>The keys in three short lines, for the pause menu.</summary>
    public const string KeysText = "Left / Right aim  (Shift: fine)   Up or Space shoot\nTab swap   1 2 3 boosts   4 5 6 7 lamps\nEscape pause";

    /// <summary>The pad's buttons, by place, as the README lists them.</summary>
    public static readonly (PadButton button, string what)[] PadKeys =
    {
        (PadButton.Left, "turn the aim (left stick or d-pad)"),
        (PadButton.LB, "hold: fine aim"),
        (PadButton.A, "shoot"),
        (PadButton.X, "swap the bubbles"),
        (PadButton.RB, "pick the next boost or lamp"),
        (PadButton.Y, "use it"),
        (PadButton.Start, "pause"),
        (PadButton.B, "back out of a menu"),
    };

    /// <summary>The pad's help, the glyphs put in by place: LB, A, X, RB, Y, Start, B.</summary>
    public const string PadTextFormat = "Stick or d-pad aim  ({0}: fine)   {1} shoot\n{2} swap   {3} pick boost or lamp   {4} use\n{5} pause   {6} back";

    /// <summary>The pad's buttons in three short lines with the glyphs of the pad in use, in the player's language.</summary>
    public static string PadText(PadKind kind) =>
        Localization.Lang.F(PadTextFormat, Glyph(PadButton.LB, kind), Glyph(PadButton.A, kind), Glyph(PadButton.X, kind),
            Glyph(PadButton.RB, kind), Glyph(PadButton.Y, kind), Glyph(PadButton.Start, kind), Glyph(PadButton.B, kind));

    /// <summary>What the button is printed with on a pad of that family.</summary>
    public static string Glyph(PadButton b, PadKind kind) => (kind, b) switch
    {
        (PadKind.PlayStation, PadButton.A) => "Cross",
        (PadKind.PlayStation, PadButton.B) => "Circle",
        (PadKind.PlayStation, PadButton.X) => "Square",
        (PadKind.PlayStation, PadButton.Y) => "Triangle",
        (PadKind.PlayStation, PadButton.LB) => "L1",
        (PadKind.PlayStation, PadButton.RB) => "R1",
        (PadKind.PlayStation, PadButton.Start) => "Options",
        // The bottom and right buttons are B and A there, the left and top ones Y and X.
        (PadKind.Nintendo, PadButton.A) => "B",
        (PadKind.Nintendo, PadButton.B) => "A",
        (PadKind.Nintendo, PadButton.X) => "Y",
        (PadKind.Nintendo, PadButton.Y) => "X",
        (PadKind.Nintendo, PadButton.LB) => "L",
        (PadKind.Nintendo, PadButton.RB) => "R",
        (PadKind.Nintendo, PadButton.Start) => "+",
        (_, PadButton.Start) => "Menu",
        _ => b.ToString(),
    };

    /// <summary>The help of the pause menu: the pad's buttons while a pad is in use, else the keys.</summary>
    public static string HelpText => Input.padKind == PadKind.None ? Localization.Lang.T(KeysText) : PadText(Input.padKind);

    /// <summary>Degrees from the right-hand horizontal; 90 is straight up.</summary>
    public float angle { get; private set; } = 90f;
    /// <summary>True while the keys aim (until the mouse is pressed).</summary>
    public bool active { get; private set; }
    private float heldSince = float.NaN;
    private int restFrames;
    private bool shotWanted;
    private Vector2? lastTap;
    /// <summary>The boost or lamp that RB picked (its button's name), for Y; null until RB is pressed.</summary>
    public string? pickedPower { get; private set; }

    /// <summary>A second tap this close (world units) to the first shoots, with the hold-free aim.</summary>
    public const float TapAgain = 0.6f;

    private sealed class Values { public KeyAim? current; }
    private static Values V => Run.Values<Values>();
    /// <summary>The play scene's keyboard aim, if there is one.</summary>
    public static KeyAim? Current => V.current is { IsAlive: true } k ? k : null;

    protected override void Awake() => V.current = this;
    protected override void OnDestroy()
    {
        if (V.current == this) V.current = null;
    }

    /// <summary>The launcher the aim turns about.</summary>
    public static Vector2 Origin => DrawLine.waypoints[0];

    /// <summary>A point on the aim line inside the band where aiming is allowed (what a pointer there would be).</summary>
    public Vector2 AimPoint
    {
        get
        {
            var ms = mainscript.Instance;
            float low = ms?.lowerLineAngle ?? -2.5f, high = ms?.topBorderForTouchInput ?? 6.2f;
            float y = (low + high) / 2f;
            float r = angle * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(r), MathF.Sin(r));
            var o = Origin;
            return o + dir * ((y - o.Y) / dir.Y);
        }
    }

    /// <summary>Aims at a world point (the angle from the launcher, clamped); keys take over.</summary>
    public void AimAt(Vector2 world)
    {
        var d = world - Origin;
        if (d.LengthSquared() < 1e-6f) return;
        SetAngle(MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
        active = true;
    }

    public void SetAngle(float degrees)
    {
        float a = Math.Clamp(degrees, MinAngle, MaxAngle);
        if (a != angle) restFrames = 0;
        angle = a;
    }

    protected override void Update()
    {
        bool holdFree = UI.Comfort.HoldFreeAim;
        if (holdFree) HoldFreeTap();
        else if (Input.GetMouseButtonDown(0) || Input.touchCount > 0)
        {
            active = false;
            shotWanted = false;
            return;
        }
        // Behind an open panel or a service dialog the keys are not play's (Input holds them back).
        var state = mainscript.GetCurrentGameStatus();
        if (state != GameState.Playing) return;

        bool fine = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) || Input.GetPadButton(PadButton.LB);
        int turn = (Input.GetKey(KeyCode.Left) || Input.GetPadButton(PadButton.Left) ? 1 : 0) - (Input.GetKey(KeyCode.Right) || Input.GetPadButton(PadButton.Right) ? 1 : 0);
        int tapped = (Input.GetKeyDown(KeyCode.Left) || Input.GetPadButtonDown(PadButton.Left) ? 1 : 0)
                     - (Input.GetKeyDown(KeyCode.Right) || Input.GetPadButtonDown(PadButton.Right) ? 1 : 0);
        float stick = Input.padStick.X;
        bool shoot = Input.GetKeyDown(KeyCode.Up) || Input.GetKeyDown(KeyCode.Space) || Input.GetPadButtonDown(PadButton.A);
        // Aiming with the keys is aiming: the tutorial's hand steps aside as it does for the pointer.
        if (tapped != 0 || shoot || (stick != 0f && !active))
            QuillonDrift.Tutorial.NTutorialManager.Instance?.OnAiming();
        if (turn != 0 || tapped != 0)
        {
            if (!active) TakeOver();
            if (tapped != 0) heldSince = Time.time;
            if (tapped != 0) SetAngle(angle + tapped * (fine ? FineStep : Step));
            else if (Time.time - heldSince >= RepeatDelay) SetAngle(angle + turn * (fine ? FineRate : Rate) * Time.deltaTime);
        }
        else heldSince = float.NaN;
        // The stick turns at a rate that follows its tilt (right turns the aim right).
        if (stick != 0f && turn == 0 && tapped == 0)
        {
            if (!active) TakeOver();
            SetAngle(angle - stick * (fine ? FineRate : Rate) * Time.deltaTime);
        }

        if (shoot)
        {
            if (!active) TakeOver();
            shotWanted = true;
        }
        if (Input.GetKeyDown(KeyCode.Tab) || Input.GetPadButtonDown(PadButton.X)) mainscript.Instance?.Launcher.ChangeBoost();
        for (int i = 0; i < PowerupHud.Boosts.Length; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) Press("Boost" + PowerupHud.Boosts[i].type);
        for (int i = 0; i < PowerupHud.Lamps.Length; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + PowerupHud.Boosts.Length + i)) Press("Lamp" + PowerupHud.Lamps[i].power);
        if (Input.GetPadButtonDown(PadButton.RB)) PickNextPower();
        if (Input.GetPadButtonDown(PadButton.Y) && pickedPower is { } picked) Press(picked);

        if (!active) return;
        restFrames++;
        if (shotWanted && restFrames > SettleFrames && Autoplay.ReadyToShoot())
        {
            shotWanted = false;
            var shot = mainscript.Instance?.Launcher.lauchingBall;
            if (shot is not null && shot.IsAlive)
            {
                // As a pointer's release (heard while play still waits for the shot): the hand may come back after its pause.
                QuillonDrift.Tutorial.NTutorialManager.Instance?.OnAimingCancelled();
                shot.Fire(AimPoint);
            }
        }
    }

    /// <summary>The boosts then the lamps, as their buttons are named; RB walks them in turn, skipping what is not there.</summary>
    private static IEnumerable<string> PowerButtons()
    {
        foreach (var b in PowerupHud.Boosts) yield return "Boost" + b.type;
        foreach (var l in PowerupHud.Lamps) yield return "Lamp" + l.power;
    }

    private void PickNextPower()
    {
        var names = PowerButtons().Where(n => PowerButton(n) is not null).ToList();
        if (names.Count == 0) { pickedPower = null; return; }
        int at = pickedPower is null ? -1 : names.IndexOf(pickedPower);
        pickedPower = names[(at + 1) % names.Count];
    }

    /// <summary>The button of a boost or lamp, when it is on screen and can be pressed.</summary>
    public static Button? PowerButton(string name) =>
        GameObject.Find(name)?.GetComponent<Button>() is { } b && b.IsInteractable() && b.gameObject.activeInHierarchy ? b : null;

    /// <summary>Hold-free: a released tap in the play band aims there; a second one on the same spot shoots.</summary>
    private void HoldFreeTap()
    {
        bool released = Input.GetMouseButtonUp(0);
        Vector2 screen = Input.mousePosition;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Ended) { released = true; screen = Input.GetTouch(i).position; }
        if (!released || Input.IsPointerOverUI(screen) || mainscript.GetCurrentGameStatus() != GameState.Playing) return;
        var ms = mainscript.Instance;
        var cam = Camera.main;
        if (ms is null || cam is null) return;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        var p = new Vector2(w.X, w.Y);
        if (!(p.Y > ms.lowerLineAngle && p.Y < ms.topBorderForTouchInput)) return;
        if (active && lastTap is { } last && Vector2.Distance(last, p) <= TapAgain)
        {
            shotWanted = true;
            lastTap = null;
            return;
        }
        QuillonDrift.Tutorial.NTutorialManager.Instance?.OnAiming();
        AimAt(p);
        lastTap = p;
    }

    /// <summary>The keys take over from where the pointer aimed, else straight up.</summary>
    private void TakeOver()
    {
        var ms = mainscript.Instance;
        var p3 = DrawLine.PointerWorldRaw();
        var p = new Vector2(p3.X, p3.Y);
        bool inBand = ms is not null && p.Y > ms.lowerLineAngle && p.Y < ms.topBorderForTouchInput && p.Y > Origin.Y;
        SetAngle(inBand ? MathF.Atan2(p.Y - Origin.Y, p.X - Origin.X) * 180f / MathF.PI : 90f);
        active = true;
        restFrames = 0;
    }

    private static void Press(string buttonName)
    {
        var b = GameObject.Find(buttonName)?.GetComponent<Button>();
        if (b is not null && b.IsInteractable() && b.gameObject.activeInHierarchy) b.onClick.Invoke();
    }
}
