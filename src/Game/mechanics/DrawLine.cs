using System.Collections;
using System.Collections.Immutable;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Tutorial;
using QuillonDrift.UI;

namespace QuillonDrift.Mechanics;

/// <summary>
/// The aim line and the ghost bubble on the predicted cell. While the pointer is held it
/// works out, every frame, where the launcher bubble would go and publishes the answer as one
/// <see cref="AimRecord"/> (<see cref="Aim"/>), which the shot takes when it is fired; it never
/// moves a bubble itself.
/// </summary>
public sealed class DrawLine : Component
{
    // Scene wiring: the probe at the end of the line, the ghost bubble, the main line's drawer.
    public GameObject? pointerTip { get; internal set; }
    public GameObject? ballPlaceholder { get; internal set; }
    public LineRenderer? lineRenderer { get; internal set; }
    /// <summary>The pointer is held.</summary>
    public bool draw { get; private set; }
    /// <summary>The line's colour: the launcher bubble's.</summary>
    public Color col { get; private set; } = Color.white;
    public float addAngle { get; private set; } = 185f;
    public Vector3 lastMousePos { get; private set; }
    /// <summary>The pointer jumped this frame: the line keeps its picture.</summary>
    public bool startAnim { get; private set; }
    public bool pointsHidden { get; private set; }
    public bool boostEnabled { get; private set; }
    public bool findMesh { get; private set; } = true;
    public bool stopedBall { get; private set; } = true;

    private sealed class Lines
    {
        public readonly Vector2[] waypoints = new Vector2[3];
        public Square? predicted;
        // The aim line of the scene, whose record the shot takes.
        public DrawLine? owner;
        // The frames in which the main line and the extra lines of a triple were last worked out.
        public int mainFrame = -1, extraFrame = -2;
    }
    private static Lines AimLines => Run.Values<Lines>();

    /// <summary>Launcher, bend point, end point of the line being computed.</summary>
    public static Vector2[] waypoints => AimLines.waypoints;

    // What each line found as last computed: the bubble it ends on, whether that was off a wall,
    // the wall point, the top cell, its end and whether it met a wall. Kept from frame to frame
    // (a line that was not worked out again keeps its values) and published as one record.
    private readonly Ball?[] endBall = new Ball?[3];
    private readonly bool[] offWall = new bool[3];
    private readonly Vector2[] wallPoint = new Vector2[3];
    private readonly Square?[] topCell = new Square?[3];
    private readonly Vector2[] lineEnds = new Vector2[3];
    private readonly bool[] lineMetWall = new bool[3];
    private Vector3 target;
    private AimRecord? published;

    /// <summary>
    /// The extra lines of a triple were worked out together with the main line as last drawn:
    /// otherwise (the power came after the aim, or the press came before play was back) their
    /// values are old.
    /// </summary>
    private static bool ExtraLinesFresh => AimLines.extraFrame == AimLines.mainFrame;

    /// <summary>What the aim line of the scene found, as it stands now (<see cref="AimRecord.None"/> without one).</summary>
    public static AimRecord Aim => AimLines.owner is { IsAlive: true } o ? o.Record : AimRecord.None;

    private AimRecord Record => published ??= new AimRecord
    {
        Lines = ImmutableArray.Create(LineRecord(0), LineRecord(1), LineRecord(2)),
        Waypoints = ImmutableArray.Create(waypoints[0], waypoints[1], waypoints[2]),
        Target = target,
        Cell = AimLines.predicted,
        ExtraLinesFresh = ExtraLinesFresh,
    };

    private AimRecord.Line LineRecord(int n) => new(endBall[n], offWall[n], wallPoint[n], topCell[n], lineEnds[n], lineMetWall[n]);

    // Every change to what the line found goes through here, so the record is made again when next read.
    private void Changed() => published = null;

    /// <summary>A shot of line <paramref name="line"/> stopped: the top cell that line ended on is taken.</summary>
    public static void ShotStopped(int line)
    {
        if (AimLines.owner is not { IsAlive: true } o || line is < 0 or > 2) return;
        o.topCell[line] = null;
        o.Changed();
    }

    /// <summary>A shot of line <paramref name="line"/> settled: the bubble that line ended on is done with (the ghost goes).</summary>
    public static void ShotLanded(int line)
    {
        if (AimLines.owner is not { IsAlive: true } o || line is < 0 or > 2) return;
        o.endBall[line] = null;
        o.Changed();
    }

