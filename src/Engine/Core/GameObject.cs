/*
 * Holds one node of the scene tree with its local transform and components, and reports changes to
 * World, which handles registration, lookups, activation and removal. Only local position,
 * rotation and scale are stored; world values are worked out on each read by recursing through the
 * parents, and world setters convert back to local ones. Activity is derived in the same way, so
 * switching or moving one node affects its whole subtree. Destruction has two stages: a pending
 * object is no longer alive but can stay active and findable until it is marked destroyed.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace QuillonDrift.Engine;

/// <summary>
/// A scene object: name, tag, layer, active flag, a place in the parent/child tree and a
/// 2D transform (position with a z used for depth, rotation about z in degrees, scale).
/// The object is its own transform.
/// </summary>
public sealed class GameObject
{
    /// <summary>
    /// Order of adding, which decides which match GetComponent returns and the order in which
    /// SendMessage calls.
    /// </summary>
    private readonly List<Component> components = new();
    private readonly List<GameObject> children = new();
    /// <summary>
    /// Null for a root object. SetParent keeps this field, the parent's child list and the world's
    /// roots in step.
    /// </summary>
    private GameObject? parent;
    #pragma warning disable IDE1006 // backing field of the lower-case property of the engine vocabulary (activeSelf, localPosition, ...)
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    #pragma warning restore IDE1006
    internal bool destroyed;
    /// <summary>
    /// Ends IsAlive but not activeInHierarchy, which looks only at destroyed.
    /// </summary>
    internal bool pendingDestroy;
    internal bool surviveSceneChange;
    internal bool awaitingAwake;
    internal int sceneGeneration;
    private static int nextInstanceId;

    public string name { get; set; }
    public string tag
    {
        get => tagName;
        set
        {
            if (tagName == value) return;
            var old = tagName;
            tagName = value;
            // The field already holds the new tag here, so the old one is passed along.
            World.TagChanged(this, old);
        }
    }
    /// <summary>
    /// Set by the initializer, before the constructor registers the object, and without a
    /// TagChanged call.
    /// </summary>
    private string tagName = World.UntaggedTag;
    public int layer { get; set; }
    public int InstanceId { get; }

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        this.name = name;
        InstanceId = Interlocked.Increment(ref nextInstanceId);
        World.Register(this);
        // Local values are kept, so a new child sits at its parent's position and takes on its
        // rotation and scale.
        if (parent is not null) SetParent(parent, false);
    }

    public bool IsAlive => !destroyed && !pendingDestroy;
    /// <summary>True until the end-of-frame removal; a destroyed object still exists within the frame.</summary>
    public bool IsDestroyedOrPending => destroyed || pendingDestroy;

    public static bool Exists(GameObject? go) => go is not null && go.IsAlive;

    // ---------- hierarchy ----------

    public GameObject? Parent => parent;
    public GameObject? parentObject => parent;
    public GameObject root => parent?.root ?? this;
    public int childCount => children.Count;
    public IReadOnlyList<GameObject> Children => children;
    public GameObject GetChild(int index) => children[index];

    /// <summary>
    /// Moves the object under another parent, or to the roots for null. With worldPositionStays the
    /// local values are recomputed to hold the world ones; without it they stay as they are and the
    /// object may jump.
    /// </summary>
    public void SetParent(GameObject? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        World.StartableChanged();
        World.ComponentsChanged();
        // The walk starts at newParent itself, so an object cannot become its own parent either.
        // It runs before the tree is touched, so a throw leaves the links intact; a cycle would
        // make the recursive getters run forever.
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant.");

        // These getters go through the parent, so they must be read before it is replaced.
        Vector3 worldPos = position;
        float worldRot = rotation;
        Vector3 worldScale = lossyScale;
        bool wasActive = activeInHierarchy;

        if (parent is not null) parent.children.Remove(this);
        else World.RemoveRoot(this);
        parent = newParent;
        if (parent is not null) parent.children.Add(this);
        else World.AddRoot(this);

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = parent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 3 under a parent scaled 2 gives
            // local 1.5. An axis where the parent's scale is 0 becomes 0.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        World.TransformsChanged();
        // Compared after relinking, so the world hears of it only when the move changed the
        // effective state, such as going under an inactive parent.
        if (wasActive != activeInHierarchy) World.ActiveChanged(this, activeInHierarchy);
    }

    /// <summary>
    /// Follows a path such as "arm/hand" one level per part. The first child with a matching name
    /// is taken without backtracking, so a second "arm" is not tried when the first has no "hand".
    /// </summary>
    public GameObject? FindChild(string childPath)
    {
        GameObject? current = this;
        foreach (var part in childPath.Split('/'))
        {
            GameObject? next = null;
            foreach (var c in current!.children)
                if (c.name == part && !c.destroyed) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds a descendant by name at any depth (depth first).</summary>
    public GameObject? FindDeep(string childName)
    {
        // A child's whole subtree is searched before its next sibling, and this object itself is
        // not tested.
        foreach (var c in children)
        {
            if (c.destroyed) continue;
            if (c.name == childName) return c;
            var found = c.FindDeep(childName);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// True for the object itself as well as for its ancestors.
    /// </summary>
    public bool IsChildOf(GameObject other)
    {
        for (var p = this; p is not null; p = p.parent) if (p == other) return true;
        return false;
    }

    // ---------- activity ----------

    public bool activeSelf => _activeSelf;
    /// <summary>
    /// One inactive or destroyed ancestor makes the whole branch below it inactive.
    /// </summary>
    public bool activeInHierarchy => _activeSelf && (parent?.activeInHierarchy ?? true) && !destroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        World.StartableChanged();
        // The effective state is compared before and after, because under an inactive parent the
        // flag can flip while the object stays inactive; then ActiveChanged is not called.
        bool was = activeInHierarchy;
        _activeSelf = value;
        bool now = activeInHierarchy;
        if (was != now) World.ActiveChanged(this, now);
    }

    // ---------- transform ----------

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; World.TransformsChanged(); }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise positive.</summary>
    public float localRotation
    {
        get => _localRotation;
        set { _localRotation = value; World.TransformsChanged(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; World.TransformsChanged(); }
    }

    public Vector3 position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set { localPosition = parent is null ? value : parent.InverseTransformPoint(value); World.TransformsChanged(); }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotation
    {
        // Angles are added without wrapping: 300 under a parent at 100 reads 400.
        get => parent is null ? localRotation : parent.rotation + localRotation;
        set { localRotation = parent is null ? value : value - parent.rotation; World.TransformsChanged(); }
    }

    /// <summary>
    /// Multiplies scales axis by axis up the tree; rotations play no part in it.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            if (parent is null) return localScale;
            var p = parent.lossyScale;
            return new Vector3(p.X * localScale.X, p.Y * localScale.Y, p.Z * localScale.Z);
        }
    }

    public Vector2 position2 => new(position.X, position.Y);

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        // Scale, then rotation, then translation, then the parent's own transform. With scale 2,
        // rotation 90 and position (5, 0), the point (1, 0) becomes (2, 0), (0, 2) and finally (5,
        // 2).
        var q = new Vector3(p.X * localScale.X, p.Y * localScale.Y, p.Z * localScale.Z);
        q = RotateZ(q, localRotation) + localPosition;
        return parent is null ? q : parent.TransformPoint(q);
    }

    /// <summary>World point to local.</summary>
    public Vector3 InverseTransformPoint(Vector3 w)
    {
        // Undoes TransformPoint in reverse, outermost parent first: (5, 2) becomes (0, 2), (2, 0)
        // and then (1, 0). An axis scaled by 0 comes back as 0, since its value is lost.
        if (parent is not null) w = parent.InverseTransformPoint(w);
        var q = RotateZ(w - localPosition, -localRotation);
        return new Vector3(Div(q.X, localScale.X), Div(q.Y, localScale.Y), Div(q.Z, localScale.Z));
    }

    /// <summary>Local direction to world (rotation and scale, no translation).</summary>
    public Vector3 TransformVector(Vector3 v)
    {
        var q = RotateZ(new Vector3(v.X * localScale.X, v.Y * localScale.Y, v.Z * localScale.Z), localRotation);
        return parent is null ? q : parent.TransformVector(q);
    }

    /// <summary>
    /// The delta is in world axes, whatever the rotation of the object or its parents.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Turns by <paramref name="degrees"/> about z (counter-clockwise positive).</summary>
    public void Rotate(float degrees) => localRotation += degrees;

    public static Vector3 RotateZ(Vector3 v, float degrees)
    {
        // Skips the trigonometry and returns the vector exactly as given.
        if (degrees == 0f) return v;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    /// <summary>
    /// A zero divisor gives 0, which keeps infinity and NaN out of stored transforms.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    // ---------- components ----------

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        // Only a destroyed object refuses; one pending destruction still accepts components.
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed.");
        component.gameObject = this;
        var t = component.GetType();
        // Found once here, so that empty frame callbacks need not be called.
        component.wantsUpdate = Overrides(t, "Update");
        component.wantsFixedUpdate = Overrides(t, "FixedUpdate");
        component.wantsLateUpdate = Overrides(t, "LateUpdate");
        components.Add(component);
        World.ComponentsChanged();
        // Comes last, so the owner, the flags and the list entry are in place for whatever the
        // world does with the component.
        World.ComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Shared by all objects, so reflection runs once per type and method name; the lock guards it
    /// across threads.
    /// </summary>
    private static readonly Dictionary<(Type, string), bool> overrideCache = new();
    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t, string method)
    {
        lock (overrideCache)
        {
            if (overrideCache.TryGetValue((t, method), out var known)) return known;
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            // The lookup finds the most derived declaration, so one still declared by Component is
            // the empty base method.
            bool result = m is not null && m.DeclaringType != typeof(Component);
            overrideCache[(t, method)] = result;
            return result;
        }
    }

    /// <summary>
    /// T may be an interface or a base class; the first match that is not destroyed wins, enabled
    /// or not.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // Null on failure despite the non-nullable type, so callers must check the result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Leaves out the whole branch, since nothing below an inactive object is active. This
        // object's own components are tried before its children's.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            // A destroyed object ends its branch even when inactive ones are wanted.
            if (go.destroyed || (!inactive && !go.activeInHierarchy)) return;
            foreach (var c in go.components) if (!c.destroyed && c is T t) into.Add(t);
            foreach (var ch in go.children) Collect(ch, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and ignores whether it or its parents are active.
        for (var p = this; p is not null; p = p.parent)
        {
            var c = p.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Only takes the entry out of the list; it neither marks the component destroyed nor calls its
    /// callbacks.
    /// </summary>
    internal void RemoveComponentEntry(Component c) { components.Remove(c); World.ComponentsChanged(); }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Calls the named method on every component of this object that has one.</summary>
    public void SendMessage(string methodName, object? arg = null)
    {
        // Iterates over a copy, because a called method may add or remove components and changing
        // the list would break the loop.
        foreach (var c in components.ToArray())
        {
            // The copy can still hold a component that an earlier receiver destroyed.
            if (c.destroyed) continue;
            var m = c.MessageReceiver(methodName, arg);
            m?.Invoke(c, arg is null ? null : new[] { arg });
        }
    }

    // ---------- lookup and lifetime ----------

    public static GameObject? Find(string name) => World.FindByName(name);
    public static GameObject? FindWithTag(string tag) => World.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.FindAllWithTag(tag);
    /// <summary>The same into a list the caller keeps (cleared first): for code that runs every frame.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) => World.FindAllWithTag(tag, results);
    public static T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();
    public static List<T> FindObjectsOfType<T>() where T : class => World.FindObjectsOfType<T>();

    /// <summary>Removes the object (and its children) at the end of the frame, or after <paramref name="delay"/> seconds.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        World.ScheduleDestroy(obj, delay);
    }

    /// <summary>Keeps the object (a root object) alive when another scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // The flag goes on the root, so passing a child marks the top of its tree.
        obj.root.surviveSceneChange = true;
    }

    /// <summary>
    /// Sets this object's flag only; descendants turn inactive through activeInHierarchy but keep
    /// their own flags.
    /// </summary>
    internal void MarkDestroyed() => destroyed = true;
    /// <summary>
    /// The live lists, not copies: a change made through them changes this object, without the
    /// notices its methods send.
    /// </summary>
    internal List<Component> ComponentList => components;
    internal List<GameObject> ChildList => children;

    public override string ToString() => name;
}
