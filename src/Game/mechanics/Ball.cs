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
    public bool NotSorting { get; private set; }
    /// <summary>A launcher bubble keeps its own sorting order in its slot.</summary>
    public void KeepOwnSorting() => NotSorting = true;

    // ---------- shot (flight and snapping) ----------
    private readonly ShotRelease release;
    private readonly ShotFlight flight;
    private readonly ShotLanding landing;
    private readonly BallDestruction destruction;
    private readonly BallFall fall;
    private readonly BallMatch match;
    private readonly BallPowerup power;
    internal ShotFlight Flight => flight;
    internal ShotLanding Landing => landing;

    public Ball()
    {
        release = new ShotRelease(this);
        flight = new ShotFlight(this);
        landing = new ShotLanding(this);
        destruction = new BallDestruction(this);
        fall = new BallFall(this);
        match = new BallMatch(this);
        power = new BallPowerup(this);
    }

    public bool newBall { get; private set; }
    /// <summary>The launcher bubble is (or is no longer) in place and ready to be shot.</summary>
    public void SetReady(bool ready) => newBall = ready;
    /// <summary>The aim line this shot flies along: 0, or 1 and 2 for the extra shots of a triple.</summary>
    public int num { get; internal set; }
    /// <summary>The turn of the shot this bubble was fired as (0 for a bubble never fired).</summary>
    public int turn { get; internal set; }
    public Rigidbody2D? rb { get; internal set; }
    public Square? square { get; internal set; }

    public bool launched => flight.launched;
    public bool setTarget => flight.setTarget;
    public Vector3 target => flight.target;
    public Vector3 finalPosition => flight.finalPosition;
    public Ball? targetBall => flight.targetBall;
    public bool touchTheBorder => flight.touchTheBorder;
    public Vector2 speed => flight.speed;
    public bool findMesh => landing.findMesh;
    public bool stopedBall => landing.stopedBall;
    /// <summary>Counts the landings (the squash on settling); tests and effects read it.</summary>
    public int landings => landing.landings;

    /// <summary>
    /// The radius of a shot's circle collider: what it touches in flight, and what the aim line
    /// sweeps, so the two always agree. Kept well under the picture's radius (about 0.33), as
    /// shooters of this kind forgive a shot that grazes a bubble: the shipped levels were made for
    /// shots that slip through narrow gaps, and at 0.3 a dozen of them grew too hard to win.
    /// </summary>
    public const float ShotRadius = 0.1f;
    public const float MinShotSpeed = 15f;
    public const float MaxShotSpeed = 20f;
    /// <summary>A shot never climbs more slowly than this.</summary>
    public const float MinClimb = 1.5f;
    public const float ClimbFloor = 1.7f;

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
        flight.StartBall(worldPos, target, touchedBorder, loseMove);

    /// <summary>Launches this bubble aimed as <paramref name="aimed"/> shows (its line <see cref="num"/>); the shot keeps that record for its whole flight.</summary>
    public void StartBall(Vector3 worldPos, AimRecord aimed, Ball? target, bool touchedBorder, bool loseMove) =>
        flight.StartBall(worldPos, aimed, target, touchedBorder, loseMove);

    public void StopBall(bool pulltoMesh, Ball? otherBall) => flight.StopBall(pulltoMesh, otherBall);
    public void AfterStopBall() => landing.AfterStopBall();
    public static void WakeCellsAround(Square? sq) => ShotLanding.WakeCellsAround(sq);
    /// <summary>Starts the trail in the preset of the bubble's colour.</summary>
    public void StartTrailFor(ItemColor c) => flight.StartTrailFor(c);

    protected override void Update()
    {
        release.DetectRelease();
        flight.EscapeRules();
    }

    protected override void FixedUpdate()
    {
        if (mainscript.GetCurrentGameStatus() == GameState.GameOver) return;
        var ms = mainscript.Instance;
        landing.PlaceIfTaken(ms);
        flight.Step(ms);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => flight.OnShotContact(other);
    protected override void OnCollisionEnter2D(Collider2D other) => flight.OnShotContact(other);

    /// <summary>The shot leaves the launcher: it draws in its own order again.</summary>
    internal void ClearOwnSorting() => NotSorting = false;

    /// <summary>Off its body (a settling shot): physics moves it no more.</summary>
    internal void DropBody()
    {
        if (rb is not null)
        {
            Component.Destroy(rb);
            rb = null;
        }
    }

    /// <summary>A swallowed shot loses its colliders and its body.</summary>
    internal void DropColliders()
    {
        if (boxCollider is not null) { Component.Destroy(boxCollider); boxCollider = null; }
        if (circleCollider is not null) { Component.Destroy(circleCollider); circleCollider = null; }
        if (GetComponent<Rigidbody2D>() is { } body) Component.Destroy(body);
        rb = null;
    }

    /// <summary>Raised at every launch.</summary>
    public static event Action? OnThrew { add => L.onThrew += value; remove => L.onThrew -= value; }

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

    public bool destroyStarted => destruction.destroyStarted;

    /// <summary>
    /// The one way a bubble leaves the board. <paramref name="destroyAnyway"/> also breaks
    /// unbreakable and breakable bubbles; power-ups listed in <paramref name="disablePower"/>
    /// do not go off. <paramref name="callback"/> runs when the bubble (and its power-up) is done;
    /// a bubble already being destroyed ignores the request and never calls it.
    /// </summary>
    public void destroy(bool destroyAnyway, Powerups[]? disablePower, Action? callback) => destruction.destroy(destroyAnyway, disablePower, callback);
    /// <summary>Flies <paramref name="value"/> points from <paramref name="position"/> to the score; no popups, no points.</summary>
    public void PopupScore(int value, Vector3 position) => destruction.PopupScore(value, position);
    /// <summary>Colour of this bubble's score number.</summary>
    public Color GetScoreColor() => destruction.GetScoreColor();
    /// <summary>Opens the breakable bubbles next to a settled shot; a multicolour shot then goes itself.</summary>
    public void CheckNearBreakable() => destruction.CheckNearBreakable();
    /// <summary>Pushes the bubbles around this one away from <paramref name="origin"/> and back, spreading outwards.</summary>
    public void PlayHitAnim(Vector3 origin, ISet<Ball> table) => destruction.PlayHitAnim(origin, table);
    internal BallDestruction Destruction => destruction;

    public bool falling => fall.falling;
    /// <summary>The rescue flight has started (it runs once, whether the character fell or was hit).</summary>
    public bool flyStarted => fall.flyStarted;
    /// <summary>Length of the last fall tween started on this bubble.</summary>
    public float fallDuration => fall.fallDuration;
    /// <summary>When the fall (or the rescue flight) is over at the latest.</summary>
    public float fallEndsAt => fall.fallEndsAt;
    public const float FlightSeconds = BallFall.FlightSeconds;
    /// <summary>Lets the bubble drop to the floor, where it bursts and scores.</summary>
    public void StartFall() => fall.StartFall();
    /// <summary>A freed character: its figure appears, the goal counts it, and the bubble flies off the top.</summary>
    public void FlyToTarget() => fall.FlyToTarget();
    /// <summary>Anchored-or-not search from this bubble (see <see cref="BallFall.checkNearestBall"/>).</summary>
    public bool checkNearestBall(List<Ball> list) => fall.checkNearestBall(list);

    public const float LinkRadius = BallMatch.LinkRadius;
    public const float DirectNeighbourDistance = BallMatch.DirectNeighbourDistance;
    public const float ChainRadius = BallMatch.ChainRadius;
    /// <summary>Item types that take part in colour groups.</summary>
    public static bool IsMatchType(ItemTypes t) => BallMatch.IsMatchType(t);
    public Vector2 Position2 => match.Position2;
    public float DistanceTo(Ball other) => match.DistanceTo(other);
    /// <summary>Links the bubbles overlapping a small circle around this one (at most 8).</summary>
    public void connectNearBalls() => match.connectNearBalls();
    /// <summary>Match check from a settled bubble; the floating check follows when it is done.</summary>
    public void DestroyMatchColors() => match.DestroyMatchColors();
    /// <summary>Collects the group of this bubble's colour and bursts it when it is big enough; then <paramref name="callback"/>.</summary>
    public void checkNearestColor(Action? callback) => match.checkNearestColor(callback);
    internal BallMatch Match => match;

    public bool executed => power.executed;
    public bool colorBoost => power.colorBoost;
    public Template? LeafEffect => power.LeafEffect;
    public Template? waterEffect => power.waterEffect;
    /// <summary>Runs this bubble's power-up once, then <paramref name="callback"/>.</summary>
    public void ExecutePowerup(Action? callback) => power.ExecutePowerup(callback);
    /// <summary>A settled shot: its own power-up, then those of the power-up bubbles it touches.</summary>
    public void ExecutPowerupsAround(Action? callback) => power.ExecutPowerupsAround(callback);
    /// <summary>Attaches the pending-destruction marker (once).</summary>
    public void MarkForDestroy() => power.MarkForDestroy();
    /// <summary>The bubble a WATER bubble's wave starts from: the one it was shot into, else its own.</summary>
    public Ball? WaterStartBall() => power.WaterStartBall();
    /// <summary>A boost on this launcher bubble; the multicolour shot matches any colour and bursts pairs.</summary>
    public void SetBoost(BoostType boostType) => power.SetBoost(boostType);

    /// <summary>Raised for every destroyed bubble that is not a freed character of a rescue level.</summary>
    public static new event Action<ItemColor>? OnDestroy { add => L.onDestroy += value; remove => L.onDestroy -= value; }

    // ---------- power-ups ----------
    private Powerups powerUp;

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
        if (mainscript.Instance is { } ms) flight.TakeBorders(ms);
    }

    public ItemKind? itemKind
    {
        get => kind;
        set
        {
            if (value is null) return;
            if (kind is not null) destruction.SetOnDestroyEffect(kind);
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
