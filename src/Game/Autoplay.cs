using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift;

/// <summary>Scripted play on the headless host: fire shots at world points and report the outcome.</summary>
public static class Autoplay
{
    public const float SettleLimit = 30f;

    private static GameState State => mainscript.GetCurrentGameStatus();

    /// <summary>True when the launcher holds a bubble that can be fired.</summary>
    public static bool ReadyToShoot() => mainscript.Instance?.Launcher.LauncherSettled() ?? false;

    private static bool Finished(GameState s) =>
        s is GameState.WinMenu or GameState.PreFailed or GameState.GameOver or GameState.WinProccess or GameState.WinBanner or GameState.OutOfMoves;

    /// <summary>Fires every shot in turn; false when play never became ready for one.</summary>
    public static bool Play(HeadlessHost host, IReadOnlyList<Vector2> shots, float waitPerShot = 30f)
    {
        foreach (var p in shots)
        {
            if (!host.RunUntil(() => ReadyToShoot() || Finished(State), waitPerShot) || Finished(State))
            {
                // The level ended (or play never came back) before this shot: report where it settles.
                Settle(host);
                return false;
            }
            host.PointerDownWorld(p);
            host.Step(3);
            host.PointerUpWorld(p);
            host.Step();
            host.RunUntil(() => State != GameState.BlockedGame, waitPerShot);
        }
        Settle(host);
        return true;
    }

    /// <summary>Runs until nothing is in flight and the state has stayed the same for a second, at most 30 s.</summary>
    public static void Settle(HeadlessHost host)
    {
        if (SceneManager.GetActiveScene().name != SceneNames.GameScene) { SettleScene(host); return; }
        float end = Time.time + SettleLimit;
        var last = State;
        float since = Time.time;
        while (Time.time < end)
        {
            host.Step();
            var s = State;
            if (s != last) { last = s; since = Time.time; }
            bool calm = s is GameState.Playing or GameState.WinMenu or GameState.PreFailed or GameState.GameOver;
            if (calm && Time.time - since >= 1f && (s != GameState.Playing || ReadyToShoot())) return;
        }
    }

    /// <summary>Outside play: until the map's hero has walked on (or a scene change has happened), at most 30 s, then a second more.</summary>
    private static void SettleScene(HeadlessHost host)
    {
        float end = Time.time + SettleLimit;
        host.Step();
        while (Time.time < end)
        {
            var map = QuillonDrift.Progress.LevelsMap.Instance;
            bool busy = SceneManager.HasPendingLoad || map is { Opening: true } || map?.WaypointsMover is { IsRunning: true };
            if (!busy) break;
            host.Step();
        }
        if (SceneManager.GetActiveScene().name == SceneNames.GameScene) { Settle(host); return; }
        host.RunSeconds(1f);
    }

    public static GameStateReport Report(int seed)
    {
        var cells = new List<CellState>();
        var cb = creatorBall.Instance;
        if (cb is not null)
            foreach (var sq in cb.squares)
            {
                var b = sq.Busy;
                if (b is null || b.Destroyed || b.falling) continue;
                cells.Add(new CellState(sq.row, sq.col, b.color.ToString(), b.itemType.ToString()));
            }
        return new GameStateReport(
            State.ToString(),
            mainscript.Score,
            mainscript.Instance?.Scoring.stars ?? 0,
            (int)LevelData.LimitAmount,
            SafeTarget(() => LevelData.GetTargetCount()),
            SafeTarget(() => LevelData.GetTotalTargetCount()),
            cells,
            PlayerPrefs.Snapshot(),
            mainscript.currentLevel,
            seed,
            QuillonDrift.Mechanics.PowerupState.Capture(),
            QuillonDrift.UI.MenuManager.VisiblePanels())
        {
            scene = SceneManager.GetActiveScene().name,
            lives = QuillonDrift.Progress.InitScript.Lifes,
            gems = QuillonDrift.Progress.InitScript.Gems,
            openLevel = PlayerPrefs.GetInt(QuillonDrift.Progress.StoredKeys.OpenLevel),
            language = QuillonDrift.Localization.Lang.Current,
            levels = MapLevels(),
            editor = QuillonDrift.Editor.EditorScreen.Report(),
            focus = QuillonDrift.UI.PadFocus.Current?.FocusName,
        };
    }

    private static IReadOnlyList<MapLevelState>? MapLevels()
    {
        var map = QuillonDrift.Progress.LevelsMap.Instance;
        if (map is null || SceneManager.GetActiveScene().name != SceneNames.MapScene) return null;
        return map.MapLevels.Select(l => new MapLevelState(l.Number, l.StarsCount, l.IsLocked)).ToList();
    }

    private static int SafeTarget(Func<int> f)
    {
        try { return f(); } catch (Exception) { return 0; }
    }

    public static string ToJson(GameStateReport report) => JsonSerializer.Serialize(report, StateJson.Default.GameStateReport);
}
