using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>One entry of the level-background table: levels <see cref="minLvl"/> to <see cref="maxLvl"/> (both included) get <see cref="sprite"/>.</summary>
public sealed class BackgroundSpriteData
{
    public float minLvl = 1;
    public float maxLvl = 100;
    public Sprite? sprite;
    /// <summary>Where <see cref="sprite"/> is not set: the scenery painted when the entry is first used.</summary>
    public Scenery? scenery;

    public Sprite? Picture => sprite ?? (scenery is { } s ? SceneryArt.Get(s) : null);
}

/// <summary>The play scene's background picture, chosen by the level from a table.</summary>
public sealed class Background : Component
{
    public BackgroundSpriteData[] backgroundSpriteDatas = Array.Empty<BackgroundSpriteData>();
    /// <summary>Used when no table entry holds the level.</summary>
    public Sprite? picture;

    protected override void OnEnable() => Apply();

    // The scene's objects wake in the order they were made; by the first frame the play controller has read its level.
    protected override void Start() => Apply();

    private void Apply()
    {
        if (mainscript.Instance is null) return;
        if (GetComponent<SpriteRenderer>() is { } sr && getBackgroundSpriteForLevel() is { } s) sr.sprite = s;
    }

    public Sprite? getBackgroundSpriteForLevel() => SpriteFor(mainscript.currentLevel);

    public Sprite? SpriteFor(int level) => SpriteFor(backgroundSpriteDatas, level) ?? picture;

    /// <summary>The table's picture for the level, or null when no entry holds it.</summary>
    public static Sprite? SpriteFor(BackgroundSpriteData[] table, int level)
    {
        foreach (var e in table)
            if (e.minLvl <= level && level <= e.maxLvl) return e.Picture;
        return null;
    }

    /// <summary>The shipped table: a new scenery every ten levels or so.</summary>
    public static BackgroundSpriteData[] DefaultTable() => new[]
    {
        new BackgroundSpriteData { minLvl = 1, maxLvl = 10, scenery = Scenery.Dusk },
        new BackgroundSpriteData { minLvl = 11, maxLvl = 20, scenery = Scenery.Lagoon },
        new BackgroundSpriteData { minLvl = 21, maxLvl = 30, scenery = Scenery.Forest },
        new BackgroundSpriteData { minLvl = 31, maxLvl = 45, scenery = Scenery.Sunset },
        new BackgroundSpriteData { minLvl = 46, maxLvl = 1000, scenery = Scenery.Night },
    };
}

/// <summary>
/// Fits the main camera to the scene's background when the scene starts: the map shows the
/// background's full width, the play scene a fixed share of its height, other scenes a share of its width.
/// </summary>
public sealed class CameraSize : Component
{
    public SpriteRenderer? mapBackground;

    /// <summary>The screen the camera is fitted to, in pixels (the letterboxed game surface).</summary>
    public static readonly Func<Vector2> ScreenSize = () => new Vector2(Screen.width, Screen.height);

    protected override void Start()
    {
        Screen.targetFrameRate = 60;
        var cam = GetComponent<Camera>() ?? Camera.main;
        if (cam is null || mapBackground is null) return;
        var b = mapBackground.size;
        var s = ScreenSize();
        cam.orthographicSize = OrthographicSize(SceneManager.GetActiveScene().name, b.X, b.Y, s.X, s.Y);
    }

    /// <summary>Half the visible height for a background of W x H world units on a w x h pixel screen.</summary>
    public static float OrthographicSize(string scene, float W, float H, float w, float h)
    {
        if (w <= 0 || h <= 0) return 7f;
        float size = W * h / w * 0.4f;
        if (scene == SceneNames.MapScene) size = W * h / w * 0.5f;
        else if (scene == SceneNames.GameScene) size = H * 0.4f;
        return size;
    }
}

/// <summary>A position kept for one camera size.</summary>
public sealed class RatioPosElement
{
    public float cameraSize;
    public Vector3 pos;
}

/// <summary>A stored set of positions for one object (an editing aid).</summary>
public sealed class RatioPos
{
    public GameObject? obj;
    public string name = "";
    public List<RatioPosElement> ratioList = new();
}

public sealed class RatioPosScriptable
{
    public List<RatioPos> ratioList = new();

    public RatioPos? Load(GameObject obj) => ratioList.FirstOrDefault(r => r.obj == obj);