    /// <summary>How far beside the centre of the field a cell may lie for the ghost to show it: a shot reaches no farther.</summary>
    public const float FieldEdge = 4.0f;

    /// <summary>The cell the ghost shows, or null.</summary>
    public static Square? PredictedCell => AimLines.predicted;

    // Launcher, bend and end points of the two extra lines of a triple shot.
    private readonly Vector2[][] extraPoints = { new Vector2[3], new Vector2[3] };

    /// <summary>The drawers of lines 0, 1 and 2 (lines 1 and 2 only show with a triple shot).</summary>
    public readonly LineRenderer?[] lines = new LineRenderer?[3];

    /// <summary>How faint the ghost bubble is drawn.</summary>
    public const float GhostAlpha = 0.7f;
    public const float LineWidth = 0.07f;
    /// <summary>How far the extra lines of a triple shot aim beside the pointer.</summary>
    public const float TripleSpread = 1.5f;

    /// <summary>The aim is shown as a row of dots in the bubble's colour: gap between dots, world units.</summary>
    public const float DotSpacing = 0.4f;
    /// <summary>The dots start outside the launcher bubble.</summary>
    public const float DotStart = 0.5f;
    /// <summary>How fast the dots march towards the target, world units a second.</summary>
    public const float DotSpeed = 0.9f;
    private AimDots? dots;

    protected override void Awake()
    {
        AimLines.owner = this;
    }

    protected override void Start()
    {
        lineRenderer = GetComponent<LineRenderer>() ?? lineRenderer;
        lines[0] = lineRenderer;
        for (int i = 1; i < 3; i++)
        {
            var child = new GameObject("DrawLine" + i, gameObject);
            lines[i] = child.AddComponent<LineRenderer>();
        }
        foreach (var l in lines)
        {
            if (l is null) continue;
            l.positionCount = 3;
            l.startWidth = LineWidth;
            l.endWidth = LineWidth;
            l.sortingLayerName = "Effects";
            l.enabled = false;
        }
        var catapult = GameObject.Find(SceneNames.BoxCatapult);
        var p = catapult?.position ?? Vector3.Zero;
        waypoints[0] = new Vector2(p.X, p.Y);
        waypoints[1] = waypoints[0] + new Vector2(0, 5);
        waypoints[2] = waypoints[1];
        for (int i = 0; i < 3; i++) { lineEnds[i] = waypoints[0]; lineMetWall[i] = false; }
        if (ballPlaceholder?.GetComponent<SpriteRenderer>() is { } gsr) gsr.color = Color.white.WithAlpha(GhostAlpha);
        HideAllPoints();
        // Every dot a line can show is made now: the count follows the line's length from frame to frame,
        // and making dots while aiming would allocate.
        dots = new AimDots(gameObject);
        dots.MakeAll();
        Changed();
        StartCoroutine(ShowPossibleEndPos());
    }

    // ---------- input ----------

    protected override void Update()
    {
        if (BoostVariables.AimBoost && !boostEnabled) boostEnabled = true;

        if (AimPointer.WentDown())
        {
            draw = true;
            NTutorialManager.Instance?.OnAiming();
        }
        else if (AimPointer.WentUp())
        {
            draw = false;
            NTutorialManager.Instance?.OnAimingCancelled();
        }

        // The keys hold the aim up while the launcher bubble waits (never during a flight, which reads the records).
        bool keys = KeyAim.Current is { active: true };
        if (keys && !draw && !Autoplay.ReadyToShoot())
        {
            HidePoints(0);
            return;
        }
        if (!draw && !keys)
        {
            HidePoints(0);
            return;
        }
        if (mainscript.StopControl || mainscript.GetCurrentGameStatus() != GameState.Playing) return;

        var ms = mainscript.Instance;
        Draw(waypoints, 0);
        AimLines.mainFrame = Time.frameCount;
        Changed();
        // The ghost belongs to the line as drawn in this frame, so the shot lands where the
        // player saw it, whenever the release comes.
        PlaceGhost();
        bool triple = ms?.Launcher.lauchingBall is { } lb && lb.IsAlive && lb.PowerUp == Powerups.TRIPLE;
        if (triple)
        {
            // The extra lines have points of their own: drawn into the main line's, they moved
            // the main shot's predicted cell to the last extra line's end.
            for (int i = 1; i <= 2; i++)
            {
                var pts = extraPoints[i - 1];
                pts[0] = waypoints[0];
                Draw(pts, i);
            }
            AimLines.extraFrame = Time.frameCount;
            Changed();
        }
        else
        {
            HideExtraLines();
        }
        if (mainscript.currentLevel == 2 && MenuManager.Instance is { } menu && !menu.isTutorialArrowShowing)
            menu.ShowTutorialArrows();
    }

