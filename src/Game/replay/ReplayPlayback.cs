using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Progress;

namespace QuillonDrift.Replays;

/// <summary>
/// Plays a recorded attempt again in a fresh world: the stored values it started from (in
/// memory: the player's own store is never touched), the remote values it had, its clock, its
/// seed, and the tape in place of the devices. The same frames then give the same game.
/// </summary>
public static class ReplayPlayback
{
    /// <summary>Seconds the end of a replay stays on screen in the window before it is left.</summary>
    public const float HoldSeconds = 2f;

    private sealed class State
    {
        public ReplayRecord? record;
        public InputTapeReader? tape;
        public readonly InputFrame frame = new();
        public int heldFrames;
        public bool stopped;
        public bool endCalled;
        public bool carriedApplied;
        public Action? onEnd;
        public int speed = 1;
        public bool skipping;
    }
    private static State S => Run.Values<State>();

    /// <summary>A replay is playing in this run.</summary>
    public static bool Active => S.record is not null;

    /// <summary>The speeds a watcher can pick (keys 1, 2 and 4, or --replay-speed).</summary>
    public static readonly int[] Speeds = [1, 2, 4];

    /// <summary>Speed of the thinking time cut short and of a skip to the next shot.</summary>
    public const int FastSpeed = 24;

    /// <summary>Seconds of a pause before the next input that are kept when the thinking time is cut.</summary>
    public const float PauseKept = 0.6f;

    /// <summary>The speed picked: 1, 2 or 4 times real time.</summary>
    public static int Speed
    {
        get => S.speed;
        set => S.speed = Array.IndexOf(Speeds, value) >= 0 ? value : 1;
    }

    /// <summary>Playing on fast to the next shot (the Right key), until that shot is fired.</summary>
    public static bool Skipping => S.skipping;

    /// <summary>How far the tape has played, 0 to 1 (the badge's bar).</summary>
    public static float Progress => S.tape is { Frames: > 0 } t ? Math.Clamp((float)t.Played / t.Frames, 0f, 1f) : 0f;

    /// <summary>
    /// Steps a shown frame runs: the speed picked, or fast while the player was only thinking
    /// (ready to shoot, nothing touched for longer than <see cref="PauseKept"/> to come) or while
    /// skipping to the next shot.
    /// </summary>
    public static int Pace(int speed, bool skipping, bool waitingForPlayer, float secondsToNextInput) =>
        skipping || (waitingForPlayer && secondsToNextInput > PauseKept) ? Math.Max(FastSpeed, speed) : speed;

    public static ReplayRecord? Record => S.record;

    /// <summary>Every frame of the tape has been played.</summary>
    public static bool TapeDone => S.tape?.Done ?? false;

    /// <summary>The replay has ended: played out and shown for <see cref="HoldSeconds"/>, or stopped with the back key.</summary>
    public static bool Finished => S.stopped || (TapeDone && S.heldFrames * (S.record?.Step ?? 1f / 60f) >= HoldSeconds);

    /// <summary>Frames played so far.</summary>
    public static int Played => S.tape?.Played ?? 0;

    /// <summary>Why the replay cannot be played with the levels as they are now; null when it can.</summary>
    public static string? CheckLevel(ReplayRecord r)
    {
        var hash = ReplayRecorder.LevelHash(r.Level);
        if (hash is null) return $"{LevelData.ResourceName(r.Level)} could not be read; the replay cannot be played";
        if (!hash.AsSpan().SequenceEqual(r.LevelHash))
            return $"{LevelData.ResourceName(r.Level)} has changed since the replay was recorded; the replay cannot be played";
        return null;
    }

    /// <summary>The level folder a replay plays from: the one given, else the one it was recorded with (null: the game's own).</summary>
    public static string? LevelsDirFor(ReplayRecord r, string? given) => given ?? (r.LevelsDir.Length > 0 ? r.LevelsDir : null);

