using System.Collections;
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
/// works out, every frame, where the launcher bubble would go and leaves the answer in the
/// play controller's hand-over records; it never moves a bubble itself.
/// </summary>
public sealed class DrawLine : Component
{
    public GameObject? pointerTip;
    public GameObject? ballPlaceholder;
    public LineRenderer? lineRenderer;
    public bool draw;
    public Color col = Color.white;
    public float addAngle = 185f;
    public Vector3 lastMousePos;
    public bool startAnim;
    public bool pointsHidden;
    public bool boostEnabled;
    public bool findMesh = true;
    public bool stopedBall = true;

    private sealed class Lines
    {
        public readonly Vector2[] waypoints = new Vector2[3];
        public readonly Vector2[] lineEnds = new Vector2[3];
        public readonly bool[] lineMetWall = new bool[3];
        public Square? predicted;
        // The frames in which the main line and the extra lines of a triple were last worked out.
        public int mainFrame = -1, extraFrame = -2;
    }
    private static Lines AimLines => Run.Values<Lines>();

    /// <summary>Launcher, bend point, end point of the line being computed.</summary>
    public static Vector2[] waypoints => AimLines.waypoints;

    /// <summary>End point of each line as last computed (the extra shots of a triple aim at it).</summary>
    public static Vector2[] lineEnds => AimLines.lineEnds;
    /// <summary>Whether each line met a wall when last computed.</summary>
    public static bool[] lineMetWall => AimLines.lineMetWall;

    /// <summary>
    /// The extra lines of a triple were worked out together with the main line as last drawn:
    /// otherwise (the power came after the aim, or the press came before play was back) their
    /// records are old.
    /// </summary>
    public static bool ExtraLinesFresh => AimLines.extraFrame == AimLines.mainFrame;

    /// <summary>How far beside the centre of the field a cell may lie for the ghost to show it: a shot reaches no farther.</summary>
    public const float FieldEdge = 4.0f;

