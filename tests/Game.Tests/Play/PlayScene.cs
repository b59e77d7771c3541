using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>
/// The play scene tests' view of a <see cref="TestGame"/>: the scene objects by name and the
/// bubbles on the board. Records every announced state and the turns that ended.
/// </summary>
public sealed class PlayScene : IDisposable
{
    public readonly TestGame Game;
    public HeadlessHost Host => Game.Host;
    public string Dir => Game.Dir!;
    public int LevelNumber => Game.LevelNumber;
    public List<GameState> Statuses => Game.Statuses;
    public int NextTurns => Game.NextTurns;

    public PlayScene(string levelText, int level = 1, int seed = 7, bool dev = false, Action? beforeBoot = null) =>
        Game = new TestGame(levelText, level, seed, dev, beforeBoot);

    /// <summary>A level file: header and map rows (11 catalogue indices each).</summary>
    public static string Level(int mode, int shots, string stars, params string[] rows) =>
        new Board { Mode = mode, Shots = shots, Stars = stars, Rows = rows }.Text;

    public static GameEvent Events => GameEvent.Instance!;
    public static mainscript Main => mainscript.Instance!;
    public static creatorBall Grid => creatorBall.Instance!;
    public static GameState State => mainscript.GetCurrentGameStatus();
    public static GameObject Meshes => GameObject.Find(SceneNames.Meshes)!;
    public static GameObject BallParent => GameObject.Find(SceneNames.Balls)!;

    public static Square Slot(string name) => GameObject.Find(name)!.GetComponent<Square>()!;

    /// <summary>Runs until play has started and the grid has settled (the launcher is ready).</summary>
    public void RunUntilReady(float max = 10f)
    {
        var stop = Game.RunUntilReady(max);
        Assert.True(stop.Met, stop.Why);
    }

    public void RunUntilPlaying(float max = 5f) => Game.MustReach(() => State == GameState.Playing, max, "playing");

    /// <summary>Bubbles on the board (children of "-Ball").</summary>
    public static List<Ball> BoardBalls() =>
        BallParent.Children.Where(c => c.IsAlive).Select(c => c.GetComponent<Ball>()).OfType<Ball>().ToList();

    /// <summary>A grid bubble of the colour at a world position, as a shot would leave it.</summary>
    public static Ball PlaceBall(System.Numerics.Vector3 world, ItemColor color) =>
        Grid.createBall(world, color, false, 3, null);

    public void Dispose() => Game.Dispose();
}
