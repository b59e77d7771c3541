using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Grid;

/// <summary>
/// One grid cell (and also a launcher slot, told apart by its object name). It knows
/// its row, column, row offset and the bubble that occupies it.
/// </summary>
public sealed class Square : Component
{
    private Ball? busy;

    internal float offset;
    internal int row;
    internal int col;
    internal BoxCollider2D? boxCollider;
    internal string thisName = "";
    internal GameObject? boxFirst;
    internal GameObject? boxSecond;
    internal GameObject? aim_boost_effect;
    internal bool enabledWheel;

    /// <summary>While true, launcher slots neither refill nor release (the swap animation runs).</summary>
    public static bool waitForAnim { get => Run.Values<LauncherHold>().waitForAnim; set => Run.Values<LauncherHold>().waitForAnim = value; }
    private sealed class LauncherHold { public bool waitForAnim; }

    protected override void Awake()
    {
        thisName = gameObject.name;
        boxCollider ??= GetComponent<BoxCollider2D>();
    }

    public bool IsOdd => offset > 0f;

    public Ball? Busy
    {
        get => busy is not null && busy.IsAlive ? busy : null;
        set
        {
            if (value is not null)
            {
                if (thisName == SceneNames.BoxCatapult && mainscript.Instance is { } ms)
                    ms.Launcher.SetLauncherBall(value);
                if (!value.NotSorting)
                {
                    value.SortOverlays();
                    value.square = this;
                    value.SetupCollider();
                    if (value.gameObject.tag == Tags.centerball && value.spriteRenderer is { } sr)
                        sr.sortingOrder = 100;
                }
            }
            busy = value;
        }
    }

    /// <summary>A slot lets go of its bubble (launched or moved away) without the set-up of the Busy write.</summary>
    public void ReleaseWithoutSetup() => busy = null;

    /// <summary>The raw occupant, even if it was destroyed this frame (bookkeeping only).</summary>
    internal Ball? BusyRaw => busy;

    public void CheckAimBoost()
    {
        if (thisName == SceneNames.BoxCatapult && BoostVariables.AimBoost && aim_boost_effect is not null)
            aim_boost_effect.SetActive(true);
    }

    public void HideAimBoost() => aim_boost_effect?.SetActive(false);

    /// <summary>Switches this cell's collider and its neighbours' on, so the snapping search can see them.</summary>
    public void EnableMeshesAround()
    {
        creatorBall.Instance?.EnableGridCollidersAroundSquare(this);
    }

    protected override void OnTriggerStay2D(Collider2D other) => RecordContact(other);
    protected override void OnCollisionStay2D(Collider2D other) => RecordContact(other);

    // A bubble resting in an empty cell claims it directly, without the set-up of the Busy write.
    private void RecordContact(Collider2D other)
    {
        // A launcher slot is filled by the launcher alone: a board bubble the turned disc brings
        // over it is not a bubble to shoot.
        if (IsLauncherSlot || Busy is not null) return;
        if (!other.gameObject.name.Contains("ball", StringComparison.Ordinal)) return;
        var b = other.gameObject.GetComponent<Ball>();
        // A bubble waiting in the launcher is not on the board, whatever cell lies under it; nor
        // is a shot still flying or searching for its cell: a cell it crosses holds nothing
        // (a vine or blast passing over that cell would take the shot with it).
        if (b is null || IsLauncherMaterial(b) || !HasSettled(b)) return;
        busy = b;
    }

    /// <summary>A bubble at rest on the board: not a shot on its way, not falling, not being destroyed.</summary>
    public static bool HasSettled(Ball b) =>
        !b.enabled && !b.setTarget && !b.findMesh && !b.stopedBall && !b.falling && !b.destroyStarted;

    /// <summary>One of the three launcher slots, not a grid cell.</summary>
    public bool IsLauncherSlot => thisName is SceneNames.BoxCatapult or SceneNames.BoxSecond or SceneNames.BoxFirst;

    /// <summary>A bubble made for the launcher and not fired yet.</summary>
    public static bool IsLauncherMaterial(Ball b) => b.gameObject.layer == Layers.NewBall && !b.launched;

    public override string ToString() => $"Square({row},{col})";
}
