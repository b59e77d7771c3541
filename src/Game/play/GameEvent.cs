using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Progress;
using QuillonDrift.Services;
using QuillonDrift.UI;

namespace QuillonDrift.Play;

/// <summary>
/// The one current game state and its announcements. Setting a state runs its entry
/// action, tells the listeners (while the old state is still the stored one), and only
/// then stores it.
/// </summary>
public sealed class GameEvent : SingletonComponent<GameEvent>
{

    private GameState gameStatus = GameState.Loading;
    /// <summary>The state before the current one.</summary>
    public GameState oldStatus { get; private set; }
    /// <summary>The win sequence has begun: nothing takes the state back.</summary>
    public bool winStarted { get; private set; }
    /// <summary>Points multiplier of the bonus bubbles the shots left become.</summary>
    public int remainingBallsScoreMultipler { get; private set; } = 3;

    // The listeners belong to the running host, like the rest of its class-wide values.
    private sealed class Values
    {
        public Action<GameState>? onStatus;
        public Action? onMapState, onEnterGame, onNextTurn;
        public bool devKeys;
    }
    private static Values V => Run.Values<Values>();

    public static event Action<GameState>? OnStatus { add => V.onStatus += value; remove => V.onStatus -= value; }
    public static event Action? OnMapState { add => V.onMapState += value; remove => V.onMapState -= value; }
    public static event Action? OnEnterGame { add => V.onEnterGame += value; remove => V.onEnterGame -= value; }
    public static event Action? OnNextTurn { add => V.onNextTurn += value; remove => V.onNextTurn -= value; }

    /// <summary>Development keys (W, L, D, M), on with --dev.</summary>
    public static bool DevKeys { get => V.devKeys; set => V.devKeys = value; }