    /// <summary>The pointer in world coordinates (z raised by 10; only x and y matter).</summary>
    public static Vector3 PointerWorld() => AimPointer.World();

    /// <summary>Where the mouse or the first touch is, in world coordinates, whatever the keys aim at.</summary>
    public static Vector3 PointerWorldRaw() => AimPointer.WorldRaw();

    // ---------- one aim line ----------

    public void Draw(Vector2[] points, int num)
    {
        var ms = mainscript.Instance;
        if (ms is null) return;
        var p3 = PointerWorld();
        var P = new Vector2(p3.X, p3.Y);
        if (P.Y < ms.lowerLineAngle || P.Y > ms.topBorderForTouchInput)
        {
            HidePoints(num);
            return;
        }
        if (num == 2) P.X -= TripleSpread;
        else if (num == 1) P.X += TripleSpread;
        if (mainscript.StopControl) return;
        Changed();

        if (num == 0)
        {
            var now = new Vector3(P.X, P.Y, 0);
            float d = Vector3.Distance(lastMousePos, now);
            lastMousePos = now;
            startAnim = d > 2.0f;
        }

        var S = points[0];
        var dir = P - S;
        dir = dir.LengthSquared() > 0f ? Vector2.Normalize(dir) : Vector2.UnitY;
        bool metWall = false;
        // The line is the path of the shot's centre: a circle of the shot's own radius is swept
        // along it, so it meets what the flying shot will touch, where it will touch it.
        float radius = ShotRadius();
        int hitCount = Physics2D.CircleCastNonAlloc(S, radius, dir, lineHits, 100f, ~Layers.MeshMask);
        for (int hi = 0; hi < hitCount; hi++)
        {
            var hit = lineHits[hi];
            var c = hit.collider;
            if (c is null) continue;
            var H = hit.centroid;
            var obj = c.gameObject;
            addAngle = 180f;
            if (points[1].X < 0f) addAngle = 0f;

            bool wallLayer = obj.layer == Layers.SideBorder || obj.layer == Layers.TopBorder;
            if (wallLayer && obj.name != SceneNames.GameOverBorder && obj.name != SceneNames.BorderForRoundedLevels)
            {
                metWall = true;
                wallPoint[num] = H;
                if (obj.name == SceneNames.TopBorder && LevelData.GetTarget() != TargetType.Round)
                {
                    // Against the top wall the shot sticks in the free top cell under the hit: the line ends
                    // there (it never bounces on into the HUD) and the ghost shows that cell.
                    GetReversSquare(H, S, num);
                    if (topCell[num] is not null)
                    {
                        endBall[num] = null;
                        offWall[num] = false;
                        points[1] = H;
                        points[2] = H;
                        break;
                    }
                }
                else topCell[num] = null;
                if (num == 0)
                {
                    endBall[0] = null;
                    offWall[0] = false;
                }
                points[1] = H;
                points[2] = H;

                var v = S - H;
                float a = H.X > 0f ? AimGeometry.UnsignedAngle(v, Vector2.UnitY) : AimGeometry.UnsignedAngle(v, -Vector2.UnitY);
                var D = AimGeometry.RotateClockwise(new Vector2(0f, 100f), a + addAngle);
                points[2] = D;

                var onBall = Physics2D.CircleCast(H, radius, D, 1000f, Layers.BallMask);
                if (onBall)
                {
                    endBall[num] = onBall.collider!.gameObject.GetComponent<Ball>();
                    offWall[num] = true;
                    points[2] = onBall.centroid;
                }
                else
                {
                    // The circle still touches the wall it turned on: the end is the next wall it meets.
                    int walls = Physics2D.CircleCastNonAlloc(H, radius, D, wallHits, 1000f, Layers.SideBorderMask | Layers.TopBorderMask);
                    for (int wi = 0; wi < walls; wi++)
                    {
                        var w = wallHits[wi].collider;
                        if (w is null || w == c || w.gameObject.name is SceneNames.GameOverBorder or SceneNames.BorderForRoundedLevels) continue;
                        points[2] = wallHits[wi].centroid;
                        break;
                    }
                    Array.Clear(wallHits, 0, walls);
                }
                break;
            }
            if (obj.layer == Layers.Ball)
            {
                if (num == 0) topCell[0] = null;
                endBall[num] = obj.GetComponent<Ball>();
                offWall[num] = false;
                points[1] = H;
                points[2] = H;
                break;
            }
            endBall[num] = null;
            if (num == 0) topCell[0] = null;
            offWall[num] = false;
            points[1] = S + 10f * dir;
            points[2] = points[1];
        }
        lineEnds[num] = points[2];
        lineMetWall[num] = metWall;

        if (!startAnim) GeneratePositionsPoints(points, num);
    }

