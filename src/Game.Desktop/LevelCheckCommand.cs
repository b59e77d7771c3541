using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Solver;

namespace QuillonDrift.Desktop;

/// <summary>
/// The level check: every level of a folder played by the solver on several seeds. The game
/// keeps process-wide state, so each game runs in a process of its own (this program again,
/// with --solve), as many at once as the machine has cores.
/// </summary>
public static class LevelCheckCommand
{
    /// <summary>Exit status when a level of the folder is unwinnable, stuck, broken or missing.</summary>
    public const int Failing = 6;

    /// <summary>--solve N: one game, its result as one line of JSON on standard output.</summary>
    public static int Solve(Options o)
    {
        Log.Sink = o.Verbose ? Log.ConsoleSink(true) : null;
        SolverResult r;
        try
        {
            r = SolverRun.Play(o.Solve!.Value, o.Seed, o.LevelsDir, unlimited: o.Unlimited, player: PlayerModel.Named(o.Player));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Runner.Fail($"the game data could not be read: {e.Message}");
            return Runner.BadLevel;
        }
        Console.WriteLine(JsonSerializer.Serialize(r, PlainJson.Default.SolverResult));
        if (r.Error is null) return Runner.Ok;
        Runner.Fail($"level {r.Level} could not be played: {r.Error}");
        return Runner.BadLevel;
    }

    public static int Run(Options o, TextWriter output)
    {
        string dir = Path.GetFullPath(o.CheckLevels ?? LevelData.DefaultLevelsDirectory);
        if (!Directory.Exists(dir))
        {
            Runner.Fail($"no level folder {dir}");
            return Runner.BadLevel;
        }
        var levels = LevelCheck.LevelsIn(dir);
        if (levels.Count == 0)
        {
            Runner.Fail($"no level files in {dir}");
            return Runner.BadLevel;
        }
        var seeds = Enumerable.Range(o.CheckSeedFrom, o.CheckSeeds).ToArray();
        // Tuning needs both players: the limit comes from their win rates.
        var players = o.Tune || o.Player == "both" ? new[] { PlayerModel.Skilled.Name, PlayerModel.Casual.Name } : new[] { o.Player };
        int jobs = o.CheckJobs > 0 ? o.CheckJobs : Environment.ProcessorCount;
        output.WriteLine($"Checking {levels.Count} levels of {Printable.Escape(dir)}, seeds {seeds[0]}..{seeds[^1]}, {string.Join(" and ", players)}"
            + $"{(o.Tune ? ", without limits to tune them" : "")}:");

        var games = PlayAll(levels, seeds, dir, o.Tune, players, jobs);
        if (!o.Tune) RetryLost(games, dir, jobs);
        if (o.Tune)
        {
            foreach (int n in levels)
            {
                var tune = LevelTuning.Suggest(n, levels[^1], Of(games[n], PlayerModel.Skilled.Name), Of(games[n], PlayerModel.Casual.Name));
                if (tune is null) continue;
                var path = Path.Combine(dir, n.ToString(CultureInfo.InvariantCulture));
                File.WriteAllText(path, LevelTuning.Apply(File.ReadAllText(path), tune));
            }
            // The check that counts comes after, on seeds the tuning never saw (--seed-from).
            output.WriteLine("Limits and stars rewritten from these games (played without a limit):");
        }
        var rows = new List<LevelCheckRow>();
        // A gap in the numbering is a missing level: the map would lead the player into nothing.
        for (int n = 1; n <= levels[^1]; n++)
            rows.Add(levels.Contains(n) ? LevelCheck.Summarise(n, games[n], levels[^1]) : LevelCheck.Summarise(n, Array.Empty<SolverResult>()));

        // Every level looks like itself: no two share an outline.
        var shared = LevelCheck.SharedOutlines(dir);
        rows = rows.Select(r => LevelCheck.WithOutline(r, shared)).ToList();
        output.Write(LevelCheck.Table(rows));
        // The casual player's curve is judged over the set, and only on enough seeds to tell it from chance.
        var curve = LevelCheck.Curve(rows);
        bool judgeCurve = !o.Tune && players.Contains(PlayerModel.Casual.Name) && seeds.Length >= CurveCheck.MinGames;
        // Tuning games are played without a limit: no curve to judge in them.
        if (!o.Tune && players.Contains(PlayerModel.Casual.Name))
            output.WriteLine(judgeCurve ? curve.Summary : $"{curve.Summary} (not judged on fewer than {CurveCheck.MinGames} seeds)");
        if (o.CheckCsv is { } csv) Write(csv, LevelCheck.Csv(rows));
        if (o.CheckGames is { } list) Write(list, LevelCheck.GameList(games.Values.SelectMany(g => g)));
        var failing = rows.Where(r => !r.Ok).Select(r => r.Level.ToString(CultureInfo.InvariantCulture)).ToList();
        bool offCurve = judgeCurve && !curve.Ok;
        if (failing.Count == 0 && !offCurve) return Runner.Ok;
        if (failing.Count > 0)
            Runner.Fail($"{failing.Count} of {rows.Count} levels of {dir} failed the check (level {string.Join(", ", failing)}); see the table above");
        if (offCurve) Runner.Fail("the casual player's wins are off the designed curve; see the line under the table");
        return Failing;
    }