    protected override void OnAwake() => winStarted = false;

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;
    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.name == SceneNames.MapScene) Fire(GameStep.MapLoaded);
        else if (scene.name == SceneNames.GameScene)
        {
            // Trying out a level of one's own is free.
            if (!QuillonDrift.Editor.CustomPlay.Active) InitScript.Instance?.SpendLife(1);
            V.onEnterGame?.Invoke();
        }
    }

    /// <summary>The current state. It changes only through <see cref="Fire"/> and the named steps below.</summary>
    public GameState GameStatus => gameStatus;

    /// <summary>Shots fired so far in this level; a turn is known by the shot that started it.</summary>
    public int Turn { get; private set; }
    /// <summary>The latest turn whose shot has landed (settled, was swallowed or was lost).</summary>
    public int LandedTurn { get; private set; }

    /// <summary>
    /// Applies a step: the state it leads to (by <see cref="GameFlow.Next"/>) is entered, or the
    /// step is ignored where it does not apply. True when the step applied.
    /// </summary>
    public bool Fire(GameStep step)
    {
        var next = GameFlow.Next(gameStatus, step);
        if (next is null) return false;
        if (step == GameStep.LevelStarted) { Turn = 0; LandedTurn = 0; }
        Enter(next.Value);
        return true;
    }

    /// <summary>A shot leaves the launcher; returns its turn (0 when the state takes no shot).</summary>
    public int ShotFired()
    {
        if (!Fire(GameStep.ShotFired)) return 0;
        return ++Turn;
    }

    /// <summary>The shot of <paramref name="turn"/> has landed; only then can its turn end.</summary>
    public void ShotLanded(int turn)
    {
        if (turn == Turn) LandedTurn = turn;
    }

    /// <summary>Ends the turn of <paramref name="turn"/>, if it is the current one and its shot has landed.</summary>
    public bool EndTurn(int turn)
    {
        if (!GameFlow.EndsTurn(turn, Turn, LandedTurn)) return false;
        // Everything the shot set going finishes within its turn: a vine still growing would
        // otherwise meet the next shot.
        if (mainscript.Instance is { } ms && ms.Turn.TurnWorkRunning)
        {
            ms.Turn.EndTurnWhenWorkDone(turn);
            return false;
        }
        return Fire(GameStep.TurnEnded);
    }

    /// <summary>Ends the turn of the latest shot (if it has landed).</summary>
    public bool EndTurn() => EndTurn(Turn);

    /// <summary>Tests only: enters a state as it is, without the guards.</summary>
    internal void EnterForTest(GameState value) => Enter(value);

    private void Enter(GameState value)
    {
        if (value != gameStatus)
        {
            oldStatus = gameStatus;
            switch (value)
            {
                case GameState.Map:
                    if (PlayerPrefs.GetInt("Won") == 1) PlayerPrefs.SetInt("Won", 0);
                    V.onMapState?.Invoke();
                    break;
                case GameState.OutOfMoves:
                    StartCoroutine(LoseAction());
                    break;
                case GameState.GameOver:
                    BoostVariables.ResetBoosts();
                    break;
                case GameState.WinProccess:
                    BoostVariables.ResetBoosts();
                    MenuManager.Instance?.HideTutorialArrows();
                    if (!winStarted) StartCoroutine(WinAction());
                    break;
            }
            V.onStatus?.Invoke(value);
            if (value == GameState.Playing && oldStatus == GameState.BlockedGame)
            {
                NextTurn();
                gameStatus = value;
                return;
            }
        }
        if (value == GameState.WaitAfterClose) StartCoroutine(ResumeAfterClose());
        gameStatus = value;
    }

    public void NextTurn() => V.onNextTurn?.Invoke();

    private IEnumerator ResumeAfterClose()
    {
        yield return new WaitForSeconds(1f);
        if (!winStarted) Fire(GameStep.ResumeEnded);
    }

    public void ShowPreTutorial() => CanvasChild("PreTutorial")?.SetActive(true);

    internal static GameObject? CanvasChild(string name) => GameObject.Find(SceneNames.Canvas)?.FindDeep(name);

    // ---------- the win ----------

    /// <summary>Stored key of the best stars of a level, e.g. "Level.007.StarsCount".</summary>
    public static string StarsKey(int level) => $"Level.{level:000}.StarsCount";
    public static string ScoreKey(int level) => "Score" + level;

    /// <summary>Longest the win waits for falls and points still on their way before it shows its result.</summary>
    public const float FinalScoreWait = 8f;

    public IEnumerator WinAction()
    {
        winStarted = true;
        FirebaseManager.Instance?.LogRemainingBalls((int)LevelData.LimitAmount);
        var music = GameObject.Find("Music")?.GetComponent<AudioSource>();
        if (music is not null) music.volume = 0f;
        yield return new WaitForSeconds(1f);

        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.Ball))
            if (go.GetComponent<Ball>() is { enabled: false } b) b.StartFall();
        var list = new List<Ball>();
        var ballParent = GameObject.Find(SceneNames.Balls);
        if (ballParent is not null)
            foreach (var child in ballParent.Children.ToArray())
                if (child.GetComponent<Ball>() is { } b) { list.Add(b); b.StartFall(); }

        int shots = (int)LevelData.LimitAmount;
        int celebration = -1;
        if (shots <= 9) CanvasChild("LevelCompleteParticle")?.SetActive(true);
        else celebration = shots - 9;
        StartCoroutine(PushRestBalls(shots));

        var second = mainscript.Instance?.boxSecond?.GetComponent<Square>();
        int count = 1;
        bool celebrated = false;
        bool toStep3 = second?.Busy is not null;
        yield return new WaitForSeconds(toStep3 ? 0.01f : 0.03f);
        while (true)
        {
            if (toStep3)
            {
                LevelData.SpendShot();
                count++;
                // At or past the mark: with exactly ten shots left the mark is 1, which the
                // count (raised before the test) never equals.
                if (celebration > 0 && count >= celebration && !celebrated)
                {
                    celebrated = true;
                    CanvasChild("LevelCompleteParticle")?.SetActive(true);
                }
                yield return new WaitForSeconds(0.03f);
            }
            if (LevelData.LimitAmount > 0)
            {
                toStep3 = second?.Busy is not null;
                yield return new WaitForSeconds(toStep3 ? 0.01f : 0.03f);
                continue;
            }
            break;
        }

        foreach (var b in list) if (b.IsAlive) b.StartFall();
        if (GameObject.FindGameObjectsWithTag(Tags.Ball).Length > 0)
        {
            yield return new WaitForSeconds(0.01f);
            while (true)
            {
                foreach (var go in GameObject.FindGameObjectsWithTag(Tags.Ball)) GameObject.Destroy(go);
                // Destruction lands at the end of the frame; look again after it.
                yield return WaitForEndOfFrame.Instance;
                if (GameObject.FindGameObjectsWithTag(Tags.Ball).Length > 0) { yield return new WaitForSeconds(0.01f); continue; }
                break;
            }
        }
        yield return new WaitForSeconds(0.9f);

        var cleared = CanvasChild("LevelCleared");
        cleared?.SetActive(true);
        SoundBase.Instance?.PlaySound(SoundBase.Instance.winSound);
        yield return new WaitForSeconds(2.7f);

        // Bubbles still falling score when they land, and their points fly to the counter: the
        // menu, the store, the map and the analytics event all wait for the last of them.
        var ms = mainscript.Instance;
        if (ms is not null)
        {
            float giveUp = Time.time + FinalScoreWait;
            yield return new WaitUntil(() => !ms.IsAlive || Time.time >= giveUp || (!ms.Turn.FallsUnderWay && ms.Scoring.PointsInFlight == 0));
            if (ms.IsAlive) ms.Scoring.StartStarBar();
        }

        Fire(GameStep.WinShown);
        SoundBase.Instance?.PlaySound(SoundBase.Instance.aplauds);
        if (!QuillonDrift.Editor.CustomPlay.Active) PlayerPrefs.SetInt("Won", 1);
        int level = mainscript.currentLevel;
        // Points still flying to the counter (only if one never arrived) are the player's too.
        int stars = mainscript.Instance?.Scoring.EarnedStars ?? 0;
        int best = mainscript.Instance?.Scoring.EarnedScore ?? mainscript.Score;
        // A custom level is no game level: its stars are not stored.
        if (!QuillonDrift.Editor.CustomPlay.Active)
        {
            if (PlayerPrefs.GetInt(StarsKey(level), 0) < stars) PlayerPrefs.SetInt(StarsKey(level), stars);
            if (PlayerPrefs.GetInt(ScoreKey(level), 0) < best) PlayerPrefs.SetInt(ScoreKey(level), best);
        }
        PlayerPrefs.Save();
        FirebaseManager.Instance?.LogLevelWinEvent();
        cleared?.SetActive(false);
        Log.Info("LevelCleared Animation Stopped!");
        Fire(GameStep.WinMenuShown);
        Log.Info("WinAction Ended!");
    }

    /// <summary>The bonus bubbles: one per shot left, each worth 3 more than the one before.</summary>
    public IEnumerator PushRestBalls(int n)
    {
        int k = 1;
        while (n > 0)
        {
            var b = creatorBall.Instance?.createPushBall();
            if (b is not null)
            {
                PushBallAFterWin2(b);
                b.ScoreWith(k * remainingBallsScoreMultipler);
            }
            n--;
            k++;
            yield return new WaitForSeconds(0.081f);
        }
    }

    public void PushBallAFterWin2(Ball b)
    {
        var sb = SoundBase.Instance;
        if (sb is not null && sb.swish.Length > 5) sb.PlaySound(sb.swish[5]);
        b.StartTrailFor(b.color);
        if (b.spriteRenderer is not null) b.spriteRenderer.sortingOrder = 39;
        float dy = GameRandom.Range(-8.1f, -6f);
        float dx = GameRandom.Range(-2.4f, 2.4f);
        var p = b.gameObject.position;
        Tween.MoveTo(b.gameObject, new Vector3(p.X - dx, p.Y - dy, p.Z), 4.5f, Ease.EaseOutElastic);
        Tween.PunchScale(b.gameObject, new Vector3(3, 3, 0), 1.5f, 0.135f);
        b.gameObject.tag = Tags.Destroy;
        b.Invoke(() => b.destroy(false, null, null), 0.6f);
    }

    // ---------- out of moves ----------

    public IEnumerator LoseAction()
    {
        SoundBase.Instance?.PlaySound(SoundBase.Instance.OutOfMoves);
        var panel = CanvasChild("OutOfMoves");
        panel?.SetActive(true);
        yield return new WaitForSeconds(1.5f);
        panel?.SetActive(false);
        if (LevelData.LimitAmount <= 0) Fire(GameStep.MovesUsedUp);
        yield return new WaitForSeconds(0.1f);
    }

    // ---------- development keys ----------

    protected override void Update()
    {
        if (!DevKeys) return;
        if (Input.GetKeyDown(KeyCode.W)) Fire(GameStep.WinStarted);
        if (Input.GetKeyDown(KeyCode.L)) { LevelData.DevSetShots(0); Fire(GameStep.OutOfMoves); }
        if (Input.GetKeyDown(KeyCode.D)) mainscript.Instance?.Sweep.destroyAllballs();
        if (Input.GetKeyDown(KeyCode.M)) LevelData.DevSetShots(1);
    }
}
