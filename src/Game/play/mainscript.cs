using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Progress;
using QuillonDrift.Tutorial;
using QuillonDrift.UI;

namespace QuillonDrift.Play;

/// <summary>
/// The play controller of the "game" scene: score, combo, stars, the colours in play,
/// the launcher slots, holding play while destructions finish, and the per-frame checks
/// that end a level.
/// </summary>
public sealed partial class mainscript : SingletonComponent<mainscript>
{
    // ---------- class-wide values (they belong to the running host) ----------
    private sealed class Values
    {
        public int score;
        public readonly Dictionary<int, ItemColor> colorsDict = new();
        public bool StopControl;
        public int currentLevel = 1;
        public Vector3 lastBall;
        // The bubbles scanned for the colours in play, kept so the scan allocates nothing.
        public readonly List<GameObject> colorScan = new();
    }
    private static Values V => Run.Values<Values>();

    private static int score { get => V.score; set => V.score = value; }
    /// <summary>The colours in play: keys 0, 1, 2, ...</summary>
    public static Dictionary<int, ItemColor> colorsDict => V.colorsDict;
    public static bool StopControl { get => V.StopControl; set => V.StopControl = value; }
    /// <summary>The level being played (stored "OpenLevel", 0 read as 1).</summary>
    public static int currentLevel { get => V.currentLevel; set => V.currentLevel = value; }
    /// <summary>Where the last shot stopped.</summary>
    public static Vector3 lastBall { get => V.lastBall; set => V.lastBall = value; }

    public static int Score
    {
        get => score;
        set => score = value;
    }

    // ---------- per-scene ----------
    private int comboCount;
    public int stars;
    public GameObject?[] starsObject = new GameObject?[3];
    public bool checkStarBar = true;
    public int mDestroyBallsCount, mFallBallsCounter;
    public bool mIsPowerUpApplied;
    public int scoreMultiplier = 1, comboScore;
    public Vector2 damageAreaTopBound, damageAreaBottomBound;
    public Template? comboScorePopupx3, comboScorePopupx6, comboScorePopupx9;
    public List<ItemTypes> mLevelPetTargets => LevelData.PetTargets;
    public readonly List<Vector3> mTargetPostions = new();
    public GameObject? boxCatapult, boxSecond, boxFirst;
    public Ball? lauchingBall;
    public Ball? newBall, newBall2, checkBall, latestLaunchedBall;
    public bool block, blockCheckStarted;
    public readonly List<Ball> destroyingBalls = new();
    public Ball?[] BallOnLine = new Ball?[3];
    public Ball?[] ballOnLine => BallOnLine;
    public bool[] touchTheBorder = new bool[3];
    public Vector2[] collidingPoints = new Vector2[3];
    public Square?[] reverseMesh = new Square?[3];
    public Vector3 finalTargetPosition;
    public float dropDownTime;
    public bool noSound;
    public bool gameOver;
    public bool isPaused;
    public float lowerLineAngle = -2.5f;
    public float topBorderForTouchInput = 6.2f;
    public float bottomBorder = -6.8f, topBorder = 5.2f, leftBorder = -3.5f, rightBorder = 3.5f, gameOverBorder = -2.6f;
    public TutorialManager? nTutorialManager;
    public creatorBall? creatorBall;
    public GameObject? arrows;
    public GameObject? perfect;
    public GameObject? Balls;
    public GameObject? canvasTopHudTransform;
    public Template? powerupPopupScore;
    public Template? cubTemplate, cubTemplate1, cubTemplate2, cubTemplate3;
    public GameObject? tikoFreedHud, bramoFreedHud, minzelFreedHud;
    public Template? expressionText;
    public Template? bombExplosionTemplate, laserExplosionTemplate;
    public GameObject? pushBallPaths;
    public AudioSource? audioSource;

    // Shared with the matching and floating checks.
    public int countOfPreparedToDestroy;
    public int bounceCounter;
    public bool dropingDown;
    public GameObject[] fixedBalls = Array.Empty<GameObject>();
    public readonly List<Ball> controlArray = new();
    public int arraycounter;
    public bool destringAloneBall;
    public readonly HashSet<Ball> animTable = new();

    // Where freed characters land: on the grass, clear of the launcher, the third bubble and the
    // bottom bar (which starts at about y = -5.8).
    public static readonly Vector3[] GroundSpots = { new(2.7f, -4.75f, 0), new(-3f, -4.85f, 0), new(3.25f, -5.4f, 0) };

