/*
 * Turns registered colliders and bodies into per-step contact messages and answers overlap, ray,
 * line and swept-circle queries. Registration only records a change and sets a dirty flag; Sync
 * later builds the lists, shapes and grid from it, so code that reads those calls Sync first. Step
 * syncs, integrates, refreshes the dynamic shapes, then finds pairs, compares them with the
 * previous step's and sends messages. A query gathers candidates, filters and sorts them in
 * scratch arrays shared by the whole instance, copies the result out and releases the scratch, so
 * one query must finish before another starts.
 */
using System.Buffers;
using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// The collision module of one running world (<see cref="World.Physics"/>): registered
/// colliders and bodies, a uniform grid over the static colliders, contacts and queries.
///
/// Static colliders (no moving body above them) live in the grid; colliders of moving
/// bodies are few and tested directly. World shapes are refreshed lazily, once per change
/// of <see cref="World.TransformVersion"/>, and the grid is rebuilt only when a static
/// collider actually moved, was added or removed, or changed its shape.
///
/// Results of overlap queries come in registration order (the order colliders were last
/// enabled); ray and line hits are sorted by distance, ties in registration order.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>
    /// One registration of a collider. An entry is live only while its Seq still equals the
    /// collider's own seq, which lets Unregister leave it in place for Sync to drop.
    /// </summary>
    private struct Entry
    {
        public Collider2D Collider;
        public int Seq;
    }

    /// <summary>
    /// A contact with its objects captured when it was found. An Exit is sent from the previous
    /// step's pair, so it reaches the objects that heard the Enter or last Stay even if the
    /// collider has changed parent or body since.
    /// </summary>
    private struct Pair
    {
        public Collider2D A, B;
        public GameObject AObj, BObj;
        /// <summary>
        /// Objects of the bodies that own the colliders; null when a collider has no body above it.
        /// </summary>
        public GameObject? ABody, BBody;
        public bool Trigger;
        /// <summary>
        /// Smaller collider id, larger id, trigger flag. Ids 7 and 3 give (3, 7, flag) whichever
        /// way round they were found, so a pair can be matched between steps.
        /// </summary>
        public (int, int, bool) Key;
    }

    private enum Phase : byte { Enter, Stay, Exit }

    private struct Message
    {
        public Phase Phase;
        public Pair Pair;
    }

    /// <summary>
    /// A static covering more cells than this is kept out of the grid and tested by every gather
    /// instead. 16 by 16 cells still fits; 16 by 17 is 272 and does not.
    /// </summary>
    private const int BigCellCount = 256;
    /// <summary>
    /// Margin added around both the stored boxes and the query boxes, so that rounding at a cell
    /// border cannot put two touching shapes in cells that never meet.
    /// </summary>
    private const float GridPad = 1e-4f;

    // ---- settings ----
    private readonly uint[] ignoredLayers = new uint[32];
    public Vector2 gravity { get; set; } = new(0f, -9.81f);
    /// <summary>
    /// Affects queries only, through Passes; contacts with triggers are found and sent whatever its
    /// value.
    /// </summary>
    public bool queriesHitTriggers { get; set; } = true;

    // ---- registry ----
    private readonly List<Entry> registry = new();
    /// <summary>
    /// Last sequence number handed out. Numbers only grow, so sorting by seq gives registration
    /// order.
    /// </summary>
    private int nextSeq;
    private readonly List<Rigidbody2D> bodies = new();
    /// <summary>
    /// Used by OwnBody once there are more than eight bodies. It is refilled only when Sync handles
    /// a structure change, so a change to the body list must set structureDirty.
    /// </summary>
    private readonly Dictionary<GameObject, Rigidbody2D> bodyByObject = new();
    /// <summary>
    /// Set when colliders or bodies come, go or may need reclassifying: Sync then compacts the
    /// registry and rebuilds lists, shapes and grid. It starts true so that the first Sync does the
    /// full work.
    /// </summary>
    private bool structureDirty = true;
    /// <summary>
    /// Set when a shape may have changed without its pose changing. Sync then skips no collider and
    /// rebuilds the grid, but leaves the lists alone unless something else requires them.
    /// </summary>
    private bool shapesDirty = true;
    private int syncedVersion;
    /// <summary>
    /// Four-slot cache of parent poses and bodies, replaced in rotation. It is valid within one
    /// Sync only, because parents may move between two of them.
    /// </summary>
    private readonly GameObject?[] parentKeys = new GameObject?[4];
    private readonly Pose[] parentPoses = new Pose[4];
    private readonly Rigidbody2D?[] parentBodies = new Rigidbody2D?[4];
    private int nextParentSlot;

    // ---- classified colliders ----
    private Collider2D[] statics = new Collider2D[64];
    /// <summary>
    /// Only the first staticCount entries of statics are in use. The grid stores indexes into that
    /// array, so it must be rebuilt whenever Classify reorders it.
    /// </summary>
    private int staticCount;
    private readonly List<Collider2D> dynamics = new();
    /// <summary>
    /// Statics that are not in the grid, because they cover too many cells or have non-finite
    /// bounds. Every gather and cast tests them directly.
    /// </summary>
    private readonly List<Collider2D> bigStatics = new();

    // ---- grid over the static colliders: cell -> items, compressed rows ----
    private float gridX0, gridY0, cellSize = 1f, invCell = 1f;
    /// <summary>
    /// Zero cols means there is no grid; gathers and casts check that before touching cells.
    /// </summary>
    private int cols, rows;
    /// <summary>
    /// The items of cell k are cellItems[cellStart[k]] up to, not including, cellItems[cellStart[k
    /// + 1]]. The extra last entry closes the last cell.
    /// </summary>
    private int[] cellStart = new int[1];
    /// <summary>
    /// Next free position in each cell while BuildGrid writes the items; not read afterwards.
    /// </summary>
    private int[] cellFill = new int[1];
    private int[] cellItems = new int[64];
    /// <summary>
    /// Four ints per static (x0, y0, x1, y1), kept from the counting pass so that the filling pass
    /// visits exactly the same cells.
    /// </summary>
    private int[] ranges = new int[256];
    /// <summary>
    /// Number of the current grid visit. A collider whose stamp equals it has already been seen, so
    /// one that spans several cells is handled once without a set.
    /// </summary>
    private int stampCounter;

    // ---- query scratch (reused: no allocation per query once warmed up) ----
    private Collider2D[] found = new Collider2D[32];
    /// <summary>
    /// seq of the collider at the same index in found. The two arrays are sorted together and must
    /// keep equal lengths.
    /// </summary>
    private int[] foundKeys = new int[32];
    private int foundCount;
    private RaycastHit2D[] hits = new RaycastHit2D[32];
    /// <summary>
    /// Distance bits in the high half, seq in the low half. Distance 1 with seq 7 gives
    /// 0x3F800000_00000007, which sorts before anything at distance 2 (0x40000000 in the high
    /// half). Must keep the same length as hits.
    /// </summary>
    private long[] hitKeys = new long[32];
    private int hitCount;

    // ---- contacts ----
    private List<Pair> pairs = new(), lastPairs = new();
    /// <summary>
    /// Keys of pairs and lastPairs, for constant-time tests of whether a contact is new, continuing
    /// or over.
    /// </summary>
    private HashSet<(int, int, bool)> pairKeys = new(), lastPairKeys = new();
    private readonly List<Message> messages = new();
    private Component[] sendScratch = new Component[8];
    /// <summary>
    /// True while Send is calling components, which tells an inner Send that sendScratch is taken.
    /// </summary>
    private bool sending;

    /// <summary>Colliders currently registered (enabled on active objects).</summary>
    public int ColliderCount
    {
        // The lists change only in Sync, so counting without it would miss recent registrations.
        get { Sync(); return staticCount + dynamics.Count; }
    }

    /// <summary>Contacts found by the last step.</summary>
    public int ContactCount => lastPairs.Count;

    // ================= registration =================

    internal void Register(Collider2D c)
    {
        // Registering again in the same world changes nothing and keeps the collider's place in
        // the order.
        if (c.world == this) return;
        // A collider belongs to one world at a time, so it leaves the other one before its world
        // field is overwritten.
        c.world?.Unregister(c);
        c.world = this;
        // A fresh number on each registration moves a re-enabled collider to the end of the order
        // and invalidates any old entry that is still in the registry.
        c.seq = ++nextSeq;
        registry.Add(new Entry { Collider = c, Seq = c.seq });
        structureDirty = true;
    }

    internal void Unregister(Collider2D c)
    {
        // Ignores a collider owned by another world or by none, so a repeated call does no harm.
        if (c.world != this) return;
        // The stale entry is dropped at the next sync; its contacts end at the next step.
        c.world = null;
        structureDirty = true;
    }

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.world == this) return;
        rb.world = this;
        // List order matters: when two bodies sit on one object, lookups return the one added
        // first.
        bodies.Add(rb);
        structureDirty = true;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.world != this) return;
        rb.world = null;
        // Bodies leave at once, unlike colliders, so Step no longer integrates this one. Colliders
        // keep their old body reference until the next Sync.
        bodies.Remove(rb);
        structureDirty = true;
    }

    /// <summary>
    /// For changes of shape that the transform version does not reveal.
    /// </summary>
    internal void ShapeChanged() => shapesDirty = true;
    internal void StructureChanged() => structureDirty = true;

    // ================= layers =================

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // Both layers are checked before either row is written, so a bad argument leaves the table
        // untouched.
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            // Both rows are set to keep the table symmetric, which lets lookups read one row only.
            // Ignoring layers 3 and 5 sets bit 5 in row 3 and bit 3 in row 5.
            ignoredLayers[layer1] |= 1u << layer2;
            ignoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            ignoredLayers[layer1] &= ~(1u << layer2);
            ignoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (ignoredLayers[layer1] & (1u << layer2)) != 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        // The cast turns negative numbers into very large ones, so one comparison rejects both
        // ends of the range: -1 becomes 4294967295.
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
    }

    /// <summary>
    /// The mask keeps the table index within 0 to 31 whatever the object's layer holds.
    /// </summary>
    private bool LayersCollide(Collider2D a, Collider2D b) =>
        (ignoredLayers[a.gameObject.layer & 31] & (1u << (b.gameObject.layer & 31))) == 0;

    /// <summary>
    /// The filter shared by all queries: the object's layer bit must be in the mask, and triggers
    /// pass only when queriesHitTriggers is on.
    /// </summary>
    private bool Passes(Collider2D c, int layerMask) =>
        (layerMask & (1 << (c.gameObject.layer & 31))) != 0 && (queriesHitTriggers || !c.isTrigger);

    // ================= keeping world shapes current =================

    /// <summary>Brings every world shape and the grid up to date; cheap when nothing changed.</summary>
    internal void Sync()
    {
        int version = World.TransformVersion;
        if (!structureDirty && !shapesDirty && version == syncedVersion) return;

        // Kept apart from structureDirty because the loop below can also turn it on, when a
        // collider changes between static and moving.
        bool rebuildLists = structureDirty;
        if (structureDirty)
        {
            // Compacts in place and in order, so the registry stays ascending by seq. A collider
            // registered as 5, removed and registered again as 9 has two entries here; only the
            // one with 9 survives.
            int w = 0;
            for (int i = 0; i < registry.Count; i++)
            {
                var e = registry[i];
                if (e.Collider.world == this && e.Collider.seq == e.Seq) registry[w++] = e;
            }
            registry.RemoveRange(w, registry.Count - w);
            bodyByObject.Clear();
            // TryAdd keeps the first body of an object, the same choice the scan in OwnBody makes.
            foreach (var rb in bodies) bodyByObject.TryAdd(rb.gameObject, rb);
        }

        bool staticsMoved = false;
        // Drops the poses cached by the previous Sync; a parent may have moved since then.
        Array.Clear(parentKeys);
        for (int i = 0; i < registry.Count; i++)
        {
            var c = registry[i].Collider;
            var go = c.gameObject;
            var parent = go.Parent;
            Pose pose = Pose.Local(go);
            // A body on the collider's own object wins over one further up, which is only used
            // further down if this is null.
            Rigidbody2D? body = OwnBody(go);
            if (parent is not null)
            {
                // Siblings share their parent's world pose: cells under one container cost one walk.
                int slot = -1;
                for (int k = 0; k < parentKeys.Length; k++)
                    if (ReferenceEquals(parentKeys[k], parent)) { slot = k; break; }
                if (slot < 0)
                {
                    slot = nextParentSlot;
                    nextParentSlot = (nextParentSlot + 1) % parentKeys.Length;
                    parentKeys[slot] = parent;
                    parentPoses[slot] = Pose.World(parent);
                    parentBodies[slot] = FindBody(parent);
                }
                pose = Pose.Compose(parentPoses[slot], pose);
                body ??= parentBodies[slot];
            }
            // Catches a body whose type changed without a structure change: the collider is then
            // in the wrong list, and both lists are rebuilt.
            bool moving = IsMoving(body);
            if (moving != c.isDynamic) rebuildLists = true;
            // Stored before the early exit below, since contacts read the body even when the pose
            // is unchanged.
            c.body = body;
            // Most colliders did not move when something else did: skip rebuilding their shape.
            if (!shapesDirty && !rebuildLists && pose.SameAs(c.pose)) continue;
            c.pose = pose;
            c.BuildShape(pose, out var shape);
            // Compares the built shapes rather than the poses, so a pose change that leaves the
            // shape equal does not cost a grid rebuild.
            if (!moving && !shape.SameAs(c.shape)) staticsMoved = true;
            c.shape = shape;
        }

        // Lists come first: BuildGrid reads the statics that Classify writes.
        if (rebuildLists) Classify();
        if (rebuildLists || staticsMoved || shapesDirty) BuildGrid();
        structureDirty = false;
        shapesDirty = false;
        syncedVersion = World.TransformVersion;
    }

    /// <summary>
    /// Nearest registered body at or above the object. The search ends at the first one found,
    /// whatever its type.
    /// </summary>
    private Rigidbody2D? FindBody(GameObject? go)
    {
        if (bodies.Count == 0) return null;
        for (; go is not null; go = go.Parent)
            if (OwnBody(go) is { } rb) return rb;
        return null;
    }

    /// <summary>The registered body on exactly this object. Bodies are few: a scan beats hashing.</summary>
    private Rigidbody2D? OwnBody(GameObject go)
    {
        int n = bodies.Count;
        if (n == 0) return null;
        // The map gives the same answer as the scan because Sync refills it from bodies before
        // looking anything up.
        if (n > 8) return bodyByObject.TryGetValue(go, out var found) ? found : null;
        for (int i = 0; i < n; i++)
            if (bodies[i].gameObject == go) return bodies[i];
        return null;
    }

    /// <summary>
    /// A collider under a body of type Static is classified with the static ones.
    /// </summary>
    private static bool IsMoving(Rigidbody2D? body) => body is not null && body.bodyType != RigidbodyType2D.Static;

    private void Classify()
    {
        staticCount = 0;
        dynamics.Clear();
        // Sized for the case that every collider is static, so the loop needs no bounds check. The
        // old contents need no copy, as the loop rewrites them.
        if (statics.Length < registry.Count) statics = new Collider2D[Math.Max(registry.Count, statics.Length * 2)];
        for (int i = 0; i < registry.Count; i++)
        {
            var c = registry[i].Collider;
            c.isDynamic = IsMoving(c.body);
            if (c.isDynamic) dynamics.Add(c);
            else statics[staticCount++] = c;
        }
        // Clears references left from a longer list so they can be collected. Used slots are
        // contiguous, so the first null ends the leftovers.
        for (int i = staticCount; i < statics.Length && statics[i] is not null; i++) statics[i] = null!;
    }

    /// <summary>
    /// Brings moving colliders up to date after integration without walking the statics. It leaves
    /// body and classification alone, so it serves only while neither dirty flag is set.
    /// </summary>
    private void RefreshDynamics()
    {
        foreach (var c in dynamics)
        {
            c.pose = Pose.World(c.gameObject);
            c.BuildShape(c.pose, out var s);
            c.shape = s;
        }
    }

    private void BuildGrid()
    {
        // Resetting cols first means that the early returns below leave no grid rather than one
        // with stale indexes.
        bigStatics.Clear();
        cols = rows = 0;
        if (staticCount == 0) return;

        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        double sumExtent = 0;
        int gridded = 0;
        for (int i = 0; i < staticCount; i++)
        {
            var c = statics[i];
            ref readonly var s = ref c.shape;
            // A shape at a non-finite place cannot be binned; it is tested on its own.
            c.isBig = !(float.IsFinite(s.Min.X) && float.IsFinite(s.Min.Y) && float.IsFinite(s.Max.X) && float.IsFinite(s.Max.Y));
            if (c.isBig) continue;
            minX = MathF.Min(minX, s.Min.X); minY = MathF.Min(minY, s.Min.Y);
            maxX = MathF.Max(maxX, s.Max.X); maxY = MathF.Max(maxY, s.Max.Y);
            // The longer side of each box; their average is the starting cell size.
            sumExtent += MathF.Max(s.Max.X - s.Min.X, s.Max.Y - s.Min.Y);
            gridded++;
        }
        if (gridded == 0) { CollectBigs(); return; }

        // The padding keeps both sides above zero even when the only collider is a single point.
        float w = maxX - minX + 2 * GridPad, h = maxY - minY + 2 * GridPad;
        // Cells about the size of a typical collider, but never more than a few per collider.
        long limit = Math.Max(4L * gridded, 1024);
        // The floor keeps zero-size colliders from producing a zero cell size and a division by
        // zero below.
        float cs = MathF.Max((float)(sumExtent / gridded), 1e-3f);
        // Grows cells in a wide, sparse world: 320 by 320 units with a limit of 1024 gives at
        // least sqrt(102400 / 1024) = 10 units per cell.
        cs = MathF.Max(cs, MathF.Sqrt(w * h / limit));
        // Covers long, thin worlds, where the area is small but one side alone could need a huge
        // number of cells. The loop after it doubles the size until the rounded-up count is within
        // four times the limit.
        cs = MathF.Max(cs, MathF.Max(w, h) / limit);
        while ((long)((w / cs) + 1) * (long)((h / cs) + 1) > 4 * limit) cs *= 2f;
        cellSize = cs;
        invCell = 1f / cs;
        gridX0 = minX - GridPad;
        gridY0 = minY - GridPad;
        // The extra cell holds the far edge: 320 units at 10 per cell give 33 columns.
        cols = (int)(w * invCell) + 1;
        rows = (int)(h * invCell) + 1;
        int cells = cols * rows;
        if (cellStart.Length < cells + 1) { cellStart = new int[cells + 1]; cellFill = new int[cells]; }
        Array.Clear(cellStart, 0, cells + 1);

        // First of two passes: counts the items of each cell and remembers the ranges, so
        // cellItems can be sized once.
        int total = 0;
        if (ranges.Length < staticCount * 4) ranges = new int[Math.Max(staticCount * 4, ranges.Length * 2)];
        for (int i = 0; i < staticCount; i++)
        {
            var c = statics[i];
            if (c.isBig) continue;
            // The return value is not needed, since the grid's bounds were taken from these very
            // boxes.
            CellRange(c.shape.Min.X - GridPad, c.shape.Min.Y - GridPad, c.shape.Max.X + GridPad, c.shape.Max.Y + GridPad,
                out int x0, out int y0, out int x1, out int y1);
            int n = (x1 - x0 + 1) * (y1 - y0 + 1);
            // Marked before anything is counted, so the filling pass skips it and the counts still
            // match.
            if (n > BigCellCount) { c.isBig = true; continue; }
            ranges[i * 4] = x0; ranges[i * 4 + 1] = y0; ranges[i * 4 + 2] = x1; ranges[i * 4 + 3] = y1;
            total += n;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) cellStart[y * cols + x + 1]++;
        }
        // Turns counts into start positions. Each count was stored one slot ahead, so counts 2, 0,
        // 3 are held as 0, 2, 0, 3 and become 0, 2, 2, 5: the third cell owns items 2 to 4.
        for (int k = 0; k < cells; k++) cellStart[k + 1] += cellStart[k];
        if (cellItems.Length < total) cellItems = new int[Math.Max(total, cellItems.Length * 2)];
        // Filling advances a copy, because cellStart must keep the starting positions for the
        // queries.
        Array.Copy(cellStart, cellFill, cells);
        // Filled in registration order, so every cell lists its items in that order.
        for (int i = 0; i < staticCount; i++)
        {
            if (statics[i].isBig) continue;
            int x0 = ranges[i * 4], y0 = ranges[i * 4 + 1], x1 = ranges[i * 4 + 2], y1 = ranges[i * 4 + 3];
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) cellItems[cellFill[y * cols + x]++] = i;
        }
        CollectBigs();
    }

    /// <summary>
    /// Runs after both ways of setting isBig, and walks statics in order, so the list is in
    /// registration order.
    /// </summary>
    private void CollectBigs()
    {
        for (int i = 0; i < staticCount; i++)
            if (statics[i].isBig) bigStatics.Add(statics[i]);
    }

    /// <summary>Grid cells covered by a box, clamped to the grid. False when the box misses the grid.</summary>
    private bool CellRange(float minX, float minY, float maxX, float maxY, out int x0, out int y0, out int x1, out int y1)
    {
        float fx0 = (minX - gridX0) * invCell, fy0 = (minY - gridY0) * invCell;
        float fx1 = (maxX - gridX0) * invCell, fy1 = (maxY - gridY0) * invCell;
        // Any NaN bound makes one of these comparisons false, so such a box counts as a miss.
        bool hit = cols > 0 && fx1 >= 0 && fy1 >= 0 && fx0 < cols && fy0 < rows;
        // Limited while still a float, because converting a huge or infinite value to int is not
        // meaningful. With 5 columns, an upper edge at 7.4 becomes 4, and an infinite box covers
        // the whole grid.
        x0 = Math.Clamp((int)MathF.Floor(MathF.Max(fx0, 0)), 0, Math.Max(cols - 1, 0));
        y0 = Math.Clamp((int)MathF.Floor(MathF.Max(fy0, 0)), 0, Math.Max(rows - 1, 0));
        x1 = Math.Clamp((int)MathF.Floor(MathF.Min(fx1, cols - 1)), 0, Math.Max(cols - 1, 0));
        y1 = Math.Clamp((int)MathF.Floor(MathF.Min(fy1, rows - 1)), 0, Math.Max(rows - 1, 0));
        return hit;
    }

    /// <summary>
    /// Starts a new visit for GatherStatics or WalkGrid. Before the counter can overflow it
    /// restarts at 1 and the statics are reset to 0, so no old stamp can pass for a current one.
    /// </summary>
    private int NextStamp()
    {
        if (++stampCounter == int.MaxValue)
        {
            stampCounter = 1;
            for (int i = 0; i < staticCount; i++) statics[i].stamp = 0;
        }
        return stampCounter;
    }

    // ================= the physics step =================

    /// <summary>
    /// One physics step: integrates the bodies, then works out contacts of every collider of
    /// a moving body and sends Enter / Stay (in the order pairs are found) and then Exit.
    /// </summary>
    public void Step(float dt)
    {
        // Must come before integration. The shorter path below refreshes dynamics only and then
        // marks the version as synced, so a static moved since the last sync would otherwise be
        // missed.
        Sync();
        for (int i = 0; i < bodies.Count; i++) bodies[i].Integrate(dt, gravity);
        // Moving a body moves only its own subtree, whose colliders are all dynamic: the
        // static shapes and the grid stay valid.
        if (!structureDirty && !shapesDirty)
        {
            RefreshDynamics();
            // Records the version the refresh has caught up with, so the next query does not
            // repeat the work.
            syncedVersion = World.TransformVersion;
        }
        else Sync();

        FindContacts();
        BuildMessages();
        Dispatch();
    }

    /// <summary>
    /// Tests each moving collider against nearby statics and against the moving colliders after it
    /// in the list. Two statics are never compared, so they produce no contacts.
    /// </summary>
    private void FindContacts()
    {
        pairs.Clear();
        pairKeys.Clear();
        for (int i = 0; i < dynamics.Count; i++)
        {
            var d = dynamics[i];
            ref readonly var ds = ref d.shape;
            foundCount = 0;
            GatherStatics(ds.Min.X, ds.Min.Y, ds.Max.X, ds.Max.Y);
            // The grid yields candidates in cell order; sorting by seq makes the order of messages
            // independent of the grid layout.
            SortFound();
            for (int k = 0; k < foundCount; k++)
            {
                var s = found[k];
                if (LayersCollide(d, s) && ShapeMath.Overlap(ds, s.shape)) AddPair(d, s);
            }
            // Starting at i + 1 visits each moving pair once.
            for (int j = i + 1; j < dynamics.Count; j++)
            {
                var e = dynamics[j];
                if (e.body == d.body) continue; // one body never touches itself
                if (LayersCollide(d, e) && ShapeMath.Overlap(ds, e.shape)) AddPair(d, e);
            }
        }
        Array.Clear(found, 0, foundCount);
        foundCount = 0;
    }

    private void AddPair(Collider2D a, Collider2D b)
    {
        // One trigger is enough to make the contact a trigger contact. The flag is part of the
        // key, so switching isTrigger during a contact ends the old kind with Exit and starts the
        // new one with Enter.
        bool trigger = a.isTrigger || b.isTrigger;
        var key = a.id < b.id ? (a.id, b.id, trigger) : (b.id, a.id, trigger);
        if (!pairKeys.Add(key)) return;
        pairs.Add(new Pair
        {
            A = a, B = b, AObj = a.gameObject, BObj = b.gameObject,
            ABody = a.body?.gameObject, BBody = b.body?.gameObject,
            Trigger = trigger, Key = key,
        });
    }

    /// <summary>
    /// Compares this step with the last: a key in both is Stay, only in the new set Enter, only in
    /// the old set Exit. Exits are added last, so they are sent last.
    /// </summary>
    private void BuildMessages()
    {
        messages.Clear();
        foreach (var p in pairs)
            messages.Add(new Message { Phase = lastPairKeys.Contains(p.Key) ? Phase.Stay : Phase.Enter, Pair = p });
        foreach (var p in lastPairs)
            if (!pairKeys.Contains(p.Key)) messages.Add(new Message { Phase = Phase.Exit, Pair = p });
        // The new contacts are the state from now on, whatever the callbacks do.
        (pairs, lastPairs) = (lastPairs, pairs);
        (pairKeys, lastPairKeys) = (lastPairKeys, pairKeys);
        // After the swap these hold the step before, and are emptied for reuse without dropping
        // their capacity.
        pairs.Clear();
        pairKeys.Clear();
    }

    private void Dispatch()
    {
        if (messages.Count == 0) return;
        // Messages are sent from a private copy, so a callback that runs another step can refill
        // the shared list without disturbing this loop. The rented array may be longer than asked,
        // hence the separate count.
        var batch = ArrayPool<Message>.Shared.Rent(messages.Count);
        int n = messages.Count;
        messages.CopyTo(batch);
        messages.Clear();
        try
        {
            for (int i = 0; i < n; i++)
            {
                ref readonly var m = ref batch[i];
                var p = m.Pair;
                // Each side is told about the other's collider. A collider on a child of its body
                // is heard by both the child and the body's object; when they are the same object
                // it is told once.
                Send(p.AObj, p.B, m.Phase, p.Trigger);
                if (p.ABody is not null && p.ABody != p.AObj) Send(p.ABody, p.B, m.Phase, p.Trigger);
                Send(p.BObj, p.A, m.Phase, p.Trigger);
                if (p.BBody is not null && p.BBody != p.BObj) Send(p.BBody, p.A, m.Phase, p.Trigger);
            }
        }
        finally
        {
            // Cleared even if a callback throws, so the pool does not keep game objects alive.
            Array.Clear(batch, 0, n);
            ArrayPool<Message>.Shared.Return(batch);
        }
    }

    /// <summary>Every component of the object hears the contact, enabled or not.</summary>
    private void Send(GameObject target, Collider2D other, Phase phase, bool trigger)
    {
        // An earlier callback in the same batch may have destroyed the target.
        if (target.destroyed) return;
        var list = target.ComponentList;
        int n = list.Count;
        if (n == 0) return;
        // Callbacks may add or remove components: work on a copy. Sending never nests, but stay safe if it does.
        bool nested = sending;
        var copy = nested ? ArrayPool<Component>.Shared.Rent(n) : sendScratch.Length >= n ? sendScratch : (sendScratch = new Component[Math.Max(n, 2 * sendScratch.Length)]);
        list.CopyTo(copy);
        sending = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = copy[i];
                // Checked for each component, since the one before it may have destroyed this one
                // or the whole object.
                if (c.destroyed || target.destroyed) continue;
                switch (phase, trigger)
                {
                    case (Phase.Enter, true): c.OnTriggerEnter2D(other); break;
                    case (Phase.Stay, true): c.OnTriggerStay2D(other); break;
                    case (Phase.Exit, true): c.OnTriggerExit2D(other); break;
                    case (Phase.Enter, false): c.OnCollisionEnter2D(other); break;
                    case (Phase.Stay, false): c.OnCollisionStay2D(other); break;
                    case (Phase.Exit, false): c.OnCollisionExit2D(other); break;
                }
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            // Restores the caller's state rather than setting false, so after an inner Send the
            // outer one still owns the scratch.
            sending = nested;
            if (nested) ArrayPool<Component>.Shared.Return(copy);
        }
    }

    // ================= gathering candidates =================

    /// <summary>Adds the static colliders whose grid cells touch the box (each once) to <see cref="found"/>.</summary>
    private void GatherStatics(float minX, float minY, float maxX, float maxY)
    {
        // Added without a box test; the caller's exact shape test rejects those that are far away.
        foreach (var c in bigStatics) AddFound(c);
        if (cols == 0 || !CellRange(minX - GridPad, minY - GridPad, maxX + GridPad, maxY + GridPad,
                out int x0, out int y0, out int x1, out int y1)) return;
        int stamp = NextStamp();
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = y * cols + x;
                for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++)
                {
                    var c = statics[cellItems[k]];
                    if (c.stamp == stamp) continue;
                    c.stamp = stamp;
                    AddFound(c);
                }
            }
        }
    }

    private void AddFound(Collider2D c)
    {
        if (foundCount == found.Length)
        {
            Array.Resize(ref found, found.Length * 2);
            Array.Resize(ref foundKeys, foundKeys.Length * 2);
        }
        foundKeys[foundCount] = c.seq;
        found[foundCount++] = c;
    }

    private void SortFound()
    {
        // Sorts the seq keys and carries the colliders along; entries beyond foundCount are left
        // alone.
        if (foundCount > 1) Array.Sort(foundKeys, found, 0, foundCount);
    }

    // ================= overlap queries =================

    /// <summary>Fills the scratch list with matching colliders in registration order; returns the count.</summary>
    private int CollectCircle(Vector2 center, float radius, int layerMask)
    {
        Sync();
        foundCount = 0;
        // Written as a negated comparison so that a NaN radius is refused along with negative
        // ones. Radius 0 is accepted.
        if (!(radius >= 0f) || !float.IsFinite(center.X) || !float.IsFinite(center.Y)) return 0;
        GatherStatics(center.X - radius, center.Y - radius, center.X + radius, center.Y + radius);
        // Moving colliders are not in the grid, so all of them are candidates.
        foreach (var c in dynamics) AddFound(c);
        // Filters in place: w never runs ahead of i, so no unread candidate is overwritten. The
        // keys are rewritten with the colliders to stay paired for the sort.
        int w = 0;
        for (int i = 0; i < foundCount; i++)
        {
            var c = found[i];
            if (Passes(c, layerMask) && ShapeMath.OverlapsCircle(c.shape, center, radius))
            {
                found[w] = c;
                foundKeys[w++] = c.seq;
            }
        }
        // Drops references to the rejected candidates; the caller releases the rest.
        Array.Clear(found, w, foundCount - w);
        foundCount = w;
        SortFound();
        return w;
    }

    private int CollectPoint(Vector2 point, int layerMask)
    {
        Sync();
        foundCount = 0;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return 0;
        // A box of no size, but GatherStatics pads it, so a point on a cell border looks at the
        // cells on both sides.
        GatherStatics(point.X, point.Y, point.X, point.Y);
        foreach (var c in dynamics) AddFound(c);
        int w = 0;
        for (int i = 0; i < foundCount; i++)
        {
            var c = found[i];
            if (Passes(c, layerMask) && ShapeMath.ContainsPoint(c.shape, point))
            {
                found[w] = c;
                foundKeys[w++] = c.seq;
            }
        }
        Array.Clear(found, w, foundCount - w);
        foundCount = w;
        SortFound();
        return w;
    }

    /// <summary>
    /// When there are more matches than room, those registered latest are dropped. Slots past the
    /// returned count keep their old contents.
    /// </summary>
    private int CopyFound(Collider2D[] results)
    {
        int n = Math.Min(foundCount, results.Length);
        Array.Copy(found, results, n);
        ReleaseFound();
        return n;
    }

    private Collider2D[] FoundToArray()
    {
        var arr = foundCount == 0 ? Array.Empty<Collider2D>() : found.AsSpan(0, foundCount).ToArray();
        ReleaseFound();
        return arr;
    }

    /// <summary>
    /// Each query ends here so that the scratch does not hold on to colliders between calls.
    /// </summary>
    private void ReleaseFound()
    {
        Array.Clear(found, 0, foundCount);
        foundCount = 0;
    }

    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = Physics2D.AllLayers)
    {
        // The match registered earliest, which need not be the one nearest to the point.
        var first = CollectCircle(point, radius, layerMask) > 0 ? found[0] : null;
        ReleaseFound();
        return first;
    }

    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Physics2D.AllLayers)
    {
        CollectCircle(point, radius, layerMask);
        return FoundToArray();
    }

    public int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = Physics2D.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectCircle(point, radius, layerMask);
        return CopyFound(results);
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.AllLayers)
    {
        var first = CollectPoint(point, layerMask) > 0 ? found[0] : null;
        ReleaseFound();
        return first;
    }

    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Physics2D.AllLayers)
    {
        CollectPoint(point, layerMask);
        return FoundToArray();
    }

    public int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = Physics2D.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectPoint(point, layerMask);
        return CopyFound(results);
    }

    // ================= rays and lines =================

    /// <summary>
    /// Fills the hit scratch with every hit along the ray (unit <paramref name="dir"/>) up to
    /// <paramref name="maxT"/>, sorted by distance. With <paramref name="nearestOnly"/> the
    /// grid walk stops once no nearer hit can follow (the scratch then holds at least the nearest).
    /// </summary>
    private int CollectRay(Vector2 origin, Vector2 dir, float maxT, int layerMask, bool nearestOnly) =>
        CollectCast(origin, 0f, dir, maxT, layerMask, nearestOnly);

    /// <summary>As <see cref="CollectRay"/>, for a circle of <paramref name="radius"/> swept along the ray (0: the ray itself).</summary>
    private int CollectCast(Vector2 origin, float radius, Vector2 dir, float maxT, int layerMask, bool nearestOnly)
    {
        Sync();
        hitCount = 0;
        // An infinite maxT is allowed; NaN and negative values fail the negated comparisons and
        // give no hits.
        if (!(maxT >= 0f) || !(radius >= 0f) || !float.IsFinite(radius) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return 0;
        float best = float.PositiveInfinity;
        // Moving and oversized colliders go first. They can lower best before the walk starts,
        // which lets a nearest-only walk stop sooner.
        foreach (var c in dynamics) TryRay(c, origin, radius, dir, maxT, layerMask, ref best);
        foreach (var c in bigStatics) TryRay(c, origin, radius, dir, maxT, layerMask, ref best);
        if (cols > 0) WalkGrid(origin, radius, dir, maxT, layerMask, nearestOnly, ref best);
        if (hitCount > 1) Array.Sort(hitKeys, hits, 0, hitCount);
        return hitCount;
    }

    private void TryRay(Collider2D c, Vector2 origin, float radius, Vector2 dir, float maxT, int layerMask, ref float best)
    {
        // The cheap layer and trigger filter runs before the shape test.
        if (!Passes(c, layerMask)) return;
        float t;
        Vector2 normal, point;
        if (radius > 0f)
        {
            if (!ShapeMath.Sweep(c.shape, origin, radius, dir, maxT, out t, out point, out normal)) return;
        }
        else
        {
            if (!ShapeMath.Ray(c.shape, origin, dir, maxT, out t, out normal)) return;
            point = origin + dir * t;
        }
        if (hitCount == hits.Length)
        {
            Array.Resize(ref hits, hits.Length * 2);
            Array.Resize(ref hitKeys, hitKeys.Length * 2);
        }
        // Share of the distance covered: a hit at 2.5 of 10 gives 0.25. Infinite and zero
        // distances have no useful ratio and give 0.
        float fraction = float.IsPositiveInfinity(maxT) ? 0f : maxT > 0f ? t / maxT : 0f;
        // The last argument is the position of the ray or circle centre at the hit; for a circle
        // it differs from the contact point.
        hits[hitCount] = new RaycastHit2D(c, point, normal, t, fraction, origin + dir * t);
        // Non-negative float bits sort like the floats themselves; ties fall to registration order.
        hitKeys[hitCount++] = ((long)BitConverter.SingleToInt32Bits(t) << 32) | (uint)c.seq;
        if (t < best) best = t;
    }

    /// <summary>
    /// Walks the grid cells the ray crosses, nearest first (Amanatides and Woo). A swept circle
    /// also looks at the cells within its radius of each of them: the walk runs over the grid
    /// grown by that many cells, so a centre passing just outside the grid still finds its edge.
    /// </summary>
    private void WalkGrid(Vector2 o, float radius, Vector2 d, float maxT, int layerMask, bool nearestOnly, ref float best)
    {
        // How many cells the circle's edge can reach beyond the cell of its centre, rounded up.
        int reach = radius > 0f ? (int)MathF.Ceiling((radius + ShapeMath.Touch + GridPad) * invCell) : 0;
        // The grown grid: 10 columns with a reach of 2 make 14, and walk column 0 stands for grid
        // column -2.
        int vcols = cols + 2 * reach, vrows = rows + 2 * reach;
        float vx0 = gridX0 - reach * cellSize, vy0 = gridY0 - reach * cellSize;
        float gx1 = vx0 + vcols * cellSize, gy1 = vy0 + vrows * cellSize;
        float t0 = 0f, t1 = maxT;
        // Cuts the ray to the part inside the grown grid, which also turns an infinite maxT into a
        // finite end. A ray that misses it has nothing to visit.
        if (!ClipSlab(o.X, d.X, vx0, gx1, ref t0, ref t1) || !ClipSlab(o.Y, d.Y, vy0, gy1, ref t0, ref t1)) return;
        if (!float.IsFinite(t1)) return;

        var p = o + d * t0;
        // Clamped because rounding at the entry point can land just outside the first or last
        // cell.
        int ix = Math.Clamp((int)MathF.Floor((p.X - vx0) * invCell), 0, vcols - 1);
        int iy = Math.Clamp((int)MathF.Floor((p.Y - vy0) * invCell), 0, vrows - 1);
        int sx = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int sy = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        // Ray distance at which the next column border is crossed. With cells of 1, a start 2.3
        // into the grid and d.X 0.6, the border at 3 is reached after 0.7 / 0.6, about 1.17. An
        // axis without movement never reaches one.
        float nextX = sx == 0 ? float.PositiveInfinity : (vx0 + (ix + (sx > 0 ? 1 : 0)) * cellSize - o.X) / d.X;
        float nextY = sy == 0 ? float.PositiveInfinity : (vy0 + (iy + (sy > 0 ? 1 : 0)) * cellSize - o.Y) / d.Y;
        // Ray distance between two borders of the same axis: for direction (0.6, 0.8) and cells of
        // 1, about 1.67 in x and 1.25 in y.
        float deltaX = sx == 0 ? float.PositiveInfinity : cellSize / MathF.Abs(d.X);
        float deltaY = sy == 0 ? float.PositiveInfinity : cellSize / MathF.Abs(d.Y);

        int stamp = NextStamp();
        while (true)
        {
            // The walk's cell (ix, iy) is the grid's (ix - reach, iy - reach); its neighbours within reach, clamped to the grid.
            int x0 = Math.Max(ix - 2 * reach, 0), x1 = Math.Min(ix, cols - 1);
            int y0 = Math.Max(iy - 2 * reach, 0), y1 = Math.Min(iy, rows - 1);
            for (int gy = y0; gy <= y1; gy++)
                for (int gx = x0; gx <= x1; gx++)
                {
                    int cell = gy * cols + gx;
                    for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++)
                    {
                        var c = statics[cellItems[k]];
                        // Testing a collider once per walk is enough, because TryRay tests the
                        // whole ray and not only the part inside this cell.
                        if (c.stamp == stamp) continue;
                        c.stamp = stamp;
                        TryRay(c, o, radius, d, maxT, layerMask, ref best);
                    }
                }
            // Distance at which the ray leaves this cell. A hit found here may lie beyond it, in a
            // cell where a nearer collider is still to come, so a nearest-only walk ends only when
            // best is within it.
            float exit = MathF.Min(nextX, nextY);
            // Every shape hit before this cell's exit is touched at a point within reach of a cell already seen.
            if (nearestOnly && best <= exit) return;
            if (exit > t1) return;
            // Steps over whichever border comes first. The unsigned comparison catches leaving the
            // grid on either side, as -1 becomes a huge number.
            if (nextX < nextY) { ix += sx; nextX += deltaX; if ((uint)ix >= (uint)vcols) return; }
            else { iy += sy; nextY += deltaY; if ((uint)iy >= (uint)vrows) return; }
        }
    }

    /// <summary>
    /// Narrows t0 to t1 to the part of the ray between lo and hi on one axis; false when nothing is
    /// left. From o = -5 with d = 1, the slab 0 to 10 gives 5 to 15.
    /// </summary>
    private static bool ClipSlab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // A ray parallel to the slab is inside for its whole length or not at all, and the
        // division below would fail.
        if (d == 0f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        // A negative direction meets hi first, so the two distances are put in order.
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>
    /// Makes the direction unit length, so that distances along the ray are world distances.
    /// Returns false for a zero, NaN or infinite length, which the callers answer with no hit.
    /// </summary>
    private bool PrepareRay(Vector2 direction, out Vector2 dir)
    {
        float len = direction.Length();
        dir = len > 0f && float.IsFinite(len) ? direction / len : default;
        return len > 0f && float.IsFinite(len);
    }

    private void ReleaseHits()
    {
        // Hits refer to colliders, so used slots are cleared to let go of them.
        Array.Clear(hits, 0, hitCount);
        hitCount = 0;
    }

    private RaycastHit2D[] HitsToArray()
    {
        var arr = hitCount == 0 ? Array.Empty<RaycastHit2D>() : hits.AsSpan(0, hitCount).ToArray();
        ReleaseHits();
        return arr;
    }

    private int CopyHits(RaycastHit2D[] results)
    {
        // Hits are already sorted, so a short results array keeps the nearest ones.
        int n = Math.Min(hitCount, results.Length);
        Array.Copy(hits, results, n);
        ReleaseHits();
        return n;
    }

    /// <summary>Zero-length lines report what contains the start point, at distance 0.</summary>
    private int CollectLine(Vector2 start, Vector2 end, int layerMask, bool nearestOnly)
    {
        var delta = end - start;
        float len = delta.Length();
        // The direction is divided by the length and the length becomes the maximum distance, so a
        // hit's fraction is its share of the way from start to end.
        if (len > 0f && float.IsFinite(len)) return CollectRay(start, delta / len, len, layerMask, nearestOnly);
        hitCount = 0;
        // Reached with a NaN or infinite length too; only an exact zero goes on to the point test.
        if (len != 0f) return 0;
        int n = CollectPoint(start, layerMask);
        // Both arrays are replaced together, as TryRay checks only the length of hits before
        // writing to each. The old contents are not needed.
        if (hits.Length < n) { hits = new RaycastHit2D[n]; hitKeys = new long[n]; }
        // No sort keys are written: the distances are all 0, and CollectPoint has already put the
        // colliders in registration order.
        for (int i = 0; i < n; i++) hits[i] = new RaycastHit2D(found[i], start, Vector2.Zero, 0f, 0f);
        hitCount = n;
        ReleaseFound();
        return n;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers)
    {
        if (!PrepareRay(direction, out var dir)) return default;
        // hits[0] is the nearest hit because the scratch is sorted even when the walk stopped
        // early.
        var hit = CollectRay(origin, dir, distance, layerMask, nearestOnly: true) > 0 ? hits[0] : default;
        ReleaseHits();
        return hit;
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers)
    {
        if (!PrepareRay(direction, out var dir)) return Array.Empty<RaycastHit2D>();
        CollectRay(origin, dir, distance, layerMask, nearestOnly: false);
        return HitsToArray();
    }

    public int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!PrepareRay(direction, out var dir)) return 0;
        // Collects all hits before copying, whatever the size of results, so the ones that fit are
        // the nearest and not merely the first found.
        CollectRay(origin, dir, distance, layerMask, nearestOnly: false);
        return CopyHits(results);
    }

    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers)
    {
        if (!PrepareRay(direction, out var dir)) return default;
        // With radius 0 this gives the same result as Raycast, since TryRay then uses the plain
        // ray test.
        var hit = CollectCast(origin, radius, dir, distance, layerMask, nearestOnly: true) > 0 ? hits[0] : default;
        ReleaseHits();
        return hit;
    }

    public RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers)
    {
        if (!PrepareRay(direction, out var dir)) return Array.Empty<RaycastHit2D>();
        CollectCast(origin, radius, dir, distance, layerMask, nearestOnly: false);
        return HitsToArray();
    }

    public int CircleCastNonAlloc(Vector2 origin, float radius, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!PrepareRay(direction, out var dir)) return 0;
        CollectCast(origin, radius, dir, distance, layerMask, nearestOnly: false);
        return CopyHits(results);
    }

    public RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = Physics2D.AllLayers)
    {
        // Ends with ReleaseHits on every path; CollectLine sets hitCount even when it refuses the
        // line.
        var hit = CollectLine(start, end, layerMask, nearestOnly: true) > 0 ? hits[0] : default;
        ReleaseHits();
        return hit;
    }

    public RaycastHit2D[] LinecastAll(Vector2 start, Vector2 end, int layerMask = Physics2D.AllLayers)
    {
        CollectLine(start, end, layerMask, nearestOnly: false);
        return HitsToArray();
    }

    public int LinecastNonAlloc(Vector2 start, Vector2 end, RaycastHit2D[] results, int layerMask = Physics2D.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectLine(start, end, layerMask, nearestOnly: false);
        return CopyHits(results);
    }
}
