/*
 * Fires shots on the first starter level without a window and checks where they land and whether a
 * run can be repeated. One test drives a TestGame through its host: wait until ready, press, hold,
 * read DrawLine.Aim, release, then compare the resting place with what was read. The other goes
 * through CommandLine and Runner twice with the same seed and compares the state files as text.
 */
using System.Numerics;
using QuillonDrift.Desktop;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Shooting;

public class HeadlessShootTests
{
    private static readonly Vector2[] StarterShots = { new(0f, 2f), new(-0.7f, 2f), new(0.7f, 2f), new(0.2f, 1f) };

    [Fact]
    public void Shots_on_the_first_starter_level_land_in_the_cell_the_aim_line_predicted()
    {
        using var game = TestGame.Shipped(1, seed: 11);
        var host = game.Host;
        var ready = game.RunUntilReady(15f);
        Assert.True(ready.Met, ready.Why);

        int landed = 0;
        foreach (var p in StarterShots)
        {
            // Running out of shots early is no failure here; the count after the loop only demands
            // that one shot got through.
            if (!host.RunUntil(Autoplay.ReadyToShoot, 30f)) break;
            var ms = mainscript.Instance!;
            var shot = ms.Launcher.lauchingBall!;
            // The same press, hold and release as the command line's shots.
            host.PointerDownWorld(p);
            host.Step(3);
            // Kept before the release, because working out the line again puts a new record in
            // DrawLine.Aim.
            var predicted = DrawLine.Aim.Target;
            // Once a burst opens a lane to the top, the line ends on the top wall instead of a bubble.
            bool onBubble = DrawLine.Aim.Main.OnBall is not null;
            if (onBubble) Assert.NotEqual(Vector3.Zero, predicted);
            else Assert.NotNull(DrawLine.Aim.Main.TopCell);
            host.PointerUpWorld(p);
            host.Step();
            Assert.True(shot.setTarget, $"shot at {p} did not fly");
            // A shot that bursts on landing is gone, so both endings count, and the place is
            // compared only if it is still alive.
            Assert.True(host.RunUntil(() => !shot.IsAlive || shot.gameObject.layer == Layers.Ball, 5f));
            if (shot.IsAlive && onBubble) Assert.Equal(predicted, shot.gameObject.position);
            else if (shot.IsAlive)
                Assert.Contains(QuillonDrift.Grid.creatorBall.Instance!.squares, s => s.row == 0 && s.Busy == shot);
            landed++;
            host.RunUntil(() => mainscript.GetCurrentGameStatus() != GameState.BlockedGame, 30f);
            if (mainscript.GetCurrentGameStatus() != GameState.Playing) break;
        }
        Assert.True(landed >= 1);
    }

    [Fact]
    public void The_same_command_line_run_twice_writes_the_same_state()
    {
        // Static state: a directory set by another test would otherwise carry over into these
        // runs.
        LevelData.LevelsDirectory = null;
        string Run()
        {
            // A fresh directory per run keeps the second from starting on data saved by the first.
            var root = Path.Combine(Path.GetTempPath(), "qd-run-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(root);
            try
            {
                var o = CommandLine.Parse(new[]
                {
                    "--headless", "--level", "1", "--seed", "5", "--data-dir", Path.Combine(root, "data"),
                    "--shoot", "0,2", "--shoot", "-0.7,2", "--state-out", Path.Combine(root, "state.json"),
                });
                Assert.Equal(Runner.Ok, Runner.RunHeadless(o));
                return File.ReadAllText(Path.Combine(root, "state.json"));
            }
            finally
            {
                try { Directory.Delete(root, recursive: true); } catch (IOException) { }
            }
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        // Two runs that fired nothing would also be equal, so the content is checked too.
        using var doc = System.Text.Json.JsonDocument.Parse(first);
        // At least the first shot was fired and settled on the board.
        Assert.True(doc.RootElement.GetProperty("movesLeft").GetInt32() < 30);
        Assert.True(doc.RootElement.GetProperty("cells").GetArrayLength() > 0);
    }
}
