using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Grid;

/// <summary>
/// The grid owner: lays out the cells, builds the bubbles of the level and makes
/// every later bubble; answers the grid's geometric questions.
/// </summary>
public sealed partial class creatorBall : SingletonComponent<creatorBall>
{
    public const int columns = 11;
    public const int rows = 70;
    public const float CellWidth = 0.67f;
    public const float CellHeight = 0.6f;
    public const float offsetStep = 0.33f;
    /// <summary>Circular levels are built this many rows below their map rows.</summary>
    public const int RoundRowShift = 6;

    public Template? cellTemplate { get; internal set; }
    public Template? ball_hd { get; internal set; }
    public Template? ball { get; private set; }
    public Template? pushBall { get; internal set; }
    public GameObject? Meshes { get; private set; }
    public readonly List<Square> squares = new();
    private int[] map = new int[770];
    public readonly Queue<ItemColor> busyBallColorQueue = new();
    public int maxCols { get; private set; } = columns;
    public int maxRows { get; private set; } = rows;
    /// <summary>A bare grid of the given size (tests that build cells without a level).</summary>
    internal void SizeTo(int levelRows, int levelCols) { maxRows = levelRows; maxCols = levelCols; }
    public bool levelMoving { get; private set; }
    public bool gridMoveFinished { get; private set; }
    /// <summary>The launcher has taken its next bubble after the grid's move: the next move must finish again.</summary>
    public void GridMoveTaken() => gridMoveFinished = false;
    public int lastRow { get; private set; }
    /// <summary>Scale of a cell, set when the scene starts (the cell spacing).</summary>
    public Vector3 cellScale { get; private set; } = new(CellWidth, CellHeight, 1);

    // Scratch column range of InitRanges.
    public int firstCol { get; private set; }
    public int lastCol { get; private set; }

    /// <summary>False when the level could not be read; the scene then shows the error and goes back.</summary>
    public bool LevelLoaded { get; private set; }
    /// <summary>The read was tried and failed.</summary>
    public bool LevelFailed { get; private set; }

    protected override void OnAwake() => busyBallColorQueue.Clear();

    protected override void Start() => StartCoroutine(StartLevel());

    private IEnumerator StartLevel()
    {
        ball = ball_hd;
        cellScale = new Vector3(CellWidth, CellHeight, 1);
        Meshes = GameObject.Find(SceneNames.Balls);
        LevelLoaded = LevelData.LoadLevel((r, c) => { maxRows = r; maxCols = c; });
        // A circular level is built six rows lower than its map; its lookups must reach those rows.
        if (LevelLoaded && LevelData.GetTarget() == TargetType.Round) maxRows = Math.Min(maxRows + RoundRowShift, rows + 1);
        if (!LevelLoaded)
        {
            // The read has logged why; the HUD says so and offers level 1.
            LevelFailed = true;
            yield break;
        }
        if (LevelData.GetTarget() == TargetType.Round)
        {
            var top = GameObject.Find(SceneNames.TopBorder);
            if (top is not null)
            {
                top.SetParent(null, true);
                if (top.GetComponent<SpriteRenderer>() is { } sr) sr.enabled = false;
            }
            var meshes = GameObject.Find(SceneNames.Meshes);
            if (meshes is not null)
            {
                meshes.position += new Vector3(0, 3, 0);
                meshes.AddComponent<LockLevelRounded>();
            }
            // No movement is planned here, so nothing else would let the launcher fill.
            gridMoveFinished = true;
            GameEvent.Instance?.Fire(GameStep.GridPlanned);
        }
        else
        {
            MoveLevelAtStart();
        }
        createMesh();
        LoadMap(LevelData.map);
        mainscript.Instance?.Sweep.connectNearBallsGlobal();
        OccupancyScan(0.2f, false);
        yield return new WaitForSeconds(0.5f);
    }

    /// <summary>For every cell, the bubbles within <paramref name="radius"/> take it (empty cells only when asked).</summary>
    internal void OccupancyScan(float radius, bool onlyEmpty)
    {
        foreach (var meshObj in GameObject.FindGameObjectsWithTag(Tags.Mesh))
        {
            var sq = meshObj.GetComponent<Square>();
            if (sq is null) continue;
            var p = meshObj.position;
            foreach (var col in Physics2D.OverlapCircleAll(new Vector2(p.X, p.Y), radius, Layers.BallMask))
            {
                var b = col.gameObject.GetComponent<Ball>();
                if (b is null) continue;
                if (onlyEmpty && sq.Busy is not null) continue;
                sq.Busy = b;
                if (onlyEmpty && b.mover is not null) b.mover.offset = sq.offset;
            }
        }
    }

    /// <summary>Cell position relative to the "-Meshes" parent.</summary>
    public static Vector3 CellLocal(Vector3 origin, int row, int col) =>
        new(origin.X + (row % 2 == 1 ? offsetStep : 0f) + CellWidth * col, origin.Y - CellHeight * row, origin.Z);

