/*
 * Greedy search for a shot list that wins a level. Each of up to 30 steps tries the candidate aim
 * points one by one, replaying the shots kept so far plus that candidate in a new host with the
 * same seed, and keeps the best-scoring one. The arguments are the level and the seed. The run
 * ends on a final state or when no candidate plays through, then prints the shots as --shoot
 * options.
 */
using QuillonDrift;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using System.Numerics;

int level = int.Parse(args[0]); int seed = int.Parse(args[1]);
var shots = new List<Vector2>();
(GameStateReport r, bool ok) Run(List<Vector2> s)
{
    using var host = new HeadlessHost(seed);
    Log.Sink = _ => { };
    GameApp.Setup(new GameConfig { Level = level });
    host.Boot(() => { }, SceneNames.GameScene);
    bool ok = Autoplay.Play(host, s);
    return (Autoplay.Report(seed), ok);
}
var cands = new List<Vector2>();
for (float x = -3.3f; x <= 3.31f; x += 0.33f) foreach (var y in new[] { 1.5f, 3f }) cands.Add(new Vector2(MathF.Round(x, 2), y));
for (int step = 0; step < 30; step++)
{
    GameStateReport best = null; Vector2 bp = default; double bs = double.MinValue;
    foreach (var c in cands)
    {
        var t = new List<Vector2>(shots) { c };
        var (r, ok) = Run(t);
        if (!ok) continue;
        // One target weighs as much as 10000 points of score or 5000 fewer cells, and a win adds a
        // million.
        double sc = r.targetCount * 10000 + r.score - r.cells.Count * 2 + (r.state == "WinMenu" ? 1e6 : 0);
        if (sc > bs) { bs = sc; best = r; bp = c; }
    }
    if (best == null) { Console.WriteLine("no move"); break; }
    shots.Add(bp);
    Console.WriteLine($"{step}: {bp.X},{bp.Y} state={best.state} score={best.score} stars={best.stars} target={best.targetCount}/{best.targetTotal} moves={best.movesLeft} cells={best.cells.Count}");
    Console.Out.Flush();
    if (best.state is "WinMenu" or "PreFailed" or "GameOver" or "WinProccess") break;
}
Console.WriteLine(string.Join(" ", shots.Select(s => $"--shoot {s.X},{s.Y}")));
