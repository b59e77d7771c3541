using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Mechanics;

/// <summary>
/// A bubble: on the board, in the launcher, flying as a shot or falling. The same
/// class serves all of these; its flight, matching, destruction, falling and
/// power-ups live in the other Ball.*.cs files.
/// </summary>
public sealed partial class Ball : Component
{
    // ---------- kind and look ----------
    private ItemKind? kind;
    public SpriteRenderer? spriteRenderer { get; internal set; }
    public CircleCollider2D? circleCollider { get; internal set; }
    public BoxCollider2D? boxCollider { get; internal set; }
    public bouncer? mover { get; private set; }
    public ColorManager? colorManager { get; private set; }
    private readonly List<GameObject> overlayList = new();
    /// <summary>Skip the drawing-order and collider set-up of a cell's Busy write.</summary>
    public bool NotSorting { get; private set; }
    /// <summary>A launcher bubble keeps its own sorting order in its slot.</summary>
    public void KeepOwnSorting() => NotSorting = true;

    // ---------- shot (flight and snapping) ----------
    public bool newBall { get; private set; }
    /// <summary>The launcher bubble is (or is no longer) in place and ready to be shot.</summary>
    public void SetReady(bool ready) => newBall = ready;
    public bool launched { get; private set; }
    public bool setTarget { get; private set; }
    public Vector3 target { get; private set; }
    public Vector3 finalPosition { get; private set; }
    public Ball? targetBall { get; private set; }
    public bool touchTheBorder { get; private set; }
    public int num { get; private set; }
    public Vector2 speed { get; private set; } = new(250, 250);
    public float mTouchOffsetX { get; private set; }
    public float mTouchOffsetY { get; private set; }
    public float xOffset { get; private set; }
    public float yOffset { get; private set; }
    public Vector3 dropTarget { get; private set; }
    public Vector3 startPos { get; private set; }
    public float startTime { get; private set; }
    public Rigidbody2D? rb { get; private set; }
    public bool findMesh { get; private set; }
    public bool stopedBall { get; private set; }
    public Vector3 meshPos { get; private set; } = new(-1000, -1000, -10);
    public Square? square { get; internal set; }
    public float bottomBorder { get; private set; }
    public float topBorder { get; private set; }
    public float topBorderForTouchInput { get; private set; }
    public float leftBorder { get; private set; }
    public float rightBorder { get; private set; }
    public float gameOverBorder { get; private set; }
    public bool isPaused { get; private set; }
    public bool gameOver { get; private set; }
    public bool dropedDown { get; private set; }
    public bool touchBegin { get; private set; }
    public bool touchedSide { get; private set; }
    public TrailEffect? m_Trail { get; private set; }

    /// <summary>Raised at every launch.</summary>
    public static event Action? OnThrew { add => L.onThrew += value; remove => L.onThrew -= value; }

    // ---------- grid bubble (matching, destruction, falling) ----------
    public readonly List<Ball> nearBalls = new();
    public int countNEarBalls { get; private set; }
    private bool destroyed;
    public bool destroyStarted { get; private set; }
    public bool falling { get; private set; }
    public bool isTarget { get; private set; }
    public bool colorBoost { get; private set; }
    public int scoreCombo { get; private set; } = 1;
    /// <summary>The multiplier of the points this bubble gives when it goes.</summary>
    public void ScoreWith(int multiplier) => scoreCombo = multiplier;
    public bool animStarted { get; private set; }
    public Sprite? cubGui { get; private set; }
    public bool disableBasicExplosion { get; private set; }
    /// <summary>This bubble bursts with its usual effect after all (a power-up next to it had switched it off).</summary>
    public void AllowBasicExplosion() => disableBasicExplosion = false;

    /// <summary>Raised for every destroyed bubble that is not a freed character of a rescue level.</summary>
    public static new event Action<ItemColor>? OnDestroy { add => L.onDestroy += value; remove => L.onDestroy -= value; }

    // ---------- power-ups ----------
    private Powerups powerUp;
    public bool executed { get; private set; }
    private Sprite[] boosts = Array.Empty<Sprite>();

    // The listeners belong to the running host.
    private sealed class Listeners
    {
        public Action? onThrew;
        public Action<ItemColor>? onDestroy;
    }
    private static Listeners L => Run.Values<Listeners>();

    internal static void RaiseThrew() => L.onThrew?.Invoke();
    internal static void RaiseDestroy(ItemColor c) => L.onDestroy?.Invoke(c);