    private Vector3 Origin => GameObject.Find(SceneNames.Creator)?.position ?? gameObject.position;

    public void createMesh()
    {
        var meshes = GameObject.Find(SceneNames.Meshes);
        var origin = Origin;
        squares.Clear();
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c < columns; c++)
                squares.Add(MakeCell(meshes, origin, r, c));
        lastRow = rows;
        OffGridColliders();
    }

    // Cells are placed relative to "-Meshes", so a row appended after the grid has moved
    // (or turned) still lines up with the rows above it.
    private Square MakeCell(GameObject? meshes, Vector3 origin, int r, int c)
    {
        var go = cellTemplate is not null ? cellTemplate.Instantiate(origin) : new GameObject("mesh");
        var pos = CellLocal(origin, r, c);
        if (meshes is not null)
        {
            go.SetParent(meshes, true);
            go.localPosition = pos;
        }
        else go.position = pos;
        go.tag = Tags.Mesh;
        go.layer = Layers.Mesh;
        go.name += meshCount++;
        var sq = go.GetComponent<Square>() ?? go.AddComponent<Square>();
        sq.thisName = go.name;
        sq.row = r;
        sq.col = c;
        sq.offset = r % 2 == 1 ? offsetStep : 0f;
        return sq;
    }

    // Name suffixes only keep names distinct; counters stand in for counting tagged objects.
    private sealed class Counters { public int meshCount, ballCount; }
    private static Counters counters => Run.Values<Counters>();
    private static int meshCount { get => counters.meshCount; set => counters.meshCount = value; }
    private static int ballCount { get => counters.ballCount; set => counters.ballCount = value; }

    /// <summary>A star marker of a Top level's goal row, on the grid so it scrolls with its cell.</summary>
    public static GameObject? PlaceTargetStar(Vector3 at)
    {
        var star = Resources.LoadTemplate(SceneNames.TargetStarTemplate)?.Instantiate(at);
        var meshes = GameObject.Find(SceneNames.Meshes);
        if (star is not null && meshes is not null) star.SetParent(meshes, true);
        return star;
    }

    public void LoadMap(int[] levelMap)
    {
        var items = LevelEditorBase.Instance?.items ?? new List<ItemKind>();
        var goal = LevelData.GetTarget();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int v = levelMap[columns * r + c];
                if (v == 0)
                {
                    if (goal == TargetType.Top && r == 0)
                    {
                        PlaceTargetStar(GetSquare(0, c).gameObject.position);
                    }
                }
                else if (v >= 1 && v < items.Count)
                {
                    int targetRow = goal == TargetType.Round ? r + RoundRowShift : r;
                    var k = items[v];
                    createBall(GetSquare(targetRow, c).gameObject.position, k.color, false, r, k);
                }
            }
    }

    public Ball createBall(Vector3 position, ItemColor color, bool newball, int row, ItemKind? kind)
    {
        if (color == ItemColor.random && !newball) color = GetRandomColor();
        if (newball)
            color = mainscript.colorsDict.Count == 0 ? GetRandomColor() : getBoxSecondColor();

        var template = ball ?? ball_hd ?? throw new InvalidOperationException("No bubble template.");
        var go = template.Instantiate(Origin);
        var z = go.position.Z;
        go.position = new Vector3(position.X, position.Y, z);
        if (Meshes is not null) go.SetParent(Meshes, true);

        var b = go.GetComponent<Ball>()!;
        if (kind is null) kind = GetItemKindByColor(color);
        else if (kind.color == ItemColor.random && kind.itemType == ItemTypes.Simple) kind = GetItemKindByColor(color);

        if (b.colorManager is not null) b.colorManager.BallType = kind?.color is { } kc && kc != ItemColor.random ? kc : color;
        b.itemKind = kind;
        if (kind is not null)
        {
            if (kind.itemType == ItemTypes.Extra) b.SetPowerField(kind.powerUp);
            if (kind.itemType == ItemTypes.Rotation) go.tag = Tags.centerball;
            b.AttachOverlay(kind);
        }
        go.name += ballCount++;
        b.SetupBall(newball, row, kind);
        // A waiting character stirs in its bubble.
        if (kind is not null && Ball.IsPetType(kind.itemType) && go.GetComponent<Progress.cub_in_bubble>() is null)
            go.AddComponent<Progress.cub_in_bubble>();
        return b;
    }

    public void createRow(int j)
    {
        var origin = Origin;
        var meshes = GameObject.Find(SceneNames.Meshes);
        for (int c = 0; c < columns; c++)
        {
            // On the row's cells wherever the grid has moved to.
            var local = CellLocal(origin, j, c);
            var p = meshes is not null ? meshes.TransformPoint(local) : local;
            createBall(p, ItemColor.random, false, 1, null);
        }
    }

    public Ball? createPushBall()
    {
        var template = pushBall ?? ball;
        if (template is null) return null;
        var go = template.Instantiate(Origin);
        var catapult = GameObject.Find(SceneNames.BoxCatapult);
        if (catapult is not null) go.position = new Vector3(catapult.position.X, catapult.position.Y, go.position.Z);
        var b = go.GetComponent<Ball>();
        b?.colorManager?.SetColor(GetRandomColor());
        if (Meshes is not null) go.SetParent(Meshes, true);
        go.name += ballCount++;
        return b;
    }

    /// <summary>A uniformly random entry of the level palette.</summary>
    public static ItemColor GetRandomColor()
    {
        var d = LevelData.colorsDict;
        if (d.Count == 0) return ItemColor.BLUE;
        return d[GameRandom.Range(0, d.Count)];
    }

    public static ItemKind? GetItemKindByColor(ItemColor c) =>
        LevelEditorBase.Instance?.items.FirstOrDefault(k => k.color == c && k.itemType == ItemTypes.Simple);

    /// <summary>A launcher colour that avoids the last one (the last two with more than two colours in play).</summary>
    public ItemColor getBoxSecondColor()
    {
        var inPlay = mainscript.colorsDict;
        ItemColor Draw() => inPlay[GameRandom.Range(0, inPlay.Count)];
        var c = Draw();
        int window = inPlay.Count > 2 ? 2 : 1;
        if (busyBallColorQueue.Count > window) busyBallColorQueue.Dequeue();
        for (int attempt = 0; attempt < 20; attempt++)
        {
            if (inPlay.Count == 1) return c;
            if (!busyBallColorQueue.Contains(c))
            {
                if (busyBallColorQueue.Count >= window) busyBallColorQueue.Dequeue();
                busyBallColorQueue.Enqueue(c);
                return c;
            }
            c = Draw();
        }
        return c;
    }

    // ---------- lookups ----------

    public Square GetSquare(int row, int col)
    {
        row = Math.Clamp(row, 0, Math.Max(maxRows - 1, 0));
        col = Math.Clamp(col, 0, Math.Max(maxCols - 1, 0));
        int i = columns * row + col;
        return squares[Math.Min(i, squares.Count - 1)];
    }

    /// <summary>
    /// The cell at (row, col) without clamping, or null outside the built cells. Unlike
    /// <see cref="GetSquare"/> it reaches the rows the board grows into below the level's own.
    /// </summary>
    public Square? CellAt(int row, int col)
    {
        if (row < 0 || col < 0 || col >= maxCols || col >= columns) return null;
        int i = columns * row + col;
        return i < squares.Count ? squares[i] : null;
    }

    public List<Square> GetSquaresAround(Square sq, int radius)
    {
        var list = new List<Square>(radius <= 1 ? 7 : 19);
        AppendAround(sq, list);
        for (int k = 1; k < radius; k++)
        {
            var snapshot = list.ToArray();
            foreach (var s in snapshot)
            {
                var around = new List<Square>(7);
                AppendAround(s, around);
                foreach (var a in around) if (!list.Contains(a)) list.Add(a);
            }
        }
        return list;
    }

    private void AppendAround(Square sq, List<Square> into)
    {
        for (int r = sq.row - 1; r <= sq.row + 1; r++)
        {
            int from, to;
            float rowOffset = GetSquare(r, 0).offset;
            bool sameParity = (rowOffset == 0f && sq.offset == 0f) || (rowOffset > 0f && sq.offset > 0f);
            if (sameParity) { from = sq.col - 1; to = sq.col + 1; }
            else if (sq.offset == 0f) { from = sq.col - 1; to = sq.col; }
            else { from = sq.col; to = sq.col + 1; }
            for (int c = from; c <= to; c++)
                if (r >= 0 && r < maxRows && c >= 0 && c < maxCols)
                {
                    var s = GetSquare(r, c);
                    if (!into.Contains(s)) into.Add(s);
                }
        }
    }

    public void InitRanges(Square sq, int r)
    {
        firstCol = sq.col - r;
        lastCol = sq.col;
        if (sq.offset > 0f) { firstCol = sq.col; lastCol = sq.col + r; }
    }

    public Square[] GetSquares(Vector2 section, Vector2 origin, bool withEmpty)
    {
        float sx = Math.Clamp(section.X, 0, maxCols);
        float sy = Math.Clamp(section.Y, 0, maxRows);
        int r0 = (int)origin.Y, r1 = (int)sy, c0 = (int)origin.X, c1 = (int)sx;
        int rs = r1 < r0 ? -1 : 1, cs = c1 < c0 ? -1 : 1;
        var list = new List<Square>();
        for (int r = r0; ; r += rs)
        {
            for (int c = c0; ; c += cs)
            {
                var s = GetSquare(r, c);
                if (s.Busy is null && !withEmpty)
                {
                    var left = GetSquare(r, c - 1);
                    if (left.Busy is not null) s = left;
                }
                list.Add(s);
                if (c == c1) break;
            }
            if (r == r1) break;
        }
        return list.ToArray();
    }
}
