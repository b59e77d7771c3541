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
    public int stars { get; internal set; }
    public GameObject?[] starsObject { get; private set; } = new GameObject?[3];
    public bool checkStarBar { get; internal set; } = true;
    public int mDestroyBallsCount { get; internal set; }
    public int mFallBallsCounter { get; internal set; }
    public bool mIsPowerUpApplied { get; private set; }
    public int scoreMultiplier { get; private set; } = 1;
    public int comboScore { get; private set; }
    public Vector2 damageAreaTopBound { get; internal set; }
    public Vector2 damageAreaBottomBound { get; internal set; }
    public Template? comboScorePopupx3 { get; internal set; }
    public Template? comboScorePopupx6 { get; internal set; }
    public Template? comboScorePopupx9 { get; internal set; }
    public List<ItemTypes> mLevelPetTargets => LevelData.PetTargets;
    public readonly List<Vector3> mTargetPostions = new();
    public GameObject? boxCatapult { get; internal set; }
    public GameObject? boxSecond { get; internal set; }
    public GameObject? boxFirst { get; internal set; }
    public Ball? lauchingBall { get; private set; }
    public Ball? newBall { get; internal set; }
    public Ball? newBall2 { get; private set; }
    public Ball? checkBall { get; private set; }
    public Ball? latestLaunchedBall { get; private set; }
    public bool block { get; internal set; }
    public bool blockCheckStarted { get; private set; }
    public readonly List<Ball> destroyingBalls = new();
    public float dropDownTime { get; internal set; }
    public bool noSound { get; private set; }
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
    public GameObject? arrows { get; private set; }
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
    public GameObject? pushBallPaths { get; private set; }
    public AudioSource? audioSource { get; private set; }

    // Shared with the matching and floating checks.
    public int countOfPreparedToDestroy { get; private set; }
    public int bounceCounter { get; private set; }
    public bool dropingDown { get; private set; }
    private GameObject[] fixedBalls = Array.Empty<GameObject>();
    private readonly List<Ball> controlArray = new();
    public int arraycounter { get; private set; }
    public bool destringAloneBall { get; private set; }
    public readonly HashSet<Ball> animTable = new();

    // ---------- the turn's shot, as the bubble reports it ----------

    /// <summary>The shot left the launcher: it is this turn's shot until it settles or is lost.</summary>
    public void ShotStarted(Ball shot) { newBall = shot; newBall2 = shot; }
    /// <summary>The shot has settled on its cell and waits for its match check.</summary>
    public void ShotSettled(Ball shot) => checkBall = shot;
    /// <summary>The settled shot's match check has run.</summary>
    public void MatchChecked() => checkBall = null;
    /// <summary>The shot stopped against the grid.</summary>
    public void ShotStopped(Ball shot) => latestLaunchedBall = shot;
    /// <summary>The shot is gone (lost off the board): nothing of it is in flight any more.</summary>
    public void ShotGone(Ball shot)
    {
        if (newBall == shot) newBall = null;
        if (newBall2 == shot) newBall2 = null;
        checkBall = null;
    }
    /// <summary>No shot is in flight or waiting any more (a wormhole took it).</summary>
    public void ShotsCleared() { checkBall = null; newBall = null; newBall2 = null; }
    /// <summary>The bubble now in the launcher slot.</summary>
    public void SetLauncherBall(Ball? ball) => lauchingBall = ball;

    // ---------- per-turn counters ----------

    /// <summary>A settled shot found no group: the combo breaks.</summary>
    public void CountBounce()
    {
        bounceCounter++;
        ComboCount = 0;
    }
    /// <summary>Another group bursts: the combo grows (with its sound).</summary>
    public void CountCombo() => ComboCount++;
    public void ResetBounces() => bounceCounter = 0;
    /// <summary>The size of the group that is about to burst.</summary>
    public void PrepareToDestroy(int count) => countOfPreparedToDestroy = count;
    /// <summary>One more neighbour looked at by the anchoring check.</summary>
    public void CountLinkCheck() => arraycounter++;
    /// <summary>The drop of the bubbles that no longer hang is over.</summary>
    public void DropDownDone() => dropingDown = false;
    /// <summary>A power-up went off this turn.</summary>
    public void PowerUpApplied() => mIsPowerUpApplied = true;
    /// <summary>Whether a power-up went off since the last call (the character cheers once for it).</summary>
    public bool TakePowerUpApplied()
    {
        bool applied = mIsPowerUpApplied;
        mIsPowerUpApplied = false;
        return applied;
    }

    // Where freed characters land: on the grass, clear of the launcher, the third bubble and the
    // bottom bar (which starts at about y = -5.8).
    public static readonly IReadOnlyList<Vector3> GroundSpots = Array.AsReadOnly(new Vector3[] { new(2.7f, -4.75f, 0), new(-3f, -4.85f, 0), new(3.25f, -5.4f, 0) });

    /// <summary>Groups burst in a row; each new one plays its combo sound. Tests set it to arrange a combo.</summary>
    public int ComboCount
    {
        get => comboCount;
        internal set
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
        mDestroyBallsCount = 0; mFallBallsCounter = 0; mIsPowerUpApplied = false;
        mTargetPostions.Clear();
        mTargetPostions.AddRange(GroundSpots);
        nTutorialManager = NTutorialManager.Instance;
        score = 0;
        noSound = PlayerPrefs.GetInt("noSound") == 1;
        GameEvent.Instance?.Fire(GameStep.LevelStarted);
        Ball.OnDestroy += BlockGame;
        PlayerPrefs.SetInt("Won", 0);
        PlayerPrefs.Save();
        StartCoroutine(CheckColors());
    }

    public void updateGameScore(int value) => score += value;

    // Score numbers on their way to the counter, and what each carries.
    private readonly Dictionary<Component, (int points, float since)> pointsOnTheWay = new();

    /// <summary>A number is counted as on its way for at most this long, so one that never arrives cannot hold the level's end.</summary>
    public const float PointsFlightLimit = ScorePopup.FlightSeconds + 1.5f;

    /// <summary>A score number carrying <paramref name="points"/> set off (or, with 0, arrived or vanished).</summary>
    public void PointsOnTheWay(Component carrier, int points)
    {
        if (points > 0) pointsOnTheWay[carrier] = (points, Time.time);
        else pointsOnTheWay.Remove(carrier);
    }

    /// <summary>Points earned but still flying to the counter.</summary>
    public int PointsInFlight
    {
        get
        {
            int sum = 0;
            foreach (var (carrier, (points, since)) in pointsOnTheWay)
                if (carrier.IsAlive && Time.time - since <= PointsFlightLimit) sum += points;
            return sum;
        }
    }

    /// <summary>Every point earned so far, those still flying included: what the level's end and the stored best go by.</summary>
    public int EarnedScore => score + PointsInFlight;

    /// <summary>Stars of <see cref="EarnedScore"/> (never fewer than shown).</summary>
    public int EarnedStars => StarRule.StarsFor(EarnedScore, LevelData.star1, LevelData.star2, LevelData.star3, stars);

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

    // The turn whose combo bonus has been worked out: each shot's bonus is paid once, whatever
    // brings play back afterwards (a pause, bought moves).
    private int comboTurn;

    public void CalculateAndDisplayComboScore()
    {
        int turn = GameEvent.Instance?.Turn ?? 0;
        if (turn > 0 && turn == comboTurn) return;
        comboTurn = turn;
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
            // Kept where it was made, but at the canvas's own scale: keeping its world scale
            // blew the panel up over the whole board and the HUD.
            if (canvas is not null)
            {
                popup.SetParent(canvas, true);
                popup.localScale = Vector3.One;
            }
            if (popup.GetComponent<ScoreCombo>() is { } sc) sc.comboScoreToBeAdded = comboScore;
        }
        nTutorialManager?.OnComboReceived();
    }

    // ---------- launcher ----------

    /// <summary>A shot left the launcher: its combo counts what it destroys and drops, from nothing.</summary>
    public void ResetShotCounters() { mDestroyBallsCount = 0; mFallBallsCounter = 0; }

    public Ball? createFirstBall(Vector3 position)
    {
        mDestroyBallsCount = 0; mFallBallsCounter = 0; mIsPowerUpApplied = false;
        return creatorBall?.createBall(position, ItemColor.random, true, 1, null);
    }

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

    /// <summary>Seconds the "not ready" sign stays up after a release the launcher could not take.</summary>
    public const float NotReadySeconds = 0.8f;
    private GameObject? notReadySign;
    private float notReadyUntil;

    /// <summary>The sign by the launcher that says a release came before the next bubble was ready.</summary>
    public GameObject? NotReadySign => notReadySign;

    /// <summary>Shows, for a moment, that the launcher is not ready yet (the release was not taken).</summary>
    public void ShowNotReady()
    {
        if (notReadySign is null || !notReadySign.IsAlive)
        {
            var at = (boxCatapult?.position ?? new Vector3(0f, -4.4f, 0f)) + new Vector3(0f, 0.85f, 0f);
            notReadySign = PlaySign("NotReady", at with { Z = 0f }, "Not ready yet", 0.3f);
        }
        notReadySign.SetActive(true);
        notReadyUntil = Time.time + NotReadySeconds;
        Log.Info("Launcher not ready: the release was not taken");
    }

    private void HideNotReadyWhenDue()
    {
        if (notReadySign is { } s && s.activeSelf && Time.time >= notReadyUntil) s.SetActive(false);
    }

    private GameObject? starHint;

    /// <summary>The line that says why play goes on with the goal met: the first star is still missing.</summary>
    public GameObject? StarHint => starHint;

    private void UpdateStarHint()
    {
        var st = GetCurrentGameStatus();
        bool show = (st == GameState.Playing || st == GameState.BlockedGame) && EarnedStars == 0 && LevelData.GoalMet();
        if (!show)
        {
            if (starHint is { } h && h.activeSelf) h.SetActive(false);
            return;
        }
        if (starHint is null || !starHint.IsAlive)
        {
            // Just under the top bar, by the star bar it speaks of.
            starHint = PlaySign("StarHint", new Vector3(0f, 4.95f, 0f), "Goal done! Reach the first star to win", 0.26f);
        }
        if (!starHint.activeSelf) starHint.SetActive(true);
    }

    /// <summary>A short outlined line over the field, in the look of the launcher's notes.</summary>
    private static GameObject PlaySign(string name, Vector3 at, string text, float size)
    {
        var sign = new GameObject(name) { position = at };
        var tm = sign.AddComponent<TextMesh>();
        tm.text = text;
        tm.characterSize = size;
        tm.color = Color.FromHex(0xFFE9A8);
        tm.outlineColor = Color.FromHex(0x3A1E00);
        tm.outlineWidth = 0.04f;
        tm.sortingLayerName = "Effects";
        tm.sortingOrder = 80;
        return sign;
    }

    /// <summary>A bubble with no parent that has fallen this low is out of the game for good.</summary>
    public const float LostBubbleHeight = -16f;
    private readonly List<Ball> unparented = new();

    /// <summary>A bubble left the grid's tree (it started to fall): it is watched until it is gone.</summary>
    public void WatchUnparented(Ball b)
    {
        if (!unparented.Contains(b)) unparented.Add(b);
    }

    /// <summary>
    /// Bubbles that lost their parent and fell far below the floor (a fall whose tween was stopped)
    /// are destroyed; a falling bubble's own frame callbacks are off, so the look is from here.
    /// </summary>
    private void DestroyLostBubbles()
    {
        for (int i = unparented.Count - 1; i >= 0; i--)
        {
            var b = unparented[i];
            if (!b.IsAlive) { unparented.RemoveAt(i); continue; }
            var go = b.gameObject;
            if (go.Parent is null && go.position.Y <= LostBubbleHeight)
            {
                GameObject.Destroy(go);
                unparented.RemoveAt(i);
            }
        }
    }

    // ---------- what a shot set going ----------

    // Power-up work (vines, waves, blasts, bursts) and floating checks that have not yet moved the grid.
    private readonly List<Sequence> powerUpWork = new();
    private readonly List<(Sequence seq, StrongBox<bool> moved)> checksBeforeMove = new();
    private int turnEndWatched = -1;

    /// <summary>Counts <paramref name="seq"/> as work of the turn until it ends.</summary>
    internal Sequence TrackWork(Sequence seq)
    {
        if (seq.IsRunning) powerUpWork.Add(seq);
        return seq;
    }

    /// <summary>A vine, a wave, a blast or a burst is still at work.</summary>
    public bool PowerUpWorkRunning
    {
        get
        {
            powerUpWork.RemoveAll(s => !s.IsRunning);
            return powerUpWork.Count > 0;
        }
    }

    /// <summary>
    /// The turn cannot end yet: power-up work is running, or a floating check has not moved the
    /// grid yet (its movement ends the turn once everything is done).
    /// </summary>
    public bool TurnWorkRunning
    {
        get
        {
            checksBeforeMove.RemoveAll(c => c.moved.Value || !c.seq.IsRunning);
            return checksBeforeMove.Count > 0 || PowerUpWorkRunning;
        }
    }

    /// <summary>
    /// A turn's end came while its work still ran. The floating check that the work ends with
    /// moves the grid and ends the turn; should none come, this ends it once the work is over.
    /// </summary>
    internal void EndTurnWhenWorkDone(int turn)
    {
        if (turnEndWatched == turn) return;
        turnEndWatched = turn;
        StartCoroutine(EndTurnWhenWorkDoneCor(turn));
    }

    /// <summary>Longest a grid movement takes, with its start: the safety net waits this long after the work.</summary>
    public const float TurnEndSafety = 5f;

    private IEnumerator EndTurnWhenWorkDoneCor(int turn)
    {
        yield return new WaitWhile(() => TurnWorkRunning);
        yield return new WaitForSeconds(TurnEndSafety);
        if (turnEndWatched == turn) turnEndWatched = -1;
        GameEvent.Instance?.EndTurn(turn);
    }

    /// <summary>A bubble still falls (or a freed character still flies): it has points or a goal to bring.</summary>
    public bool FallsUnderWay
    {
        get
        {
            foreach (var b in unparented)
                if (b.IsAlive && !b.destroyStarted && (b.falling || b.flyStarted) && Time.time <= b.fallEndsAt) return true;
            return false;
        }
    }

    /// <summary>
    /// Something the player set going may still change the result: a shot, a hold, power-up work,
    /// a floating check, a grid movement, a fall, a pending destruction or points on their way.
    /// Out of moves waits for all of it.
    /// </summary>
    public bool PlayStillUnderWay =>
        block || newBall is not null || newBall2 is not null || turnShots.Any(InTheAir) || TurnWorkRunning
        || (creatorBall?.levelMoving ?? false) || FallsUnderWay || PointsInFlight > 0 || WaitForDestroyComponent.AnyPending();

    // The cell the ghost showed for the turn's main shot, kept for it while it is on its way.
    private Square? promisedCell;
    private Ball? promisedTo;

    /// <summary>The main shot of a turn heads for <paramref name="cell"/>, the cell its ghost showed.</summary>
    public void Promise(Square? cell, Ball shot) { promisedCell = cell; promisedTo = shot; }

    /// <summary>The cell is promised to a main shot still on its way, not to <paramref name="asker"/>.</summary>
    public bool IsPromisedToAnother(Square cell, Ball asker) =>
        cell == promisedCell && promisedTo is { IsAlive: true } owner && owner != asker && (owner.setTarget || owner.findMesh);

    /// <summary>The shots of the current turn (the shot and the extra bubbles of a triple).</summary>
    private readonly List<Ball> turnShots = new();

    private static bool InTheAir(Ball b) => b.IsAlive && !b.destroyStarted && b.setTarget;

    /// <summary>A shot left the launcher for <paramref name="turn"/>; a new turn forgets the shots of the last.</summary>
    public void AddTurnShot(Ball shot, bool newTurn)
    {
        if (newTurn) turnShots.Clear();
        turnShots.Add(shot);
    }

    /// <summary>A shot of the turn has stopped; the turn has landed once none of its shots is in the air.</summary>
    public void TurnShotStopped(Ball shot)
    {
        if (turnShots.Any(InTheAir)) return;
        GameEvent.Instance?.ShotLanded(shot.turn);
    }

    /// <summary>
    /// A shot destroyed in the air (a blast through the cells it crossed, a wormhole's tween) never
    /// lands, and nothing else would end its turn: its turn ends here. A dead bubble is never the
    /// shot in flight either.
    /// </summary>
    private void EndTurnOfVanishedShot()
    {
        if (newBall is not null && !newBall.IsAlive) newBall = null;
        if (newBall2 is not null && !newBall2.IsAlive) newBall2 = null;
        var ge = GameEvent.Instance;
        if (ge is null || ge.GameStatus != GameState.BlockedGame || ge.LandedTurn >= ge.Turn) return;
        if (turnShots.Any(InTheAir)) return;
        if (newBall is not null && newBall.destroyStarted) newBall = null;
        if (newBall2 is not null && newBall2.destroyStarted) newBall2 = null;
        checkBall = null;
        int turn = ge.Turn;
        ge.ShotLanded(turn);
        creatorBall?.GridMovementFinished(turn);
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

        UpdateSlots();
        EndTurnOfVanishedShot();
        DestroyLostBubbles();
        HideNotReadyWhenDue();
        UpdateStarHint();

        var ge = GameEvent.Instance;
        if (ge is not null)
        {
            var st = ge.GameStatus;
            // Circular levels count their freed centre like any other goal, so they can be won too.
            // A goal met while the out-of-moves offer comes up is a win all the same.
            if (LevelData.CheckTargetComplete()
                && (st is GameState.Playing or GameState.BlockedGame or GameState.OutOfMoves or GameState.PreFailed) && !ge.winStarted)
                ge.Fire(GameStep.WinStarted);
            // Out of moves only once nothing the player set going is still under way: a vine, a
            // fall or points in flight may yet bring the goal or the star the win needs.
            else if (st == GameState.Playing && LevelData.LimitAmount <= 0 && !PlayStillUnderWay
                     && !LevelData.CheckTargetComplete())
                ge.Fire(GameStep.OutOfMoves);
        }

        if (checkStarBar) StartStarBar();
    }
}