    /// <summary>
    /// Sets a freshly started, set-up world to play <paramref name="r"/>: call after the game's
    /// setup (with no data folder) and before the play scene is booted. <paramref name="onEnd"/>
    /// runs between frames once the replay has <see cref="Finished"/> (the window leaves it then).
    /// </summary>
    public static void Prepare(ReplayRecord r, Action? onEnd = null)
    {
        var s = S;
        s.record = r;
        s.tape = new InputTapeReader(r.Tape, r.Frames);
        s.onEnd = onEnd;
        s.skipping = false;
        QuillonDrift.Mechanics.Ball.OnThrew += () => S.skipping = false;
        var store = KeyValueStore.InMemory();
        foreach (var (key, value) in r.Prefs)
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case long l: store.SetInt(key, (int)l); break;
                case float f: store.SetFloat(key, f); break;
                case double d: store.SetFloat(key, (float)d); break;
                default: store.SetString(key, value.ToString() ?? ""); break;
            }
        }
        PlayerPrefs.Store = store;
        Platform.ServicePlatform.RemoteConfig = Platform.RemoteConfigFile.Pinned(r.RemoteValues);
        World.SetClock(r.Start);
        // The development keys the attempt was played with (W wins): pressed again, they do the same.
        QuillonDrift.Play.GameEvent.DevKeys = r.DevKeys;
        Input.Source = Next;
        // The life timer as it ran into the attempt, once the profile of the fresh world is made
        // (before the level takes its life: first in line, as the recording took it before).
        SceneManager.sceneLoaded += scene => { if (scene.name == SceneNames.GameScene && S.record is { } rec && !S.carriedApplied) { S.carriedApplied = true; LifeTimerState.Apply(rec.Carried); } };
        // Only where someone watches: the headless run is the recorded one, object for object.
        if (HeadlessHost.Current is null)
            SceneManager.sceneLoaded += scene => { if (scene.name == SceneNames.GameScene && Active) ReplayBadge.Show(); };
    }

    /// <summary>The play scene starts loading: the attempt's seed and wall clock, as when it was recorded.</summary>
    internal static void BeginAttempt()
    {
        var r = S.record!;
        GameRandom.Reset(r.AttemptSeed);
        // Boosts bought before a restart are still on when the level builds.
        QuillonDrift.Mechanics.BoostVariables.ApplyFrom(r.Carried);
        if (r.WallOffset is { } offset && r.Wall.Kind != DateTimeKind.Utc && TimeZoneInfo.Local.GetUtcOffset(r.Wall) != offset)
        {
            // Recorded in another time zone: the same moments (the life timer counts from the stored
            // time of exit), read in this zone and written in the recording's, as they were then.
            var instant = new DateTime(r.Wall.Ticks, DateTimeKind.Utc) - offset;
            double clock = r.Start.Clock;
            WallClock.Source = () => (instant + TimeSpan.FromSeconds(Time.time - clock)).ToLocalTime();
            WallClock.FormatOffset = offset;
            return;
        }
        ReplayRecorder.PinWallClock(r.Wall, r.Start.Clock);
    }

    private static InputFrame Next(InputFrame real)
    {
        var s = S;
        var f = s.frame;
        // The back key stops watching (the tape's own keys are the recording's).
        if (HeadlessHost.Current is null) Controls(s, real);
        if (s.tape is { Done: false } tape)
        {
            tape.Next(f);
            bool waiting = !f.PrimaryHeld && Autoplay.ReadyToShoot();
            if (HostBase.Active is { } host)
                host.StepsPerFrame = Pace(s.speed, s.skipping, waiting, tape.FramesToNextChange * (s.record?.Step ?? 1f / 60f));
        }
        else
        {
            f.PrimaryPressed = f.PrimaryReleased = false;
            f.KeysPressed.Clear(); f.KeysReleased.Clear(); f.Touches.Clear();
            f.TypedText = "";
            f.ScrollDelta = 0f;
            f.PadPressed = PadButton.None;
            s.heldFrames++;
            // The hold at the end is shown as it is.
            if (HostBase.Active is { } host) host.StepsPerFrame = 1;
        }
        if (Finished && !s.endCalled && s.onEnd is { } end)
        {
            s.endCalled = true;
            HostBase.Active?.AfterFrame(end);
        }
        return f;
    }

    /// <summary>The watcher's own keys (the tape's keys are the recording's): Escape stops, 1 2 4 pick the speed, Right skips to the next shot.</summary>
    private static void Controls(State s, InputFrame real)
    {
        if (real.KeysPressed.Contains(KeyCode.Escape) || (real.PadPressed & PadButton.B) != 0) s.stopped = true;
        if (real.KeysPressed.Contains(KeyCode.Alpha1)) s.speed = 1;
        if (real.KeysPressed.Contains(KeyCode.Alpha2)) s.speed = 2;
        if (real.KeysPressed.Contains(KeyCode.Alpha4)) s.speed = 4;
        if (real.KeysPressed.Contains(KeyCode.Right)) s.skipping = true;
    }

    /// <summary>
    /// Watches the attempt just made (the result menus' "Watch again"): the attempt is saved,
    /// the world starts afresh and plays it, then starts afresh again on the map with the
    /// player's own data. False when there is nothing to watch.
    /// </summary>
    public static bool WatchAgain()
    {
        var host = HostBase.Active;
        var config = GameApp.LastConfig;
        // A replay ends with the click that asked for it: played back, that click watches nothing.
        if (host is null || config is null || Active) return false;
        var record = ReplayRecorder.FinishAttempt() ?? ReplayRecorder.Last;
        if (record is null) return false;
        SetAsideAndPlay(host, config, record, LevelsDirFor(record, config.LevelsDir), SceneNames.MapScene);
        return true;
    }

    /// <summary>
    /// Watches a replay picked in the menus (one of the player's attempts, or a file brought in),
    /// as "Watch again" does, then starts afresh on <paramref name="back"/> with the player's own
    /// data. It plays on the run's own levels: the folder named inside a file is not trusted.
    /// False when nothing can be watched now.
    /// </summary>
    public static bool Watch(ReplayRecord record, string back)
    {
        var host = HostBase.Active;
        var config = GameApp.LastConfig;
        if (host is null || config is null || Active) return false;
        SetAsideAndPlay(host, config, record, config.LevelsDir, back);
        return true;
    }

    /// <summary>After this frame: the world starts afresh and plays <paramref name="record"/>, then afresh again on <paramref name="back"/>.</summary>
    private static void SetAsideAndPlay(HostBase host, GameConfig config, ReplayRecord record, string? levelsDir, string back)
    {
        // The player's own data is safe on disk before the world is set aside.
        PlayerPrefs.Save();
        host.AfterFrame(() =>
        {
            var own = PlayerPrefs.Store;
            host.Restart(record.AttemptSeed);
            own.Dispose();
            if (!Play(host, record, config, levelsDir, () => BackTo(host, config, back)))
                BackTo(host, config, back);
        });
    }

    /// <summary>Plays <paramref name="record"/> in <paramref name="host"/>, freshly restarted; false (with a warning) when its level has changed.</summary>
    private static bool Play(HostBase host, ReplayRecord record, GameConfig config, string? levelsDir, Action onEnd)
    {
        GameApp.Setup(config with
        {
            DataDir = null,
            LevelsDir = levelsDir,
            Scene = SceneNames.GameScene,
            KeepStoredLevel = true,
        });
        GameApp.LastConfig = config;
        if (CheckLevel(record) is { } problem)
        {
            Log.Warning($"Watch again: {problem}.");
            return false;
        }
        Prepare(record, onEnd);
        host.Boot(() => { }, SceneNames.GameScene);
        return true;
    }

    private static void BackTo(HostBase host, GameConfig config, string scene)
    {
        host.Restart(Environment.TickCount & 0x7FFFFFFF);
        GameApp.Setup(config with { Scene = scene, KeepStoredLevel = false });
        if (HeadlessHost.Current is not null) WallClock.FollowGameClock(PlayerPrefs.GetString(StoredKeys.DateOfExit));
        host.Boot(() => { }, scene);
    }
}