    public int ComboCount
    {
        get => comboCount;
        set
        {
            comboCount = value;
            var sb = SoundBase.Instance;
            if (sb is null || sb.combo.Length == 0) return;
            if (value >= 1) sb.PlaySound(sb.combo[Math.Clamp(value - 1, 0, Math.Min(4, sb.combo.Length - 1))]);
            if (value >= 6 && sb.combo.Length > 3) sb.PlaySound(sb.combo[3]);
        }
    }

    protected override void OnAwake()
    {
        var music = GameObject.Find("Music")?.GetComponent<AudioSource>();
        if (music is not null) music.volume = PlayerPrefs.GetFloat("Music"); // stored as a float volume
        BallOnLine = new Ball?[3];
        touchTheBorder = new bool[3];
        if (InitScript.Instance is null) gameObject.AddComponent<InitScript>();
        currentLevel = Math.Max(1, PlayerPrefs.GetInt("OpenLevel", 1));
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
        mDestroyBallsCount = 0; mFallBallsCounter = 0; mIsPowerUpApplied = false;
        mTargetPostions.Clear();
        mTargetPostions.AddRange(GroundSpots);
        nTutorialManager = TutorialManager.Instance;
        score = 0;
        noSound = PlayerPrefs.GetInt("noSound") == 1;
        GameEvent.Instance?.Fire(GameStep.LevelStarted);
        Ball.OnDestroy += BlockGame;
        PlayerPrefs.SetInt("Won", 0);
        PlayerPrefs.Save();
        StartCoroutine(CheckColors());
    }

    public void updateGameScore(int value) => score += value;

    public static GameState GetCurrentGameStatus() => GameEvent.Instance?.GameStatus ?? GameState.Loading;

    public int getTotalBallsDestroyed() => mDestroyBallsCount + mFallBallsCounter;
    public bool isPowerUpApplied() => mIsPowerUpApplied;
    public static bool findInArray(IEnumerable<Ball> list, Ball b) => list.Contains(b);

    // ---------- stars ----------

    public void StartStarBar()
    {
        checkStarBar = true;
        ProgressBarScript.Instance?.UpdateDisplay(StarRule.BarFraction(score, LevelData.star1, LevelData.star3));
        stars = StarRule.StarsFor(score, LevelData.star1, LevelData.star2, LevelData.star3, stars);
        // Runs every frame once the bar is shown: the thresholds live on the stack.
        Span<int> thresholds = stackalloc int[] { LevelData.star1, LevelData.star2, LevelData.star3 };
        for (int k = 0; k < 3; k++)
            if (score >= thresholds[k] && starsObject[k] is { } so) so.SetActive(true);
    }

    // ---------- colours in play ----------

    public static void GetColorsInGame()
    {
        colorsDict.Clear();
        var balls = V.colorScan;
        GameObject.FindGameObjectsWithTag(Tags.Ball, balls);
        foreach (var go in balls)
        {
            var b = go.GetComponent<Ball>();
            if (b is null || b.itemKind is null) continue;
            var t = b.itemKind.itemType;
            if (t != ItemTypes.Simple && !Ball.IsPetType(t)) continue;
            var c = b.color;
            if (c is ItemColor.Unbreakable or ItemColor.WILD_BUBBLE or ItemColor.TRANSPARENT) continue;
            if (b.Destroyed || go.layer == Layers.NewBall) continue;
            if (!colorsDict.ContainsValue(c)) colorsDict[colorsDict.Count] = c;
        }
        balls.Clear();
    }

    public void SetColorsForNewBall()
    {
        GetColorsInGame();
        var catapult = boxCatapult?.GetComponent<Square>();
        var b = catapult?.Busy;
        // A power-up or rainbow bubble keeps its own look: recolouring would swap its kind away.
        if (b is not null && b.PowerUp == Powerups.NONE && !b.colorBoost && colorsDict.Count > 0 && !colorsDict.ContainsValue(b.color))
            b.colorManager?.SetColor(colorsDict[GameRandom.Range(0, colorsDict.Count)]);
    }