    /// <summary>
    /// Plays every skilled game lost within its limit again without one: a seed won with more shots
    /// is a tight limit, a seed lost even so is a board that cannot be won.
    /// </summary>
    public static void RetryLost(Dictionary<int, List<SolverResult>> games, string dir, int jobs)
    {
        var lost = games.SelectMany(kv => kv.Value.Select((g, i) => (level: kv.Key, index: i, game: g)))
            .Where(x => x.game.Player == PlayerModel.Skilled.Name && x.game.Error is null && x.game.Faults.Count == 0 && !x.game.Won)
            .ToList();
        var again = new SolverResult[lost.Count];
        Parallel.For(0, lost.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs > 0 ? jobs : Environment.ProcessorCount },
            i => again[i] = PlayInWorker(lost[i].level, lost[i].game.Seed, dir, unlimited: true, PlayerModel.Skilled.Name));
        for (int i = 0; i < lost.Count; i++)
            games[lost[i].level][lost[i].index] = lost[i].game with { WonWithoutLimit = again[i].Won && again[i].Faults.Count == 0 };
    }

    private static void Write(string path, string text)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private static List<SolverResult> Of(List<SolverResult> games, string player) => games.Where(g => g.Player == player).ToList();

    /// <summary>Every (level, seed, player) game, in worker processes (<paramref name="jobs"/> at once), grouped by level in seed order.</summary>
    public static Dictionary<int, List<SolverResult>> PlayAll(IReadOnlyList<int> levels, IReadOnlyList<int> seeds, string dir, bool unlimited,
        IReadOnlyList<string>? players = null, int jobs = 0)
    {
        players ??= new[] { PlayerModel.Skilled.Name };
        var work = levels.SelectMany(l => players.SelectMany(p => seeds.Select(s => (level: l, seed: s, player: p)))).ToList();
        var results = new SolverResult[work.Count];
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs > 0 ? jobs : Environment.ProcessorCount },
            i => results[i] = PlayInWorker(work[i].level, work[i].seed, dir, unlimited, work[i].player));
        var byLevel = levels.ToDictionary(l => l, _ => new List<SolverResult>());
        for (int i = 0; i < work.Count; i++) byLevel[work[i].level].Add(results[i]);
        return byLevel;
    }

    /// <summary>How to start this program again: its own launcher, or the dotnet host with its assembly.</summary>
    public static (string file, List<string> prefix) SelfCommand()
    {
        // Started through its own launcher: that again. A single-file build runs from a folder of
        // unpacked files (AppContext.BaseDirectory) that holds no launcher of its own.
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "quillon-drift")
            return (self, new List<string>());
        var launcher = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "quillon-drift.exe" : "quillon-drift");
        if (File.Exists(launcher)) return (launcher, new List<string>());
        var assembly = Path.Combine(AppContext.BaseDirectory, "quillon-drift.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
            host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        return (host, new List<string> { assembly });
    }

    /// <summary>Bound on one worker's wall time: a game that takes longer counts as stuck.</summary>
    public static readonly TimeSpan WorkerLimit = TimeSpan.FromMinutes(3);

    public static SolverResult PlayInWorker(int level, int seed, string dir, bool unlimited, string player = "skilled")
    {
        var (file, prefix) = SelfCommand();
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in prefix) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--solve", level.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--levels-dir", dir })
            psi.ArgumentList.Add(a);
        if (unlimited) psi.ArgumentList.Add("--unlimited");
        psi.ArgumentList.Add("--player");
        psi.ArgumentList.Add(player);

        string error;
        string stdout = "", stderr = "";
        try
        {
            using var p = Process.Start(psi) ?? throw new IOException("the worker did not start");
            var outTask = p.StandardOutput.ReadToEndAsync();
            var errTask = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(WorkerLimit))
            {
                p.Kill(entireProcessTree: true);
                return Worker(level, seed, $"the game did not end within {WorkerLimit.TotalMinutes:0} minutes", stuck: true, player);
            }
            stdout = outTask.Result;
            stderr = errTask.Result;
            var line = stdout.Split('\n').LastOrDefault(l => l.TrimStart().StartsWith('{'));
            if (line is not null && JsonSerializer.Deserialize(line, PlainJson.Default.SolverResult) is { } r) return r;
            error = ($"the worker exited {p.ExitCode} without a result: {FirstLine(stderr)}");
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or JsonException or InvalidOperationException)
        {
            error = $"the worker failed: {e.Message}";
        }
        return Worker(level, seed, error, stuck: false, player);
    }

    private static string FirstLine(string s) =>
        s.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "(nothing on standard error)";

    private static SolverResult Worker(int level, int seed, string why, bool stuck, string player) =>
        new(level, seed, default, 0, 0, 0, 0, 0, 0, 0, 0, 0, -1, -1, 0f, stuck ? new[] { why } : Array.Empty<string>())
        {
            Error = stuck ? null : why,
            Player = player,
        };
}
