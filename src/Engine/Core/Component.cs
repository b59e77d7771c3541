using System.Collections;
using System.Numerics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace QuillonDrift.Engine;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>.
///
/// Callback order (the one place it is written down):
/// <list type="number">
/// <item><c>Awake</c> once, when the component is added to an active object (or when its object first becomes active).
///   Objects built by a template or a scene builder get their Awake after the builder returns, so fields set by the builder are in place.</item>
/// <item><c>OnEnable</c> after Awake, and every time the component or its object is switched back on.</item>
/// <item><c>Start</c> once, before the component's first frame or physics-step callback.</item>
/// <item>Each frame, in this order: input; as many physics steps as the clock asks (each: <c>FixedUpdate</c>, physics,
///   contact callbacks <c>OnTriggerEnter2D/Stay2D/Exit2D</c> and <c>OnCollisionEnter2D/Stay2D/Exit2D</c>, sequences waiting for a physics step);
///   <c>Update</c>; sequences; tweens; <c>LateUpdate</c>; drawing; sequences waiting for the end of the frame; destruction.</item>
/// <item><c>OnDisable</c> when switched off or destroyed; <c>OnDestroy</c> when the object is removed (end of frame).</item>
/// <item><c>OnApplicationPause</c>, <c>OnApplicationFocus</c>, <c>OnApplicationQuit</c> when the host reports them.</item>
/// </list>
/// A disabled component gets no Update, FixedUpdate or LateUpdate, but still receives contacts and runs its sequences.
/// Messages, delayed calls and tween completions name a method of the component: every component
/// type keeps its methods for them in a trimmed, ahead-of-time compiled build (the annotation
/// below is inherited by every derived type and by what <c>GetType()</c> returns on one).
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    #pragma warning disable IDE1006 // backing field of the lower-case property of the engine vocabulary (enabled)
    private bool _enabled = true;
    #pragma warning restore IDE1006
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool destroyed;

    public GameObject gameObject { get; internal set; } = null!;

    /// <summary>The object's transform is the object itself.</summary>
    public GameObject transform => gameObject;

    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.StartableChanged();
            if (!awoken || destroyed || !gameObject.activeInHierarchy) return;
            if (value) CallEnable(); else CallDisable();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabled && !destroyed && gameObject.activeInHierarchy;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !destroyed && gameObject.IsAlive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collider2D other) { }
    protected internal virtual void OnCollisionStay2D(Collider2D other) { }
    protected internal virtual void OnCollisionExit2D(Collider2D other) { }

    /// <summary>Whether this type overrides the frame callbacks; saves calling empty ones for thousands of objects.</summary>
    internal bool wantsUpdate, wantsFixedUpdate, wantsLateUpdate;

    internal void CallEnable()
    {
        if (enableCalled) return;
        enableCalled = true;
        OnEnable();
    }

    internal void CallDisable()
    {
        if (!enableCalled) return;
        enableCalled = false;
        OnDisable();
    }

    // ---- shortcuts to the object ----

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.tag == t;

    // ---- timed sequences ----

    /// <summary>Starts a timed sequence owned by this component; its first step runs now, inside this call.</summary>
    public Sequence StartCoroutine(IEnumerator routine) => World.Sequences.Start(this, routine);

    public void StopCoroutine(Sequence? sequence)
    {
        if (sequence is not null) World.Sequences.Stop(sequence);
    }

    public void StopAllCoroutines() => World.Sequences.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public Sequence Invoke(Action action, float delay) => StartCoroutine(DelayedCall(action, delay));

    /// <summary>Calls the named parameterless method of this component after a delay.</summary>
    public Sequence Invoke(string methodName, float delay)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return Invoke(() => method.Invoke(this, null), delay);
    }

    /// <summary>This component's method a message of that name (and argument) reaches, or null.</summary>
    internal MethodInfo? MessageReceiver(string methodName, object? arg)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return arg is null ? GetType().GetMethod(methodName, flags, Type.EmptyTypes) : GetType().GetMethod(methodName, flags, new[] { arg.GetType() });
    }

    /// <summary>Calls the named method on this component's object (every component that has it), like a message.</summary>
    public void SendMessage(string methodName, object? arg = null) => gameObject.SendMessage(methodName, arg);

    private static IEnumerator DelayedCall(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    // ---- object creation and destruction ----

    public static void Destroy(GameObject? obj, float delay = 0f) => GameObject.Destroy(obj, delay);

    public static void Destroy(Component? component)
    {
        if (component is null || component.destroyed) return;
        World.DestroyComponent(component);
    }

    public static GameObject Instantiate(Template template, Vector3 position, float rotationZ = 0f, GameObject? parent = null) =>
        template.Instantiate(position, rotationZ, parent);

    public static GameObject Instantiate(Template template, GameObject? parent = null) => template.Instantiate(parent);

    public override string ToString() => $"{gameObject?.name} ({GetType().Name})";
}