    private IEnumerator CheckColors()
    {
        // SetColorsForNewBall recomputes the colours in play itself, so one pass a frame is enough.
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            SetColorsForNewBall();
            yield return null;
        }
    }

    // ---------- combo bonus ----------

    public static (int multiplier, int bonus) ComboFor(int n)
    {
        int m = n >= 76 ? 9 : n >= 46 ? 6 : n >= 15 ? 3 : 1;
        return (m, n * m * 10);
    }

    public void CalculateAndDisplayComboScore()
    {
        int n = mDestroyBallsCount + mFallBallsCounter;
        (scoreMultiplier, comboScore) = ComboFor(n);
        if (n < 15) return;
        float x = (damageAreaTopBound.X + damageAreaBottomBound.X) / 2f;
        if (!(x > -1.5f && x < 1.5f)) x += 0.6f;
        float y = (damageAreaTopBound.Y + damageAreaBottomBound.Y) / 2f;
        var template = scoreMultiplier switch { 3 => comboScorePopupx3, 6 => comboScorePopupx6, _ => comboScorePopupx9 };
        if (template is not null)
        {
            var popup = template.Instantiate(new Vector3(x, y, 1));
            var canvas = GameObject.Find(SceneNames.Canvas);
            if (canvas is not null) popup.SetParent(canvas, true);
            if (popup.GetComponent<ScoreCombo>() is { } sc) sc.comboScoreToBeAdded = comboScore;
        }
        nTutorialManager?.OnComboReceived();
    }

    // ---------- launcher ----------

    public Ball? createFirstBall(Vector3 position)
    {
        mDestroyBallsCount = 0; mFallBallsCounter = 0; mIsPowerUpApplied = false;
        return creatorBall?.createBall(position, ItemColor.random, true, 1, null);
    }

    /// <summary>Hold play until destructions and grid planning are done.</summary>
    public void BlockGame(ItemColor color)
    {
        block = true;
        bool planning = creatorBall?.levelMoving ?? false;
        if ((destroyingBalls.Count > 0 && !blockCheckStarted) || planning)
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

    public void connectNearBallsGlobal()
    {
        fixedBalls = GameObject.FindGameObjectsWithTag(Tags.Ball);
        foreach (var go in fixedBalls)
            if (go.layer == Layers.Ball) go.GetComponent<Ball>()?.connectNearBalls();
    }

    /// <summary>Occupancy rescan: bubbles resting on empty cells claim them.</summary>
    public void getBallsForMesh()
    {
        creatorBall?.OccupancyScan(0.1f, true);
    }

    // ---------- grid drops (kept for the optional drop-down rule) ----------

    public void dropDown()
    {
        dropingDown = true;
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.Ball))
            if (go.layer == Layers.Ball) go.GetComponent<bouncer>()?.dropDown();
        creatorBall?.createRow(0);
    }

    public void dropUp()
    {
        if (dropingDown) return;
        creatorBall?.AddMesh();
        dropingDown = true;
        var b = boxCatapult?.GetComponent<Square>()?.Busy;
        if (b is null) { dropingDown = false; return; }
        var path = GameObject.Find("NewBall");
        var points = path is null ? new List<Vector3> { b.gameObject.position } : path.Children.Select(c => c.position).ToList();
        Tween.MovePath(b.gameObject, points, 0.6f, Ease.Linear).OnComplete(() => b.mover?.OnMoveFinished());
    }

    // ---------- per frame ----------

    protected override void Update()
    {
        if (audioSource is not null) audioSource.volume = noSound ? 0f : 1f;

        if (Input.BackPressed)
        {
            if (SceneManager.GetActiveScene().name != SceneNames.GameScene) Application.Quit();
            else if (GetCurrentGameStatus() == GameState.Playing) Invoke(() => GameEvent.Instance?.Fire(GameStep.Paused), 0.5f);
        }

        if (dropDownTime != 0f && Time.time > dropDownTime)
        {
            dropDownTime = 0f;
            getBallsForMesh();
        }

        UpdateSlots();

        var ge = GameEvent.Instance;
        if (ge is not null)
        {
            var st = ge.GameStatus;
            // Circular levels count their freed centre like any other goal, so they can be won too.
            if (LevelData.CheckTargetComplete()
                && (st == GameState.Playing || st == GameState.BlockedGame) && !ge.winStarted)
                ge.Fire(GameStep.WinStarted);
            else if (st == GameState.Playing && !block && LevelData.LimitAmount <= 0 && newBall is null && !LevelData.CheckTargetComplete())
                ge.Fire(GameStep.OutOfMoves);
        }

        if (checkStarBar) StartStarBar();
    }
}
