using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// A part of the interface shown and hidden with a short grow-and-fade (0.2 s by default).
/// Hiding ends with the object switched off; showing switches it on first.
/// </summary>
public sealed class Panel : Component
{
    private bool shown = true;
    private float visible = 1f;
    private Vector3 restScale = Vector3.One;
    private bool restKnown;
    private bool animating;

    public float animationTime { get; set; } = 0.2f;
    /// <summary>Scale (of the rest scale) at the hidden end of the animation.</summary>
    public float hiddenScale { get; set; } = 0.85f;

    /// <summary>Shown (or showing): asked to show and its object is on.</summary>
    public bool IsShown => shown && gameObject.activeSelf;

    /// <summary>Mid-animation.</summary>
    public bool IsAnimating => animating;

    /// <summary>While shown (not on its way out) the panel takes the keys from the game below.</summary>
    public bool holdsKeys { get; set; } = true;

    private sealed class Registry { public readonly List<Panel> live = new(); }
    private static List<Panel> Live => Run.Values<Registry>().live;

    /// <summary>Some enabled panel on screen holds the keys now.</summary>
    public static bool AnyHoldsKeys()
    {
        var live = Live;
        for (int i = 0; i < live.Count; i++)
            if (live[i] is { holdsKeys: true, shown: true } p && p.gameObject.activeInHierarchy && !p.gameObject.IsDestroyedOrPending) return true;
        return false;
    }

    protected internal override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);

    public event Action? Shown;
    public event Action? Hidden;

    /// <summary>Alpha the panel gives its subtree (eased 0..1).</summary>
    internal float CurrentAlpha => visible >= 1f ? 1f : visible * visible * (3 - 2 * visible);

    protected internal override void Awake() => CaptureRest();

    private void CaptureRest()
    {
        if (restKnown) return;
        restScale = transform.localScale;
        restKnown = true;
    }

    public void Show(bool animate = true)
    {
        CaptureRest();
        bool wasOff = !gameObject.activeSelf;
        shown = true;
        if (wasOff) visible = 0f;
        if (!animate || animationTime <= 0f) visible = 1f;
        gameObject.SetActive(true);
        Apply();
        animating = visible < 1f;
        if (!animating) Shown?.Invoke();
    }

    public void Hide(bool animate = true)
    {
        CaptureRest();
        shown = false;
        if (!gameObject.activeSelf) { visible = 0f; return; }
        if (!animate || animationTime <= 0f || !gameObject.activeInHierarchy) { Finish(); return; }
        animating = true;
    }

    public void Toggle() { if (IsShown) Hide(); else Show(); }

    protected internal override void Update()
    {
        if (!animating) return;
        float step = Time.deltaTime / animationTime;
        visible = Math.Clamp(visible + (shown ? step : -step), 0f, 1f);
        Apply();
        if (shown && visible >= 1f)
        {
            animating = false;
            Shown?.Invoke();
        }
        else if (!shown && visible <= 0f) Finish();
    }

    private void Finish()
    {
        animating = false;
        visible = 0f;
        transform.localScale = restScale;
        gameObject.SetActive(false);
        Hidden?.Invoke();
    }

    private void Apply()
    {
        float e = 1f - (1f - visible) * (1f - visible); // ease out
        float k = hiddenScale + (1f - hiddenScale) * e;
        var want = restScale * (visible >= 1f ? 1f : k);
        if (transform.localScale != want) transform.localScale = want;
    }
}
