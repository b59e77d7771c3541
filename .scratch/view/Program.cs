/*
 * Opens a window on level 1, sets off two bursts at fixed times and saves frames of them as
 * numbered PNGs in the folder given as first argument. The first burst starts once game time
 * passes 2.5 s and the second 4.5 s after it, each skipped if its square holds no ball. Capture
 * begins at 2.4 s, so the board before the burst is seen too.
 */
using QuillonDrift;
using QuillonDrift.Engine;
using QuillonDrift.Engine.RaylibHost;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using System.Numerics;

var outDir = args[0];
Directory.CreateDirectory(outDir);
using var host = new RaylibHost(7);
GameApp.Setup(new GameConfig { Level = 1 });
host.Boot(() => { }, SceneNames.GameScene);
int shot = 0; bool triggered = false, triggered2 = false; float t0 = 0;
Ball? At(int r, int c) { var p = creatorBall.Instance!.GetSquare(r, c).gameObject.position; foreach (var col in Physics2D.OverlapCircleAll(new Vector2(p.X, p.Y), 0.1f, Layers.BallMask)) if (col.gameObject.GetComponent<Ball>() is { } b) return b; return null; }
host.Run(() =>
{
    if (!triggered && Time.time > 2.5f) { triggered = true; t0 = Time.time; At(0, 3)?.DestroyMatchColors(); }
    if (triggered && !triggered2 && Time.time > t0 + 4.5f) { triggered2 = true; At(0, 6)?.DestroyMatchColors(); }
    if (Time.time > 2.4f && Time.frameCount % 6 == 0 && shot < 70) host.RequestScreenshot(Path.Combine(outDir, $"f{shot++:D3}.png"));
    return Time.time < 14f;
});