    protected override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        circleCollider ??= GetComponent<CircleCollider2D>();
        boxCollider ??= GetComponent<BoxCollider2D>();
        mover ??= GetComponent<bouncer>();
        colorManager ??= GetComponent<ColorManager>();
        if (mainscript.Instance is { } ms)
        {
            bottomBorder = ms.bottomBorder;
            topBorder = ms.topBorder;
            topBorderForTouchInput = ms.topBorderForTouchInput;
            leftBorder = ms.leftBorder;
            rightBorder = ms.rightBorder;
            gameOverBorder = ms.gameOverBorder;
            gameOver = ms.gameOver;
            isPaused = ms.isPaused;
            dropedDown = ms.Sweep.dropingDown;
        }
    }

    public ItemKind? itemKind
    {
        get => kind;
        set
        {
            if (value is null) return;
            if (kind is not null) SetOnDestroyEffect(kind);
            if (spriteRenderer is not null)
            {
                spriteRenderer.sprite = value.sprite;
                if (!spriteRenderer.enabled && value.overlay is null) spriteRenderer.enabled = true;
            }
            kind = value;
            AttachOverlay(value);
            Destroyed = false;
        }
    }

    public ItemColor color => colorManager?.BallType ?? kind?.color ?? 0;
    public ItemTypes itemType => kind?.itemType ?? ItemTypes.Simple;

    public Powerups PowerUp
    {
        get => powerUp;
        set => SetPower(value);
    }

    /// <summary>Gives the bubble a power-up and the look of the catalogue's bubble for it.</summary>
    public void SetPower(Powerups value)
    {
        powerUp = value;
        if (value == Powerups.NONE) return;
        var extra = LevelEditorBase.Instance?.items.FirstOrDefault(k => k.itemType == ItemTypes.Extra && k.powerUp == value);
        if (extra is not null)
        {
            kind = null; // no destroy effect for a launcher bubble turning into a power-up
            itemKind = extra;
        }
    }

    /// <summary>Only records the power-up, for bubbles built from an Extra kind.</summary>
    internal void SetPowerField(Powerups value) => powerUp = value;

    public bool Destroyed
    {
        get => destroyed;
        set
        {
            destroyed = value;
            if (value)
            {
                if (boxCollider is not null) boxCollider.enabled = false;
                if (spriteRenderer is not null) spriteRenderer.enabled = false;
                DestroyOverlays();
            }
        }
    }

    public bool IsPet => itemType is ItemTypes.Cub or ItemTypes.Tiko or ItemTypes.Bramo or ItemTypes.Minzel;

    public static bool IsPetType(ItemTypes t) => t is ItemTypes.Cub or ItemTypes.Tiko or ItemTypes.Bramo or ItemTypes.Minzel;

    // ---------- overlays ----------

    public void AttachOverlay(ItemKind k)
    {
        if (k.overlay is null) return;
        if (overlayList.Any(o => o.IsAlive && o.name == k.overlay)) return;
        var template = Resources.LoadTemplate("Overlays/" + k.overlay);
        if (template is null) return;
        var o = template.Instantiate(gameObject);
        o.name = k.overlay;
        o.localPosition = Vector3.Zero;
        o.localScale = Vector3.One;
        var osr = o.GetComponent<SpriteRenderer>();
        if (osr is not null && spriteRenderer is not null)
        {
            switch (k.overlayMode)
            {
                case OverlayMode.Replace:
                    spriteRenderer.enabled = false;
                    break;
                case OverlayMode.Apply:
                    osr.sortingLayerName = spriteRenderer.sortingLayerName;
                    osr.sortingOrder = spriteRenderer.sortingOrder + 20;
                    break;
                case OverlayMode.Behind:
                    osr.sortingLayerName = spriteRenderer.sortingLayerName;
                    osr.sortingOrder = spriteRenderer.sortingOrder - 20;
                    break;
            }
        }
        overlayList.Add(o);
    }

    public void DestroyOverlays()
    {
        foreach (var o in overlayList) GameObject.Destroy(o);
        overlayList.Clear();
    }

    /// <summary>Every overlay (and its direct children) draws 20 steps above the bubble.</summary>
    public void SortOverlays()
    {
        if (spriteRenderer is null) return;
        int order = spriteRenderer.sortingOrder + 20;
        foreach (var o in overlayList)
        {
            if (!o.IsAlive) continue;
            if (o.GetComponent<SpriteRenderer>() is { } sr) sr.sortingOrder = order;
            foreach (var ch in o.Children)
                if (ch.GetComponent<SpriteRenderer>() is { } csr) csr.sortingOrder = order;
        }
    }

    /// <summary>Bubbles at the open side of a row reach out to the wall.</summary>
    public void SetupCollider()
    {
        if (square is null || boxCollider is null) return;
        if (square.col == 10 && square.offset == 0f)
        {
            boxCollider.offset = new Vector2(0.2f, 0f);
            boxCollider.size = new Vector2(1f, boxCollider.size.Y);
        }
        else if (square.col == 0 && square.offset > 0f)
        {
            boxCollider.offset = new Vector2(-0.2f, 0f);
            boxCollider.size = new Vector2(1f, boxCollider.size.Y);
        }
    }

    /// <summary>Set-up after creation: as a launcher bubble (a future shot) or as a grid bubble.</summary>
    public void SetupBall(bool newball, int row, ItemKind? k)
    {
        if (newball)
        {
            gameObject.layer = Layers.NewBall;
            enabled = true;
            if (spriteRenderer is not null) spriteRenderer.sortingOrder = 15;
            var cam = Camera.main;
            if (cam is not null) gameObject.SetParent(cam.gameObject, true);
            rb = gameObject.GetComponent<Rigidbody2D>() ?? gameObject.AddComponent<Rigidbody2D>();
            rb.gravityScale = 0f;
            rb.interpolation = RigidbodyInterpolation2D.Interpolate;
            if (circleCollider is not null) circleCollider.enabled = false;
            newBall = true;
        }
        else
        {
            enabled = false;
            if (circleCollider is not null) circleCollider.enabled = false;
            if (spriteRenderer is not null) spriteRenderer.sortingOrder = -10;
            if (boxCollider is not null)
            {
                boxCollider.offset = Vector2.Zero;
                boxCollider.size = new Vector2(0.65f, 0.65f);
            }
            var kk = k ?? kind;
            bool topGoal = row == 0 && LevelData.GetTarget() == TargetType.Top;
            if (topGoal || (kk is not null && IsPetType(kk.itemType))) isTarget = true;
        }
    }

    public override string ToString() => $"{gameObject.name} {color}/{itemType}";
}
