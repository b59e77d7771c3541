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
    public SpriteRenderer? spriteRenderer;
    public CircleCollider2D? circleCollider;
    public BoxCollider2D? boxCollider;
    public bouncer? mover;
    public ColorManager? colorManager;
    public readonly List<GameObject> overlayList = new();
    /// <summary>Skip the drawing-order and collider set-up of a cell's Busy write.</summary>
    public bool NotSorting;

    // ---------- shot (flight and snapping) ----------
    public bool newBall;
    public bool launched;
    public bool setTarget;
    public Vector3 target;
    public Vector3 finalPosition;
    public Ball? targetBall;
    public bool touchTheBorder;
    public int num;
    public Vector2 speed = new(250, 250);
    public float mTouchOffsetX, mTouchOffsetY;
    public float xOffset, yOffset;
    public Vector3 dropTarget, startPos;
    public float startTime;
    public Rigidbody2D? rb;
    public bool findMesh;
    public bool stopedBall;
    public Vector3 meshPos = new(-1000, -1000, -10);
    public Square? square;
    public float bottomBorder, topBorder, topBorderForTouchInput, leftBorder, rightBorder, gameOverBorder;
    public bool isPaused, gameOver, dropedDown;
    public bool touchBegin;
    public bool touchedSide;
    public TrailEffect? m_Trail;

    /// <summary>Raised at every launch.</summary>
    public static event Action? OnThrew { add => L.onThrew += value; remove => L.onThrew -= value; }

    // ---------- grid bubble (matching, destruction, falling) ----------
    public readonly List<Ball> nearBalls = new();
    public int countNEarBalls;
    private bool destroyed;
    public bool destroyStarted;
    public bool falling;
    public bool isTarget;
    public bool colorBoost;
    public int scoreCombo = 1;
    public bool animStarted;
    public Sprite? cubGui;
    public bool disableBasicExplosion;

    /// <summary>Raised for every destroyed bubble that is not a freed character of a rescue level.</summary>
    public static new event Action<ItemColor>? OnDestroy { add => L.onDestroy += value; remove => L.onDestroy -= value; }

    // ---------- power-ups ----------
    private Powerups powerUp;
    public bool executed;
    public Sprite[] boosts = Array.Empty<Sprite>();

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
            dropedDown = ms.dropingDown;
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
