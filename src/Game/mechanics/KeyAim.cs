using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Mechanics;

/// <summary>
/// Aiming and shooting from the keyboard. Left and Right turn the aim about the launcher
/// (Shift for fine steps), Up or Space shoots, Tab swaps the launcher bubbles, 1 to 3 use
/// the boosts and 4 to 7 the lamps. The aim stands in for the pointer: the aim line, the
/// ghost and the shot work out exactly what they would for a pointer held on that line.
/// The mouse takes over again as soon as it is pressed.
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

    /// <summary>Degrees from the right-hand horizontal; 90 is straight up.</summary>
    public float angle { get; private set; } = 90f;
    /// <summary>True while the keys aim (until the mouse is pressed).</summary>
    public bool active { get; private set; }
    private float heldSince = float.NaN;
    private int restFrames;
    private bool shotWanted;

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
        if (Input.GetMouseButtonDown(0) || Input.touchCount > 0)
        {
            active = false;
            shotWanted = false;
            return;
        }
        // Behind an open panel or a service dialog the keys are not play's (Input holds them back).
        var state = mainscript.GetCurrentGameStatus();
        if (state != GameState.Playing) return;

        bool fine = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        int turn = (Input.GetKey(KeyCode.Left) ? 1 : 0) - (Input.GetKey(KeyCode.Right) ? 1 : 0);
        int tapped = (Input.GetKeyDown(KeyCode.Left) ? 1 : 0) - (Input.GetKeyDown(KeyCode.Right) ? 1 : 0);
        // Aiming with the keys is aiming: the tutorial's hand steps aside as it does for the pointer.
        if (tapped != 0 || Input.GetKeyDown(KeyCode.Up) || Input.GetKeyDown(KeyCode.Space))
            QuillonDrift.Tutorial.NTutorialManager.Instance?.OnAiming();
        if (turn != 0 || tapped != 0)
        {
            if (!active) TakeOver();
            if (tapped != 0) heldSince = Time.time;
            if (tapped != 0) SetAngle(angle + tapped * (fine ? FineStep : Step));
            else if (Time.time - heldSince >= RepeatDelay) SetAngle(angle + turn * (fine ? FineRate : Rate) * Time.deltaTime);
        }
        else heldSince = float.NaN;

        if (Input.GetKeyDown(KeyCode.Up) || Input.GetKeyDown(KeyCode.Space))
        {
            if (!active) TakeOver();
            shotWanted = true;
        }
        if (Input.GetKeyDown(KeyCode.Tab)) mainscript.Instance?.ChangeBoost();
        for (int i = 0; i < PowerupHud.Boosts.Length; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) Press("Boost" + PowerupHud.Boosts[i].type);
        for (int i = 0; i < PowerupHud.Lamps.Length; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + PowerupHud.Boosts.Length + i)) Press("Lamp" + PowerupHud.Lamps[i].power);

        if (!active) return;
        restFrames++;
        if (shotWanted && restFrames > SettleFrames && Autoplay.ReadyToShoot())
        {
            shotWanted = false;
            var shot = mainscript.Instance?.lauchingBall;
            if (shot is not null && shot.IsAlive)
            {
                // As a pointer's release (heard while play still waits for the shot): the hand may come back after its pause.
                QuillonDrift.Tutorial.NTutorialManager.Instance?.OnAimingCancelled();
                shot.Fire(AimPoint);
            }
        }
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
