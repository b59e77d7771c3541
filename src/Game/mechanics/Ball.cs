using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Mechanics;

/// <summary>
/// A bubble: on the board, in the launcher, flying as a shot or falling. The same
/// class serves all of these and is what callers use; each job is done by a part with
/// state of its own: <see cref="ShotRelease"/>, <see cref="ShotFlight"/>, <see cref="ShotLanding"/>,
/// <see cref="BallMatch"/>, <see cref="BallDestruction"/>, <see cref="BallFall"/> and <see cref="BallPowerup"/>.
/// </summary>
public sealed class Ball : Component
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
    public bool NotSorting { get; internal set; }
    /// <summary>A launcher bubble keeps its own sorting order in its slot.</summary>
    public void KeepOwnSorting() => NotSorting = true;

    // ---------- the parts, one a responsibility, each with its own state ----------
    private readonly ShotRelease release;
    internal ShotFlight Flight { get; }
    internal ShotLanding Landing { get; }
    internal BallDestruction Destruction { get; }
    internal BallFall Fall { get; }
    internal BallMatch Match { get; }
    internal BallPowerup Power { get; }

    public Ball()
    {
        release = new ShotRelease(this);
        Flight = new ShotFlight(this);
        Landing = new ShotLanding(this);
        Destruction = new BallDestruction(this);
        Fall = new BallFall(this);
        Match = new BallMatch(this);
        Power = new BallPowerup(this);
    }

    // ---------- shot (release, flight, landing) ----------

    public bool newBall { get; private set; }
    /// <summary>The launcher bubble is (or is no longer) in place and ready to be shot.</summary>
    public void SetReady(bool ready) => newBall = ready;
    /// <summary>The aim line this shot flies along: 0, or 1 and 2 for the extra shots of a triple.</summary>
    public int num { get; internal set; }
    /// <summary>The turn of the shot this bubble was fired as (0 for a bubble never fired).</summary>
    public int turn { get; internal set; }
    public Rigidbody2D? rb { get; internal set; }
    public Square? square { get; internal set; }

    public bool launched => Flight.launched;
    public bool setTarget => Flight.setTarget;
    public Vector3 target => Flight.target;
    public bool findMesh => Landing.findMesh;
    public bool stopedBall => Landing.stopedBall;

    /// <summary>
    /// The radius of a shot's circle collider: what it touches in flight, and what the aim line
    /// sweeps, so the two always agree. Kept well under the picture's radius (about 0.33), as
    /// shooters of this kind forgive a shot that grazes a bubble: the shipped levels were made for
    /// shots that slip through narrow gaps, and at 0.3 a dozen of them grew too hard to win.
    /// </summary>
    public const float ShotRadius = 0.1f;

    /// <summary>How far from its centre this bubble touches others when fired: its circle collider, in world units.</summary>
    public float ContactRadius
    {
        get
        {
            if (circleCollider is null) return ShotRadius;
            var s = gameObject.lossyScale;
            return MathF.Abs(circleCollider.radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <summary>Fires this bubble towards a world point if it may go now (the pointer's release, or the keys).</summary>
    public bool Fire(Vector2 P) => release.Fire(P);

    /// <summary>Launches this bubble with what the aim line shows now.</summary>
    public void StartBall(Vector3 worldPos, Ball? target, bool touchedBorder, bool loseMove) =>
        Flight.StartBall(worldPos, target, touchedBorder, loseMove);

    /// <summary>Launches this bubble aimed as <paramref name="aimed"/> shows (its line <see cref="num"/>); the shot keeps that record for its whole flight.</summary>
    public void StartBall(Vector3 worldPos, AimRecord aimed, Ball? target, bool touchedBorder, bool loseMove) =>
        Flight.StartBall(worldPos, aimed, target, touchedBorder, loseMove);

    /// <summary>Starts the trail in the preset of the bubble's colour.</summary>
    public void StartTrailFor(ItemColor c) => Flight.StartTrailFor(c);

    protected override void Update()
    {
        release.DetectRelease();
        Flight.EscapeRules();
    }

    protected override void FixedUpdate()
    {
        if (mainscript.GetCurrentGameStatus() == GameState.GameOver) return;
        var ms = mainscript.Instance;
        Landing.PlaceIfTaken(ms);
        Flight.Step(ms);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Flight.OnShotContact(other);
    protected override void OnCollisionEnter2D(Collider2D other) => Flight.OnShotContact(other);

    /// <summary>Raised at every launch.</summary>
    public static event Action? OnThrew { add => BallEvents.Threw += value; remove => BallEvents.Threw -= value; }

    // ---------- grid bubble (matching, destruction, falling) ----------
    public readonly List<Ball> nearBalls = new();
    private bool destroyed;
    public bool isTarget { get; private set; }
    public int scoreCombo { get; private set; } = 1;
    /// <summary>The multiplier of the points this bubble gives when it goes.</summary>
    public void ScoreWith(int multiplier) => scoreCombo = multiplier;
    public bool disableBasicExplosion { get; private set; }
    /// <summary>This bubble bursts with its usual effect after all (a power-up next to it had switched it off).</summary>
    public void AllowBasicExplosion() => disableBasicExplosion = false;

    public bool destroyStarted => Destruction.destroyStarted;

    /// <summary>
    /// The one way a bubble leaves the board. <paramref name="destroyAnyway"/> also breaks
    /// unbreakable and breakable bubbles; power-ups listed in <paramref name="disablePower"/>
    /// do not go off. <paramref name="callback"/> runs when the bubble (and its power-up) is done;
    /// a bubble already being destroyed ignores the request and never calls it.
    /// </summary>
    public void destroy(bool destroyAnyway, Powerups[]? disablePower, Action? callback) => Destruction.destroy(destroyAnyway, disablePower, callback);
    /// <summary>Flies <paramref name="value"/> points from <paramref name="position"/> to the score; no popups, no points.</summary>
    public void PopupScore(int value, Vector3 position) => Destruction.PopupScore(value, position);

    public bool falling => Fall.falling;
    /// <summary>The rescue flight has started (it runs once, whether the character fell or was hit).</summary>
    public bool flyStarted => Fall.flyStarted;
    /// <summary>When the fall (or the rescue flight) is over at the latest.</summary>
    public float fallEndsAt => Fall.fallEndsAt;
    /// <summary>Lets the bubble drop to the floor, where it bursts and scores.</summary>
    public void StartFall() => Fall.StartFall();
    /// <summary>Anchored-or-not search from this bubble (see <see cref="BallFall.checkNearestBall"/>).</summary>
    public bool checkNearestBall(List<Ball> list) => Fall.checkNearestBall(list);

    public const float DirectNeighbourDistance = BallMatch.DirectNeighbourDistance;
    /// <summary>Item types that take part in colour groups.</summary>
    public static bool IsMatchType(ItemTypes t) => BallMatch.IsMatchType(t);
    /// <summary>Links the bubbles overlapping a small circle around this one (at most 8).</summary>
    public void connectNearBalls() => Match.connectNearBalls();
    /// <summary>Collects the group of this bubble's colour and bursts it when it is big enough; then <paramref name="callback"/>.</summary>
    public void checkNearestColor(Action? callback) => Match.checkNearestColor(callback);

    public bool colorBoost => Power.colorBoost;
    public Template? LeafEffect => Power.LeafEffect;
    public Template? waterEffect => Power.waterEffect;
    /// <summary>Runs this bubble's power-up once, then <paramref name="callback"/>.</summary>
    public void ExecutePowerup(Action? callback) => Power.ExecutePowerup(callback);
    /// <summary>Attaches the pending-destruction marker (once).</summary>
    public void MarkForDestroy() => Power.MarkForDestroy();
    /// <summary>A boost on this launcher bubble; the multicolour shot matches any colour and bursts pairs.</summary>
    public void SetBoost(BoostType boostType) => Power.SetBoost(boostType);

    /// <summary>Raised for every destroyed bubble that is not a freed character of a rescue level.</summary>
    public static new event Action<ItemColor>? OnDestroy { add => BallEvents.Destroyed += value; remove => BallEvents.Destroyed -= value; }

    private Powerups powerUp;

    protected override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        circleCollider ??= GetComponent<CircleCollider2D>();
        boxCollider ??= GetComponent<BoxCollider2D>();
        mover ??= GetComponent<bouncer>();
        colorManager ??= GetComponent<ColorManager>();
        if (mainscript.Instance is { } ms) Flight.TakeBorders(ms);
    }

    public ItemKind? itemKind
    {
        get => kind;
        set
        {
            if (value is null) return;
            if (kind is not null) Destruction.SetOnDestroyEffect(kind);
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

    /// <summary>The bubble's power-up; setting one gives it the look of the catalogue's bubble for it.</summary>
    public Powerups PowerUp
    {
        get => powerUp;
        set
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
