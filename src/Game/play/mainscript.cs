using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Progress;
using QuillonDrift.Tutorial;
using QuillonDrift.UI;

namespace QuillonDrift.Play;

/// <summary>
/// The play controller of the "game" scene. It holds the scene's wiring, the class-wide score,
/// colours in play and level, the aim's hand-over arrays and the hold while destructions finish,
/// and runs the frame's checks in their order; the rest is done by its parts, each with its own
/// state: <see cref="Scoring"/>, <see cref="Launcher"/>, <see cref="Turn"/>, <see cref="Sweep"/>
/// and <see cref="PowerUps"/>.
/// </summary>
public sealed class mainscript : SingletonComponent<mainscript>
{
    // ---------- class-wide values (they belong to the running host) ----------
    private sealed class Values
    {
        public int score;
        public readonly Dictionary<int, ItemColor> colorsDict = new();
        public bool StopControl;
        public int currentLevel = 1;
        public Vector3 lastBall;
    }
    private static Values V => Run.Values<Values>();

    /// <summary>The colours in play: keys 0, 1, 2, ...</summary>
    public static IReadOnlyDictionary<int, ItemColor> colorsDict => V.colorsDict;
    /// <summary>The same table to write: the launcher's scan of the board fills it (and tests arrange it).</summary>
    internal static Dictionary<int, ItemColor> ColorsInPlay => V.colorsDict;
    public static bool StopControl { get => V.StopControl; set => V.StopControl = value; }
    /// <summary>The level being played (stored "OpenLevel", 0 read as 1).</summary>
    public static int currentLevel { get => V.currentLevel; set => V.currentLevel = value; }
    /// <summary>Where the last shot stopped.</summary>
    public static Vector3 lastBall { get => V.lastBall; set => V.lastBall = value; }

    /// <summary>The level's score (set to 0 when the play scene starts).</summary>
    public static int Score
    {
        get => V.score;
        set => V.score = value;
    }

    // ---------- the parts, each with its own state ----------

    /// <summary>Score, combo, stars and the points on their way.</summary>
    public ScoreAndCombo Scoring { get; }
    /// <summary>The launcher slots, the fire rule, the next bubble's colour, the swap.</summary>
    public LauncherSlots Launcher { get; }
    /// <summary>The turn's shots, the work they set going, the end-of-level checks.</summary>
    public TurnWatch Turn { get; }
    /// <summary>Bursts, the floating check and falls.</summary>
    public BoardSweep Sweep { get; }
    /// <summary>What the power-ups do to the board.</summary>
    public PowerUpBlasts PowerUps { get; }

    public mainscript()
    {
        Scoring = new ScoreAndCombo(this);
        Launcher = new LauncherSlots(this);
        Turn = new TurnWatch(this);
        Sweep = new BoardSweep(this);
        PowerUps = new PowerUpBlasts(this);
    }

    // ---------- per-scene ----------
    public Template? comboScorePopupx3 { get; internal set; }
    public Template? comboScorePopupx6 { get; internal set; }
    public Template? comboScorePopupx9 { get; internal set; }
    public List<ItemTypes> mLevelPetTargets => LevelData.PetTargets;
    private readonly List<Vector3> targetPositions = new();
    /// <summary>The ground spots still free for freed characters.</summary>
    public IReadOnlyList<Vector3> mTargetPostions => targetPositions;
    public GameObject? boxCatapult { get; internal set; }
    public GameObject? boxSecond { get; internal set; }
    public GameObject? boxFirst { get; internal set; }
    public bool block { get; internal set; }
    private bool blockCheckStarted;
    public readonly List<Ball> destroyingBalls = new();
    public float dropDownTime { get; internal set; }
    private bool noSound;
    public bool gameOver { get; private set; }
    public bool isPaused { get; private set; }
    public float lowerLineAngle { get; private set; } = -2.5f;
    public float topBorderForTouchInput { get; private set; } = 6.2f;
    public float bottomBorder { get; private set; } = -6.8f;
    public float topBorder { get; private set; } = 5.2f;
    public float leftBorder { get; private set; } = -3.5f;
    public float rightBorder { get; private set; } = 3.5f;
    public float gameOverBorder { get; private set; } = -2.6f;
    public NTutorialManager? nTutorialManager { get; private set; }
    public creatorBall? creatorBall { get; private set; }
    private GameObject? arrows = null;
    public GameObject? perfect { get; internal set; }
    public GameObject? Balls { get; internal set; }
    public GameObject? canvasTopHudTransform { get; internal set; }
    public Template? powerupPopupScore { get; internal set; }
    public Template? cubTemplate { get; internal set; }
    public Template? cubTemplate1 { get; internal set; }
    public Template? cubTemplate2 { get; internal set; }
    public Template? cubTemplate3 { get; internal set; }
    public GameObject? tikoFreedHud { get; internal set; }
    public GameObject? bramoFreedHud { get; internal set; }
    public GameObject? minzelFreedHud { get; internal set; }
    public Template? expressionText { get; internal set; }
    public Template? bombExplosionTemplate { get; internal set; }
    public Template? laserExplosionTemplate { get; internal set; }
    private GameObject? pushBallPaths = null;
    private AudioSource? audioSource;

    public readonly HashSet<Ball> animTable = new();

    // Where freed characters land: on the grass, clear of the launcher, the third bubble and the
    // bottom bar (which starts at about y = -5.8).
    public static readonly IReadOnlyList<Vector3> GroundSpots = Array.AsReadOnly(new Vector3[] { new(2.7f, -4.75f, 0), new(-3f, -4.85f, 0), new(3.25f, -5.4f, 0) });