    /// <summary>Top-wall aim: the first free enabled cell along the line from <paramref name="firstPos"/>.</summary>
    public void GetReversSquare(Vector2 firstPos, Vector2 endPos, int num)
    {
        if (mainscript.Instance is null) return;
        Changed();
        topCell[num] = null;
        int hitCount = Physics2D.LinecastNonAlloc(firstPos, endPos, lineHits, Layers.MeshMask);
        for (int hi = 0; hi < hitCount; hi++)
        {
            var sq = lineHits[hi].collider?.gameObject.GetComponent<Square>();
            if (sq is not null && sq.Busy is null)
            {
                topCell[num] = sq;
                return;
            }
        }
    }

    public void GeneratePositionsPoints(Vector2[] points, int num)
    {
        var launcher = mainscript.Instance?.boxCatapult?.GetComponent<Square>()?.Busy;
        if (launcher?.spriteRenderer?.sprite is { } sprite)
            // A marked bubble has its white mark at the centre: take its colour from the palette.
            col = sprite.name.StartsWith("marked_", StringComparison.Ordinal) && launcher.PowerUp == Powerups.NONE
                ? Art.ColourBlind.PaletteOf(launcher.color)
                : sprite.Sample(0.5f, 0.5f).WithAlpha(1f);
        ShowGhostMark(launcher);
        var line = LineFor(num);
        if (line is null) return;
        line.enabled = true;
        line.positionCount = 3;
        for (int i = 0; i < 3; i++) line.SetPosition(i, new Vector3(points[i], 0f));
        // The line keeps the path; the dots laid along it are what the player sees.
        line.startColor = col.WithAlpha(0f);
        line.endColor = col.WithAlpha(0f);
        pointsHidden = false;
    }

    private SpriteRenderer? ghostMark;

    /// <summary>With colour marks on, the ghost carries the mark of the launcher bubble's colour.</summary>
    private void ShowGhostMark(Ball? launcher)
    {
        if (ballPlaceholder is null) return;
        bool show = Art.ColourBlind.On && launcher is { IsAlive: true } && launcher.PowerUp == Powerups.NONE && Art.ColourBlind.Marked(launcher.color);
        if (!show && ghostMark is null) return;
        if (ghostMark is null)
        {
            var go = new GameObject("GhostMark", ballPlaceholder);
            ghostMark = go.AddComponent<SpriteRenderer>();
            var ghost = ballPlaceholder.GetComponent<SpriteRenderer>();
            ghostMark.sortingLayerName = ghost?.sortingLayerName ?? "Effects";
            ghostMark.sortingOrder = (ghost?.sortingOrder ?? 0) + 1;
            ghostMark.color = Color.white.WithAlpha(GhostAlpha);
        }
        if (show) ghostMark.sprite = Art.ColourBlind.MarkSprite(launcher!.color);
        if (ghostMark.enabled != show) ghostMark.enabled = show;
    }

    /// <summary>The mark on the ghost, when colour marks are on (null until first needed).</summary>
    public SpriteRenderer? GhostMark => ghostMark;

    private LineRenderer? LineFor(int num) => num is >= 0 and < 3 ? lines[num] ?? (num == 0 ? lineRenderer : null) : lineRenderer;

    /// <summary>Hides the aim picture (all of it: the lines go together).</summary>
    public void HidePoints(int num)
    {
        foreach (var l in lines) if (l is not null) l.enabled = false;
        if (lineRenderer is not null) lineRenderer.enabled = false;
        pointsHidden = true;
    }

    public void HideAllPoints()
    {
        HidePoints(0);
        HidePoints(1);
        HidePoints(2);
    }

    private void HideExtraLines()
    {
        if (lines[1] is not null) lines[1]!.enabled = false;
        if (lines[2] is not null) lines[2]!.enabled = false;
    }

    public void GeneratePoints(int num) { }

    // ---------- the dots ----------

