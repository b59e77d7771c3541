using QuillonDrift.Localization;
using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Mechanics;

/// <summary>Marks a bubble that a power-up will destroy later; the floating check waits for these to go.</summary>
public sealed class WaitForDestroyComponent : Component
{
    /// <summary>
    /// A marker this old belongs to no power-up still at work (the slowest, a vine, takes about
    /// two seconds): it no longer holds the turn or the level's end.
    /// </summary>
    public const float StaleAfter = 10f;

    private float since;
    private bool reported;

    protected override void Awake() => since = Time.time;

    /// <summary>True while any live bubble still carries a marker that is not stale.</summary>
    public static bool AnyPending()
    {
        foreach (var w in GameObject.FindObjectsOfType<WaitForDestroyComponent>())
        {
            if (!w.IsAlive) continue;
            if (Time.time - w.since <= StaleAfter) return true;
            if (!w.reported)
            {
                w.reported = true;
                Log.Warning($"A bubble marked for destruction {StaleAfter:0} s ago is still there ({w.gameObject.name}); play goes on without it");
            }
        }
        return false;
    }
}

/// <summary>Removes its object <see cref="sec"/> seconds after it is switched on.</summary>
public sealed class AutoDestroy : Component
{
    public float sec = 1f;

    protected override void OnEnable() => StartCoroutine(Later());

    private IEnumerator Later()
    {
        yield return new WaitForSeconds(sec);
        GameObject.Destroy(gameObject);
    }

    /// <summary>Only switches the object off (the removal waits for the next time it is shown).</summary>
    public void Hide() => gameObject.SetActive(false);
}

/// <summary>A one-off explosion object that removes itself 4 s after it is made.</summary>
public sealed class ExplosionEffect : Component
{
    protected override void Start() => GameObject.Destroy(gameObject, 4f);
}

/// <summary>A word of praise where a character was freed: one entry of <see cref="textList"/> at random.</summary>
public sealed class ExpressionText : Component
{
    public const string DefaultText = "Yeah !";

    public List<string> textList = new();
    public TextMesh? text;
    public Label? label;
    public string shown = "";

    private sealed class Live { public readonly List<ExpressionText> list = new(); }
    /// <summary>The texts on screen now (score numbers keep clear of them).</summary>
    public static List<ExpressionText> Shown => Run.Values<Live>().list;

    protected override void OnDisable() => Shown.Remove(this);

    protected override void OnEnable()
    {
        if (!Shown.Contains(this)) Shown.Add(this);
        shown = textList.Count == 0 ? DefaultText : textList[GameRandom.Range(0, textList.Count)];
        text ??= GetComponent<TextMesh>();
        label ??= GetComponent<Label>();
        if (text is not null) text.text = Lang.T(shown);
        if (label is not null) label.text = Lang.T(shown);
    }
}

/// <summary>The praise banner of large bursts: a random picture, hidden again after 2 s.</summary>
public sealed class Perfect : Component
{
    public const float ShowSeconds = 2f;

    public Sprite[] images = Array.Empty<Sprite>();
    public SpriteRenderer? image;
    public TextMesh? caption;
    public string[] captions = { "Perfect!", "Great!", "Amazing!" };

    protected override void Awake()
    {
        image ??= GetComponent<SpriteRenderer>();
        caption ??= GetComponentInChildren<TextMesh>(true);
    }

    protected override void OnEnable()
    {
        if (image is not null && images.Length > 0) image.sprite = images[GameRandom.Range(0, images.Length)];
        if (caption is not null && captions.Length > 0) caption.text = Lang.T(captions[GameRandom.Range(0, captions.Length)]);
        Tween.Stop(gameObject);
        gameObject.localScale = new Vector3(0.3f, 0.3f, 1f);
        Tween.ScaleTo(gameObject, Vector3.One, 0.35f, Ease.EaseOutBack);
        StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(ShowSeconds);
        gameObject.SetActive(false);
    }
}

/// <summary>The flame of a fire bubble: it trails behind the moving bubble (its grandparent).</summary>
public sealed class fire : Component
{
    public Ball? ball;
    public Rigidbody2D? rb;
    public Vector3 previousPos;

    protected override void Update()
    {
        var grand = gameObject.Parent?.Parent;
        if (grand is null) return;
        rb = grand.GetComponent<Rigidbody2D>();
        ball ??= grand.GetComponent<Ball>();
        if (rb is null) return;
        var pos = gameObject.position;
        var v = rb.velocity;
        if (v.LengthSquared() < 1e-8f) return;
        // w: straight up from the flame; a: the signed angle from v to w, less half a turn.
        var w = new Vector2(0f, 2f);
        float cross = v.X * w.Y - v.Y * w.X;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(v), Vector2.Normalize(w)), -1f, 1f)) * 180f / MathF.PI;
        float a = (cross < 0 ? -angle : angle) - 180f;
        // A turn about (0, 0, -1) is clockwise.
        gameObject.rotation = -a;
        var centre = grand.position;
        float dist = Vector2.Distance(new Vector2(pos.X, pos.Y), new Vector2(centre.X, centre.Y));
        var dir = GameObject.RotateZ(new Vector3(0f, dist, 0f), -(a - 90f));
        gameObject.position = new Vector3(centre.X + dir.X, centre.Y + dir.Y, pos.Z);
        previousPos = pos;
    }
}
