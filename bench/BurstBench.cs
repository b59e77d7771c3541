using System.Text;
using BenchmarkDotNet.Attributes;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Bench;

/// <summary>
/// The play scene on a full board of 70 rows (770 bubbles): the floating check over the whole
/// board, and one frame while a group of 60 bubbles bursts (one a frame, with its effects,
/// score numbers and neighbour look-ups).
/// </summary>
public static class FullBoard
{
    public const int Rows = 70;
    public const int GroupSize = 60;

    /// <summary>Writes the level (a 60-bubble blue block in rows 20-25, stripes of three other colours elsewhere) and returns its folder.</summary>
    public static string WriteLevel()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qd-bench-burst");
        Directory.CreateDirectory(dir);
        var sb = new StringBuilder();
        sb.Append($"MODE 2\nSIZE 11/{Rows}\nLIMIT 0/30\nCOLOR LIMIT 4\nSTARS 100000/200000/300000\nPOWERUPS 0/0/0/0\n");
        int blue = 0;
        for (int r = 0; r < Rows; r++)
        {
            var row = new int[11];
            for (int c = 0; c < 11; c++)
            {
                bool inBlock = r >= 20 && blue < GroupSize && c < 10;
                if (inBlock) { row[c] = 1; blue++; }
                else row[c] = 3 + (r + c) % 3; // red, violet, yellow: no long runs of one colour
            }
            if (r == 0) row[10] = 11; // a character keeps it a rescue level
            sb.AppendLine(string.Join(" ", row));
        }
        File.WriteAllText(Path.Combine(dir, "1"), sb.ToString());
        return dir;
    }

    public static HeadlessHost Boot(string dir)
    {
        var host = new HeadlessHost(seed: 3);
        GameApp.Setup(new GameConfig { Level = 1, LevelsDir = dir });
        host.Boot(() => { }, SceneNames.GameScene);
        host.RunUntil(() => mainscript.GetCurrentGameStatus() == GameState.Playing && creatorBall.Instance?.levelMoving == false, 30f);
        host.RunSeconds(0.5f);
        return host;
    }

    public static Ball? FirstBlue() =>
        GameObject.FindGameObjectsWithTag(Tags.Ball).Select(g => g.GetComponent<Ball>())
            .FirstOrDefault(b => b is not null && b.gameObject.layer == Layers.Ball && b.color == ItemColor.BLUE && b.itemType == ItemTypes.Simple);
}

[MemoryDiagnoser]
public class FloatingCheckBench
{
    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup() => host = FullBoard.Boot(FullBoard.WriteLevel());

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>Relink every bubble and search the whole board for loose groups (none here: all stay).</summary>
    [Benchmark]
    public int FloatingCheck()
    {
        var ms = mainscript.Instance!;
        ms.Sweep.DropLooseBalls();
        return ms.Sweep.arraycounter;
    }
}

[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class BurstFrameBench
{
    private string dir = "";
    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup() => dir = FullBoard.WriteLevel();

    /// <summary>A fresh board, the burst started and 20 bubbles already popped: the frame measured is mid-burst.</summary>
    [IterationSetup]
    public void StartBurst()
    {
        host?.Dispose();
        host = FullBoard.Boot(dir);
        FullBoard.FirstBlue()!.checkNearestColor(null);
        var ms = mainscript.Instance!;
        if (ms.Scoring.mDestroyBallsCount != FullBoard.GroupSize)
            throw new InvalidOperationException($"The burst group holds {ms.Scoring.mDestroyBallsCount} bubbles, not {FullBoard.GroupSize}.");
        host.Step(20);
    }

    [Benchmark]
    public void OneFrameDuringBurst() => host!.Step();

    [GlobalCleanup]
    public void End() => host?.Dispose();
}