    protected override void LateUpdate()
    {
        for (int i = 0; i < 3; i++)
        {
            var line = LineFor(i);
            if (line is { enabled: true, positionCount: >= 2 }) dots?.Lay(i, line, col);
            else dots?.Hide(i, 0);
        }
    }

    /// <summary>With the sharp-aim boost the line is plainly different: closer, bigger, brighter dots.</summary>
    public const float SharpDotSpacing = 0.26f;
    public const float SharpDotScale = 1.35f;

    // ---------- the landing-cell probe ----------

    // Query buffers kept from frame to frame: aiming runs these every frame and allocates nothing.
    private readonly RaycastHit2D[] lineHits = new RaycastHit2D[256];
    private readonly RaycastHit2D[] wallHits = new RaycastHit2D[8];

    /// <summary>The radius the bubble waiting in the launcher will fly with.</summary>
    private static float ShotRadius() =>
        mainscript.Instance?.Launcher.lauchingBall is { IsAlive: true } b ? b.ContactRadius : Ball.ShotRadius;
    private readonly GhostCellSearch ghostSearch = new();

    /// <summary>
    /// Widest circle the landing-cell search opens around the end of the line: a free cell
    /// farther off is no cell the shot would take there (a turned disc's edge), so no ghost shows.
    /// </summary>
    public const float GhostSearchLimit = 1.2f;

    /// <summary>
    /// Works out the landing cell of the main line as it is now and puts the ghost on it: the
    /// free cell at the end of the line (a glass bubble's own cell, which the shot takes), or,
    /// against the top wall, the free top cell under the line. The shot reads the same cell.
    /// </summary>
    public void PlaceGhost()
    {
        var ms = mainscript.Instance;
        if (ms is null) return;
        Square? cell = null;
        if (pointsHidden) cell = null;
        else if (endBall[0] is { IsAlive: true } onLine)
            cell = onLine.color == ItemColor.TRANSPARENT && onLine.square is { IsLauncherSlot: false } glass && glass.BusyRaw == onLine
                ? glass
                : ghostSearch.LandingCell(onLine, waypoints[2], gameObject.position2);
        else if (topCell[0] is { IsAlive: true, Busy: null } top) cell = top;
        ShowGhost(cell, ms);
    }

    private void ShowGhost(Square? cell, mainscript ms)
    {
        if (cell is null)
        {
            if (pointerTip is { activeSelf: true }) pointerTip.SetActive(false);
            if (ballPlaceholder is { activeSelf: true }) ballPlaceholder.SetActive(false);
            target = Vector3.Zero;
            AimLines.predicted = null;
            Changed();
            return;
        }
        SetMesh(cell);
        if (pointerTip is not null) pointerTip.position = new Vector3(waypoints[2], 0f);
    }

    // After a release (or with the line out of the band) the ghost goes, from the next physics
    // step: the shot has read its cell by then.
    private IEnumerator ShowPossibleEndPos()
    {
        if (pointerTip is null) yield break;
        while (true)
        {
            var ms = mainscript.Instance;
            if (ms is not null && (pointsHidden || (endBall[0] is null && topCell[0] is null)))
            {
                if (pointerTip.activeSelf) pointerTip.SetActive(false);
                if (ballPlaceholder is { activeSelf: true }) ballPlaceholder.SetActive(false);
                target = Vector3.Zero;
                AimLines.predicted = null;
                Changed();
            }
            yield return WaitForFixedUpdate.Instance;
        }
    }

    /// <summary>Puts the ghost on a free cell; the cell the shot will land in.</summary>
    public Square? SetMesh(Collider2D collider, Square? busyMesh)
    {
        var sq = collider.gameObject.GetComponent<Square>();
        if (sq is null || sq.Busy is not null) return busyMesh;
        SetMesh(sq);
        return sq;
    }

    private void SetMesh(Square sq)
    {
        if (ballPlaceholder is not null)
        {
            if (!ballPlaceholder.activeSelf) ballPlaceholder.SetActive(true);
            var at = sq.gameObject.position with { Z = ballPlaceholder.position.Z };
            if (ballPlaceholder.position != at) ballPlaceholder.position = at;
            var tint = Color.Lerp(col, Color.white, 0.45f).WithAlpha(GhostAlpha);
            if (ballPlaceholder.GetComponent<SpriteRenderer>() is { } gsr && gsr.color != tint) gsr.color = tint;
        }
        findMesh = false;
        stopedBall = true;
        if (mainscript.Instance is not null) target = sq.gameObject.position;
        AimLines.predicted = sq;
        Changed();
    }
}