    /// <summary>The cell the ghost shows (the one behind the play controller's predicted position), or null.</summary>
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
    private const int MaxDotsPerLine = 70;
    private readonly List<SpriteRenderer>[] dots = { new(), new(), new() };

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
        for (int i = 0; i < 3; i++)
        {
            DotAt(i, MaxDotsPerLine - 1);
            HideDots(i, 0);
        }
        StartCoroutine(ShowPossibleEndPos());
    }

    // ---------- input ----------

    protected override void Update()
    {
        if (BoostVariables.AimBoost && !boostEnabled) boostEnabled = true;

        if (PointerWentDown())
        {
            draw = true;
            NTutorialManager.Instance?.OnAiming();
        }
        else if (PointerWentUp())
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
        }
        else
        {
            HideExtraLines();
        }
        if (mainscript.currentLevel == 2 && MenuManager.Instance is { } menu && !menu.isTutorialArrowShowing)
            menu.ShowTutorialArrows();
    }

    private static bool PointerWentDown()
    {
        if (Input.GetMouseButtonDown(0)) return true;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }

    private static bool PointerWentUp()
    {
        if (Input.GetMouseButtonUp(0)) return true;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase is TouchPhase.Ended or TouchPhase.Canceled) return true;
        return false;
    }

    /// <summary>The pointer in world coordinates (z raised by 10; only x and y matter).</summary>
    public static Vector3 PointerWorld()
    {
        if (KeyAim.Current is { active: true } keys) return new Vector3(keys.AimPoint, 10f);
        return PointerWorldRaw();
    }

    /// <summary>Where the mouse or the first touch is, in world coordinates, whatever the keys aim at.</summary>
    public static Vector3 PointerWorldRaw()
    {
        var screen = Input.touchCount > 0 ? Input.GetTouch(0).position : Input.mousePosition;
        var cam = Camera.main;
        if (cam is null) return new Vector3(screen, 10f);
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        return w with { Z = w.Z + 10f };
    }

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
                ms.collidingPoints[num] = H;
                if (obj.name == SceneNames.TopBorder && LevelData.GetTarget() != TargetType.Round)
                {
                    // Against the top wall the shot sticks in the free top cell under the hit: the line ends
                    // there (it never bounces on into the HUD) and the ghost shows that cell.
                    GetReversSquare(H, S, num);
                    if (ms.reverseMesh[num] is not null)
                    {
                        ms.BallOnLine[num] = null;
                        ms.touchTheBorder[num] = false;
                        points[1] = H;
                        points[2] = H;
                        break;
                    }
                }
                else ms.reverseMesh[num] = null;
                if (num == 0)
                {
                    ms.BallOnLine[0] = null;
                    ms.touchTheBorder[0] = false;
                }
                points[1] = H;
                points[2] = H;

                var v = S - H;
                float a = H.X > 0f ? UnsignedAngle(v, Vector2.UnitY) : UnsignedAngle(v, -Vector2.UnitY);
                var D = RotateClockwise(new Vector2(0f, 100f), a + addAngle);
                points[2] = D;

                var onBall = Physics2D.CircleCast(H, radius, D, 1000f, Layers.BallMask);
                if (onBall)
                {
                    ms.BallOnLine[num] = onBall.collider!.gameObject.GetComponent<Ball>();
                    ms.touchTheBorder[num] = true;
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
                if (num == 0) ms.reverseMesh[0] = null;
                ms.BallOnLine[num] = obj.GetComponent<Ball>();
                ms.touchTheBorder[num] = false;
                points[1] = H;
                points[2] = H;
                break;
            }
            ms.BallOnLine[num] = null;
            if (num == 0) ms.reverseMesh[0] = null;
            ms.touchTheBorder[num] = false;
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
        var ms = mainscript.Instance;
        if (ms is null) return;
        ms.reverseMesh[num] = null;
        int hitCount = Physics2D.LinecastNonAlloc(firstPos, endPos, lineHits, Layers.MeshMask);
        for (int hi = 0; hi < hitCount; hi++)
        {
            var sq = lineHits[hi].collider?.gameObject.GetComponent<Square>();
            if (sq is not null && sq.Busy is null)
            {
                ms.reverseMesh[num] = sq;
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
            if (line is { enabled: true, positionCount: >= 2 }) LayDots(i, line);
            else HideDots(i, 0);
        }
    }

    /// <summary>With the sharp-aim boost the line is plainly different: closer, bigger, brighter dots.</summary>
    public const float SharpDotSpacing = 0.26f;
    public const float SharpDotScale = 1.35f;
    // A dot's own scale as made (under the aim object), which the sharp aim enlarges.
    private float dotBaseScale;

    private void LayDots(int num, LineRenderer line)
    {
        bool sharp = BoostVariables.AimBoost;
        float spacing = sharp ? SharpDotSpacing : DotSpacing;
        float scale = sharp ? SharpDotScale : 1f;
        var tint = sharp ? Color.Lerp(col, Color.white, 0.35f).WithAlpha(1f) : col.WithAlpha(1f);
        float phase = (Time.time * DotSpeed) % spacing;
        float along = DotStart + phase;
        float walked = 0f;
        int used = 0;
        for (int seg = 0; seg + 1 < line.positionCount && used < MaxDotsPerLine; seg++)
        {
            var a = line.GetPosition(seg);
            var b = line.GetPosition(seg + 1);
            float len = Vector3.Distance(a, b);
            if (len <= 1e-4f) continue;
            while (along <= walked + len && used < MaxDotsPerLine)
            {
                float t = (along - walked) / len;
                var dot = DotAt(num, used++);
                dot.gameObject.position = Vector3.Lerp(a, b, t) with { Z = 0f };
                dot.color = tint;
                float want = dotBaseScale * scale;
                if (dot.gameObject.localScale.X != want) dot.gameObject.localScale = new Vector3(want, want, dot.gameObject.localScale.Z);
                along += spacing;
            }
            walked += len;
        }
        HideDots(num, used);
    }

    private SpriteRenderer DotAt(int num, int index)
    {
        var list = dots[num];
        while (list.Count <= index)
        {
            var go = new GameObject("AimDot", gameObject);
            if (dotBaseScale == 0f) dotBaseScale = go.localScale.X;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Art.UiArt.AimDot;
            sr.sortingLayerName = "Effects";
            sr.sortingOrder = -1;
            list.Add(sr);
        }
        var d = list[index];
        if (!d.gameObject.activeSelf) d.gameObject.SetActive(true);
        return d;
    }

    private void HideDots(int num, int from)
    {
        var list = dots[num];
        for (int i = from; i < list.Count; i++)
            if (list[i].gameObject.activeSelf) list[i].gameObject.SetActive(false);
    }

    // ---------- the landing-cell probe ----------

    // Query buffers kept from frame to frame: aiming runs these every frame and allocates nothing.
    private readonly RaycastHit2D[] lineHits = new RaycastHit2D[256];
    private readonly RaycastHit2D[] wallHits = new RaycastHit2D[8];

    /// <summary>The radius the bubble waiting in the launcher will fly with.</summary>
    private static float ShotRadius() =>
        mainscript.Instance?.Launcher.lauchingBall is { IsAlive: true } b ? b.ContactRadius : Ball.ShotRadius;
    private readonly Collider2D[] nearCells = new Collider2D[256];

    /// <summary>Nearest first (a stable insertion sort: the handful of cells under the tip).</summary>
    private static void SortByDistance(Collider2D[] cells, int count, Vector2 from)
    {
        for (int i = 1; i < count; i++)
        {
            var c = cells[i];
            float d = Vector2.Distance(c.gameObject.position2, from);
            int j = i - 1;
            while (j >= 0 && Vector2.Distance(cells[j].gameObject.position2, from) > d)
            {
                cells[j + 1] = cells[j];
                j--;
            }
            cells[j + 1] = c;
        }
    }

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
        else if (ms.ballOnLine[0] is { IsAlive: true } onLine)
            cell = onLine.color == ItemColor.TRANSPARENT && onLine.square is { IsLauncherSlot: false } glass && glass.BusyRaw == onLine
                ? glass
                : LandingCell(onLine, waypoints[2]);
        else if (ms.reverseMesh[0] is { IsAlive: true, Busy: null } top) cell = top;
        ShowGhost(cell, ms);
    }

    private Square? LandingCell(Ball onLine, Vector2 tip)
    {
        Ball.WakeCellsAround(onLine.square);
        Square? found = null;
        int nearCount = Physics2D.OverlapCircleNonAlloc(tip, 0.1f, nearCells, Layers.MeshMask);
        SortByDistance(nearCells, nearCount, gameObject.position2);
        for (int ni = 0; ni < nearCount; ni++)
            found = FreeCell(nearCells[ni], found);
        Array.Clear(nearCells, 0, nearCount);
        for (float radius = 0.2f; found is null && radius <= GhostSearchLimit; radius += 0.2f)
        {
            nearCount = Physics2D.OverlapCircleNonAlloc(tip, radius, nearCells, Layers.MeshMask);
            for (int ni = 0; ni < nearCount; ni++)
                if (Vector2.Distance(nearCells[ni].gameObject.position2, tip) <= GhostSearchLimit)
                    found = FreeCell(nearCells[ni], found);
            Array.Clear(nearCells, 0, nearCount);
        }
        return found;
    }

    private static Square? FreeCell(Collider2D collider, Square? busyMesh)
    {
        var sq = collider.gameObject.GetComponent<Square>();
        // A cell of a turned disc that lies beyond the walls is no place a shot can go.
        if (sq is null || sq.Busy is not null || sq.IsLauncherSlot || MathF.Abs(sq.gameObject.position.X) > FieldEdge) return busyMesh;
        return sq;
    }

    private void ShowGhost(Square? cell, mainscript ms)
    {
        if (cell is null)
        {
            if (pointerTip is { activeSelf: true }) pointerTip.SetActive(false);
            if (ballPlaceholder is { activeSelf: true }) ballPlaceholder.SetActive(false);
            ms.finalTargetPosition = Vector3.Zero;
            AimLines.predicted = null;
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
            if (ms is not null && (pointsHidden || (ms.ballOnLine[0] is null && ms.reverseMesh[0] is null)))
            {
                if (pointerTip.activeSelf) pointerTip.SetActive(false);
                if (ballPlaceholder is { activeSelf: true }) ballPlaceholder.SetActive(false);
                ms.finalTargetPosition = Vector3.Zero;
                AimLines.predicted = null;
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
        if (mainscript.Instance is { } ms) ms.finalTargetPosition = sq.gameObject.position;
        AimLines.predicted = sq;
    }

    // ---------- geometry ----------

    /// <summary>Angle between two vectors in degrees, 0 to 180.</summary>
    public static float UnsignedAngle(Vector2 a, Vector2 b)
    {
        float den = a.Length() * b.Length();
        if (den <= 0f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(a, b) / den, -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    /// <summary>Turns <paramref name="v"/> clockwise (about -z) by <paramref name="degrees"/>.</summary>
    public static Vector2 RotateClockwise(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
    }
}