    public void Save(RatioPos ratioPos)
    {
        ratioList.RemoveAll(r => r.obj == ratioPos.obj && r.name == ratioPos.name);
        ratioList.Add(ratioPos);
    }
}

/// <summary>Moves its object to the position kept for the camera's size, when there is one.</summary>
public sealed class ResolutionAdjuster : Component
{
    public List<RatioPosElement> ratioList = new();
    public RatioPosScriptable? storage;

    // After the camera is fitted: the camera fits itself in its own start, which runs first.
    protected override void Start() => Adjust();

    public void Adjust()
    {
        var cam = Camera.main;
        if (cam is null) return;
        foreach (var e in ratioList)
            if (e.cameraSize == cam.orthographicSize)
            {
                transform.position = e.pos;
                return;
            }
    }
}

/// <summary>Drifts its object at a steady speed (clouds, floating bubbles).</summary>
public sealed class MoveItem : Component
{
    public Vector2 m_Speed;
    /// <summary>Past this height (world) the object goes back to <see cref="wrapTo"/>; off when NaN.</summary>
    public float wrapAbove = float.NaN, wrapTo;
    /// <summary>Steps a second (0: every frame); a slow drift needs few, and frames between are not painted.</summary>
    public float rate;
    private Pace pace;

    protected override void Update()
    {
        if (Comfort.ReducedMotion) return;
        float dt = pace.Step(rate);
        if (dt <= 0f) return;
        var p = transform.position;
        p = new Vector3(p.X + m_Speed.X * dt, p.Y + m_Speed.Y * dt, p.Z);
        if (!float.IsNaN(wrapAbove) && p.Y > wrapAbove) p.Y = wrapTo;
        transform.position = p;
    }
}

/// <summary>Turns its object steadily (degrees per second about z).</summary>
public sealed class Rotate : Component
{
    public Vector3 m_RotationSpeed;
    /// <summary>Steps a second (0: every frame); a slow turn needs few, and frames between are not painted.</summary>
    public float rate;
    /// <summary>The picture looks the same turned by this many degrees (0: none): the angle is kept below it.</summary>
    public float symmetry;
    private Pace pace;

    protected override void Update()
    {
        if (Comfort.ReducedMotion) return;
        float dt = pace.Step(rate);
        if (dt <= 0f) return;
        float a = transform.localRotation + m_RotationSpeed.Z * dt;
        if (symmetry > 0f) a %= symmetry;
        transform.localRotation = a;
    }
}

/// <summary>Shows a picture drawn at random from its stack when the scene starts.</summary>
public sealed class randomSprite : Component
{
    public Sprite[] spriteStack = Array.Empty<Sprite>();

    protected override void Start()
    {
        if (spriteStack.Length == 0) return;
        var s = spriteStack[GameRandom.Range(0, spriteStack.Length)];
        if (GetComponent<SpriteRenderer>() is { } sr) sr.sprite = s;
        else if (GetComponent<UIImage>() is { } img) img.sprite = s;
    }
}

/// <summary>Shows a text drawn at random from its stack when the scene starts.</summary>
public sealed class randomText : Component
{
    public string[] textStack = Array.Empty<string>();

    protected override void Start()
    {
        if (textStack.Length == 0) return;
        var t = textStack[GameRandom.Range(0, textStack.Length)];
        if (GetComponent<Label>() is { } l) l.text = t;
        else if (GetComponent<TextMesh>() is { } tm) tm.text = t;
    }
}

/// <summary>Sets its sprite's sorting order when the scene starts.</summary>
public sealed class setSortingOrdering : Component
{
    public int newOrder;

    protected override void Start()
    {
        if (GetComponent<SpriteRenderer>() is { } sr) sr.sortingOrder = newOrder;
    }
}

/// <summary>Switches an object on (or off) when the scene starts.</summary>
public sealed class ObjectActivator : Component
{
    public bool enable = true;
    public GameObject? listOfObjects;

    protected override void Start() => listOfObjects?.SetActive(enable);
}

/// <summary>An input-blocking layer that exists only in the play scene.</summary>
public sealed class StopTouch : Component
{
    protected override void Awake() => gameObject.SetActive(SceneManager.GetActiveScene().name == SceneNames.GameScene);
}

/// <summary>Marks its object to survive scene changes.</summary>
public sealed class KeepAcrossScenes : Component
{
    protected override void Start() => GameObject.DontDestroyOnLoad(gameObject);
}