    /// <summary>
    /// A freed character takes a free ground spot (drawn at random; the last one is kept until it
    /// is the only one left). False when every spot is taken.
    /// </summary>
    public bool TakeGroundSpot(out Vector3 spot)
    {
        spot = default;
        if (targetPositions.Count == 0) return false;
        int i = targetPositions.Count == 1 ? 0 : GameRandom.Range(0, targetPositions.Count - 1);
        spot = targetPositions[i];
        targetPositions.RemoveAt(i);
        return true;
    }

    protected override void OnAwake()
    {
        var music = GameObject.Find("Music")?.GetComponent<AudioSource>();
        if (music is not null) music.volume = PlayerPrefs.GetFloat("Music"); // stored as a float volume
        InitScript.Ensure();
        currentLevel = Math.Max(1, PlayerPrefs.GetInt("OpenLevel", 1));
        if (QuillonDrift.Editor.CustomPlay.Active) currentLevel = QuillonDrift.Editor.CustomPlay.Number;
        StopControl = false;
        animTable.Clear();
        int sound = PlayerPrefs.GetInt("Sound", 0);
        SoundBase.Instance?.SetVolume(sound);
        creatorBall = GameObject.Find(SceneNames.Creator)?.GetComponent<creatorBall>();
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnDestroyed() => Ball.OnDestroy -= BlockGame;

    protected override void Start()
    {
        if (pushBallPaths is not null) pushBallPaths.position = gameObject.position;
        Scoring.ResetForNewBall();
        targetPositions.Clear();
        targetPositions.AddRange(GroundSpots);
        nTutorialManager = NTutorialManager.Instance;
        Score = 0;
        noSound = PlayerPrefs.GetInt("noSound") == 1;
        GameEvent.Instance?.Fire(GameStep.LevelStarted);
        Ball.OnDestroy += BlockGame;
        PlayerPrefs.SetInt("Won", 0);
        PlayerPrefs.Save();
        StartCoroutine(Launcher.CheckColors());
    }

    public static GameState GetCurrentGameStatus() => GameEvent.Instance?.GameStatus ?? GameState.Loading;

    public static bool findInArray(IEnumerable<Ball> list, Ball b) => list.Contains(b);

    /// <summary>Hold play until destructions and grid planning are done.</summary>
    public void BlockGame(ItemColor color)
    {
        block = true;
        // Every hold has a check that ends it: a bubble destroyed after the last check (one still
        // falling from an earlier turn, a slow power-up) would otherwise hold play for ever.
        bool planning = creatorBall?.levelMoving ?? false;
        if (!blockCheckStarted || planning)
            StartCoroutine(BlockCheck());
    }

    private IEnumerator BlockCheck()
    {
        blockCheckStarted = true;
        yield return WaitForEndOfFrame.Instance;
        while (destroyingBalls.Any(b => b is not null && b.IsAlive && b.color != ItemColor.Unbreakable && !b.Destroyed)
               || (creatorBall?.levelMoving ?? false)
               || GetCurrentGameStatus() == GameState.BlockedGame)
            yield return WaitForEndOfFrame.Instance;
        blockCheckStarted = false;
        var ge = GameEvent.Instance;
        // A late hold (a dropped power-up bubble lands and starts one more floating check) must
        // not pull a lost or won level back into play: the step's guards see to that.
        ge?.Fire(GameStep.HoldEnded);
        destroyingBalls.Clear();
        block = false;
    }

    public void ShowArrows() => StartCoroutine(ShowArrowsCor());

    private IEnumerator ShowArrowsCor()
    {
        while (true)
        {
            yield return new WaitForSeconds(30f);
            if (GetCurrentGameStatus() == GameState.Playing) arrows?.SetActive(true);
            yield return new WaitForSeconds(3f);
            arrows?.SetActive(false);
        }
    }

    public void ExtraTimer(float sec, bool dowhile, Action callback) => StartCoroutine(ExtraTimerCor(sec, dowhile, callback));

    private static IEnumerator ExtraTimerCor(float sec, bool dowhile, Action callback)
    {
        if (dowhile) { callback(); yield return new WaitForSeconds(sec); }
        else { yield return new WaitForSeconds(sec); callback(); }
    }

    public void updatePelkoAnimationState(int powerUpId)
    {
        if (powerUpId is >= 1 and <= 5)
            GameObject.Find(SceneNames.Character)?.GetComponent<CharAnim>()?.playPelkoAnimation(4);
    }

    /// <summary>Occupancy rescan: bubbles resting on empty cells claim them.</summary>
    public void getBallsForMesh()
    {
        creatorBall?.OccupancyScan(0.1f, true);
    }

    // ---------- per frame ----------

    private static bool PanelTakesBack() =>
        MenuManager.Instance is { } mm && (mm.handledKeyFrame == Time.frameCount || mm.TopPanel() is not null);

    protected override void Update()
    {
        if (audioSource is not null) audioSource.volume = noSound ? 0f : 1f;

        // Escape belongs to an open panel (the boost shop, say): it closes that, and pauses nothing.
        if (Input.BackPressed && !Platform.ServiceCanvas.HasModal && !PanelTakesBack())
        {
            if (SceneManager.GetActiveScene().name != SceneNames.GameScene) Application.Quit();
            else if (GetCurrentGameStatus() == GameState.Playing) Invoke(() => GameEvent.Instance?.Fire(GameStep.Paused), 0.5f);
        }

        if (dropDownTime != 0f && Time.time > dropDownTime)
        {
            dropDownTime = 0f;
            getBallsForMesh();
        }

        Launcher.UpdateSlots();
        Turn.EndTurnOfVanishedShot();
        Turn.DestroyLostBubbles();
        Launcher.HideNotReadyWhenDue();
        Scoring.UpdateStarHint();
        Turn.CheckLevelEnd();

        if (Scoring.checkStarBar) Scoring.StartStarBar();
    }
}
