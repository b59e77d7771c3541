using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Solver;

/// <summary>One solver game of one level on a fresh headless host.</summary>
public static class SolverRun
{
    /// <summary>Seconds the level may take from the scene start until the first shot can be fired.</summary>
    public const float StartLimit = 15f;

    /// <summary>Shots the solver may take at most (and all it gets when measuring a level).</summary>
    public const int UnlimitedShots = 150;

    /// <summary>
    /// Plays <paramref name="level"/> with <paramref name="seed"/>, the player's data kept in memory.
    /// A level that cannot be read or never gets ready comes back with <see cref="SolverResult.Error"/> set.
    /// </summary>
    /// <param name="unlimited">Play with shots to spare and the first star at the first points, to measure
    /// what the level needs rather than whether its own numbers allow it.</param>
    public static SolverResult Play(int level, int seed, string? levelsDir = null, Random? wander = null, bool unlimited = false, PlayerModel? player = null)
    {
        using var host = new HeadlessHost(seed);
        GameApp.Setup(new GameConfig { Level = level, LevelsDir = levelsDir });
        if (!LevelData.LoadDataFromLocal(level))
            return Failed(level, seed, LevelData.LastError?.Message ?? $"level {level} could not be read", player);
        // What hangs by nothing in the file drops on the first shot, whatever the player does.
        var loose = LevelData.LooseCells();
        string layout = loose.Count > 0 ? LevelData.LooseText(loose) : "";
        host.Boot(() => { }, SceneNames.GameScene);
        if (!host.RunUntil(Autoplay.ReadyToShoot, StartLimit))
            return Failed(level, seed, $"never ready to shoot (state {mainscript.GetCurrentGameStatus()})", player);
        if (unlimited)
        {
            LevelData.SetUnlimited(UnlimitedShots);
            LevelData.star1 = 1;
        }
        return new LevelSolver(host) { Wander = wander, Model = player ?? PlayerModel.Skilled }.Play(level, seed, maxShots: UnlimitedShots) with { Loose = layout };
    }

    private static SolverResult Failed(int level, int seed, string error, PlayerModel? player = null) =>
        new(level, seed, mainscript.GetCurrentGameStatus(), 0, (int)LevelData.LimitAmount, 0, 0,
            LevelData.star1, LevelData.star2, LevelData.star3, 0, 0, -1, -1, 0f, Array.Empty<string>())
        {
            Error = error,
            Goal = LevelData.GetTarget().ToString(),
            Colours = LevelData.colorsDict.Count,
            Player = (player ?? PlayerModel.Skilled).Name,
        };
}
