/*
 * Runs the same play with a comfort setting off and on and compares what differs. Settings are
 * changed through Comfort in a running game, or written to PlayerPrefs before boot where the scene
 * has to start with them. Most motion tests expect movement when the setting is off as well as
 * stillness when it is on, so a scene that never moves would fail them. The last test plays an
 * attempt with both settings on, then replays its recording from the command line and compares the
 * final state as text.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Replays;
using QuillonDrift.UI;
using static QuillonDrift.Game.Tests.Shooting.ShotGame;

namespace QuillonDrift.Game.Tests.Keys;

/// <summary>The comfort settings: the hold-free aim, reduced motion, and replays that stay exact with them on.</summary>
public class ComfortTests : IDisposable
{
    /// <summary>
    /// One colour is in play, so the launcher bubble matches the three on the board and a single
    /// shot can win.
    /// </summary>
    private static readonly string Corner = new Board { Mode = 0, Colors = 1, Shots = 5, Stars = "10/20/30", Rows = new[] { "1 1 1 0 0 0 0 0 0 0 0", "0 0 0 0 0 0 0 0 0 0 0" } }.Text;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder, created in the
    /// constructor and removed in Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-comfort-" + Guid.NewGuid().ToString("N"));

    public ComfortTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still in use must not fail a test that has otherwise passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The eight extra frames give a shot time to launch before the caller checks for it.
    /// </summary>
    private static void Tap(HeadlessHost host, Vector2 world)
    {
        host.TapWorld(world, 1);
        host.Step(8);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_hold_free_aim_a_tap_aims_and_a_second_tap_on_the_spot_shoots(bool holdFree)
    {
        using var g = new Shooting.ShotGame(Corner);
        if (holdFree) Comfort.SetHoldFreeAim(true);
        var host = g.Host;
        var aim = KeyAim.Current!;
        var shot = g.Launcher;
        var away = PointerTowards(new Vector2(3f, 4f));
        Tap(host, away);
        // Without the setting a tap is a press and a release: the shot goes at once.
        Assert.Equal(!holdFree, shot.launched);
        // Without the setting the bubble is already gone, so there is no held aim left to test.
        if (!holdFree) return;

        Assert.True(aim.active, "the tap holds the aim");
        Assert.True(g.Aim.lines[0]!.enabled, "the aim line stays up after the tap");
        // Another spot aims again; the spot tapped twice shoots there.
        var target = PointerTowards(g.CellPos(0, 1) + new Vector2(0, -0.67f));
        Tap(host, target);
        Assert.False(shot.launched);
        var d = target - LauncherPos;
        // Degrees from the positive x axis, so straight up is 90.
        Assert.Equal(MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, aim.angle, 3);
        // The second tap need not be exact: 0.2 units to the side still counts as the same spot.
        Tap(host, target + new Vector2(0.2f, 0f));
        Assert.True(shot.launched, "the second tap shoots");
        g.Game.MustReach(() => TestGame.State == GameState.WinMenu, 20f, "the win menu");
        // The taps that only aimed have used up no throws.
        Assert.Equal(1, g.Throws);
    }

    [Fact]
    public void Reduced_motion_keeps_the_camera_still_and_leaves_the_play_draws_as_they_were()
    {
        var results = new List<(bool moved, int next)>();
        foreach (bool still in new[] { false, true })
        {
            using var g = new Shooting.ShotGame(Corner);
            // Set before the shake is asked for, so the whole shake runs under the setting.
            Comfort.SetReducedMotion(still);
            var cam = Camera.main!.gameObject;
            var rest = cam.localPosition;
            bool moved = false;
            CameraShake.Shake(0.3f);
            for (int i = 0; i < 10; i++)
            {
                g.Host.Step();
                // Gathers movement over all ten frames, as the camera may be back at rest by the
                // last.
                moved |= cam.localPosition != rest;
            }
            // The next random number shows where the generator stands: a draw added or skipped by
            // reduced motion would make the two runs differ, and recorded play with them.
            results.Add((moved, GameRandom.Range(0, 1_000_000)));
        }
        Assert.True(results[0].moved, "the shake moves the camera");
        Assert.False(results[1].moved, "reduced motion keeps it still");
        Assert.Equal(results[0].next, results[1].next);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_stills_the_titles_drifting_bubbles_and_sparkles(bool still)
    {
        // Written before boot so that the title's objects find the setting when they start.
        using var g = new TestGame((string?)null, scene: SceneNames.MenuScene, beforeBoot: () => PlayerPrefs.SetInt(Comfort.ReducedMotionKey, still ? 1 : 0));
        g.Host.Step(2);
        var drift = GameObject.Find("Drift0")!;
        var sparkle = GameObject.Find("Sparkle0")!;
        var (p, r) = (drift.position, sparkle.localRotation);
        g.Host.Step(60);
        // The comparison is exact, so the slightest drift in 60 frames counts as movement.
        Assert.Equal(still, drift.position == p);
        Assert.Equal(still, sparkle.localRotation == r);
    }

    [Theory]
    [InlineData(SceneNames.MenuScene)]
    [InlineData(SceneNames.MapScene)]
    public void With_reduced_motion_a_settled_title_or_map_draws_the_same_frame_second_after_second(string scene)
    {
        using var g = new TestGame((string?)null, scene: scene, beforeBoot: () =>
        {
            // Profile returns an action, which is run at once. The preference comes after it, so
            // it stands whatever the profile writes.
            Menus.MenuRun.Profile()();
            PlayerPrefs.SetInt(Comfort.ReducedMotionKey, 1);
        });
        // Opening movements have to finish first, or they would show up as differences.
        ScriptPlayer.SettleAll(g.Host);
        var before = new DrawList();
        // Copied into a list of its own, so later frames cannot alter the picture being compared.
        before.CopyFrom(g.Host.LastDrawList);
        g.Host.RunSeconds(1f);
        Assert.True(before.ContentEquals(g.Host.LastDrawList), Changed(before, g.Host.LastDrawList));
    }

    /// <summary>
    /// Describes the first three differing commands. It is evaluated even when the lists match, and
    /// then gives an empty string. Counts are compared first because the index walk needs equal
    /// lengths.
    /// </summary>
    private static string Changed(DrawList a, DrawList b)
    {
        if (a.Commands.Count != b.Commands.Count) return $"{a.Commands.Count} commands, then {b.Commands.Count}";
        var diff = Enumerable.Range(0, a.Commands.Count).Where(i => !a.Commands[i].Equals(b.Commands[i])).Take(3);
        return string.Join("; ", diff.Select(i => $"{a.Commands[i]} became {b.Commands[i]}"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_keeps_the_maps_standing_hero_from_breathing(bool still)
    {
        using var g = new TestGame((string?)null, scene: SceneNames.MapScene, beforeBoot: () => PlayerPrefs.SetInt(Comfort.ReducedMotionKey, still ? 1 : 0));
        g.Host.Step(2);
        var figure = GameObject.FindObjectOfType<QuillonDrift.Scenes.HeroStride>()!.figure!;
        var scales = new HashSet<float>();
        for (int i = 0; i < 90; i++)
        {
            g.Host.Step();
            // A set keeps distinct values, so a figure that holds still leaves one scale after 90
            // frames.
            scales.Add(figure.localScale.Y);
        }
        Assert.Equal(still, scales.Count == 1);
    }

    [Fact]
    public void An_attempt_by_pad_and_hold_free_taps_with_reduced_motion_on_plays_back_exactly()
    {
        string data = Path.Combine(dir, "data");
        string json, replay;
        using (var g = TestGame.Shipped(3, seed: 11, dataDir: data))
        {
            // The settings are the player's before the attempt starts, so its snapshot holds them.
            Comfort.SetReducedMotion(true);
            Comfort.SetHoldFreeAim(true);
        }
        // Boots again on the same data folder, which is how the saved settings reach this attempt
        // from its start.
        using (var g = TestGame.Shipped(3, seed: 11, dataDir: data))
        {
            var host = g.Host;
            g.MustReach(Autoplay.ReadyToShoot, 15f, "ready");
            // A pad shot: the stick turns the aim, A shoots.
            host.TiltStick(new Vector2(-0.75f, 0f));
            host.Step(25);
            host.TiltStick(Vector2.Zero);
            host.PressPad(PadButton.A);
            g.MustReach(() => g.Throws == 1, 5f, "the pad shot");
            g.MustReach(Autoplay.ReadyToShoot, 15f, "ready after the pad shot");
            // A hold-free shot: tap, tap again.
            var p = PointerTowards(new Vector2(1.5f, 4f));
            Tap(host, p);
            // The first tap has only aimed, so the count still shows the pad shot alone.
            Assert.Equal(1, g.Throws);
            Tap(host, p);
            g.MustReach(() => g.Throws == 2, 5f, "the hold-free shot");
            Autoplay.Settle(host);
            // Read once play has settled, so the replay is compared with a state at rest.
            json = Autoplay.ToJson(Autoplay.Report(ReplayRecorder.RunSeed));
            // The attempt is closed before the folder is listed, so that its recording is there to
            // be picked as the last entry.
            ReplayRecorder.FinishAttempt();
            replay = ReplayStore.List(ReplayStore.FolderIn(data)).Last();
        }
        string output = Path.Combine(dir, "replayed.json");
        var run = GameProcess.Run("--headless", "--replay", replay, "--state-out", output);
        Assert.True(run.Status == 0, run.ToString());
        // The written file ends in a newline that the JSON text lacks.
        Assert.Equal(json + "\n", File.ReadAllText(output));
    }
}
