/*
 * Drives aiming and shooting by key presses and checks the angle, the drawn line and the bubble
 * that leaves. Angles are in degrees with 90 straight up, and Left increases them. Keys and mouse
 * share one aim line, so the mouse comparison has to save what the keys drew before it presses.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using static QuillonDrift.Game.Tests.Shooting.ShotGame;

namespace QuillonDrift.Game.Tests.Keys;

public class KeyAimTests
{
    /// <summary>Three blue bubbles in the top-left corner, one colour in play: one good shot clears the top.</summary>
    private static readonly string Corner = new Board { Mode = 0, Colors = 1, Shots = 5, Stars = "10/20/30", Rows = new[] { "1 1 1 0 0 0 0 0 0 0 0", "0 0 0 0 0 0 0 0 0 0 0" } }.Text;

    /// <summary>
    /// Looked up at each use, so a test reads the aim of the game now running and gets a clear
    /// error if there is none.
    /// </summary>
    private static KeyAim Keys => KeyAim.Current ?? throw new InvalidOperationException("no keyboard aim");

    private static void Tap(HeadlessHost host, KeyCode key, int frames = 2)
    {
        host.PressKey(key);
        host.Step(frames);
    }

    [Fact]
    public void A_level_is_won_with_the_keys_alone()
    {
        using var g = new Shooting.ShotGame(Corner);
        var host = g.Host;
        var first = g.Launcher;

        // Tab swaps the two launcher bubbles.
        Tap(host, KeyCode.Tab);
        // The swap takes time; the launcher is read only after it has finished.
        g.Game.MustReach(Autoplay.ReadyToShoot, 5f, "ready after the swap");
        Assert.NotSame(first, g.Launcher);

        // Turn left in whole steps, then finish with fine ones, towards column 1 of the top row.
        var target = g.CellPos(0, 1) + new Vector2(0, -0.67f);
        // The target lies 0.67 below the centre of the middle bubble, so the shot comes up from
        // underneath.
        var d = target - LauncherPos;
        float want = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        Tap(host, KeyCode.Left);
        Assert.True(Keys.active);
        // The first press already turns the aim one whole step from straight up.
        Assert.Equal(90f + KeyAim.Step, Keys.angle, 3);
        while (Keys.angle + KeyAim.Step <= want) Tap(host, KeyCode.Left);
        host.HoldKey(KeyCode.LeftShift);
        while (Keys.angle + KeyAim.FineStep <= want) Tap(host, KeyCode.Left);
        host.ReleaseKey(KeyCode.LeftShift);
        // Both loops stop before passing the wanted angle, so what remains is less than one fine
        // step.
        Assert.InRange(Keys.angle, want - KeyAim.FineStep, want);

        var shot = g.Launcher;
        Tap(host, KeyCode.Space, 8);
        Assert.True(shot.launched, "Space shoots");
        g.Game.MustReach(() => TestGame.State == GameState.WinMenu, 20f, "the win menu");
        Assert.Equal(1, g.Throws);
    }

    [Fact]
    public void The_keys_aim_line_and_ghost_are_those_of_the_mouse_held_on_the_same_line()
    {
        using var g = new Shooting.ShotGame(Shooting.AimingTests.Chains);
        var host = g.Host;
        Tap(host, KeyCode.Right);
        host.HoldKey(KeyCode.Right);
        host.Step(40);
        host.ReleaseKey(KeyCode.Right);
        host.Step(6);
        float angle = Keys.angle;
        // The hold must have turned the aim clearly right of 90 without lying almost flat.
        Assert.InRange(angle, 60f, 86f);
        // Saved as an array now, because the mouse press redraws the same line.
        var keysLine = Enumerable.Range(0, 3).Select(g.Aim.lines[0]!.GetPosition).ToArray();
        var keysGhost = DrawLine.Aim.Target;
        var keysOnLine = DrawLine.Aim.Main.OnBall;
        Assert.True(g.Aim.lines[0]!.enabled);

        // The mouse pressed anywhere on that line takes over and draws the same.
        var p = Keys.AimPoint;
        // Only the direction matters: this point is 4 units from the launcher, wherever AimPoint
        // itself lies.
        var onLine = LauncherPos + Vector2.Normalize(p - LauncherPos) * 4f;
        g.Press(onLine, 6);
        Assert.False(Keys.active, "a mouse press takes the aim back");
        var mouseLine = Enumerable.Range(0, 3).Select(g.Aim.lines[0]!.GetPosition).ToArray();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(keysLine[i].X, mouseLine[i].X, 2);
            Assert.Equal(keysLine[i].Y, mouseLine[i].Y, 2);
        }
        Assert.Equal(keysGhost, DrawLine.Aim.Target);
        Assert.Same(keysOnLine, DrawLine.Aim.Main.OnBall);
    }

    [Fact]
    public void The_aim_stays_above_the_horizontal_and_no_key_shoots_off_turn()
    {
        using var g = new Shooting.ShotGame(Corner);
        var host = g.Host;
        Tap(host, KeyCode.Left);
        host.HoldKey(KeyCode.Left);
        // Held long enough to reach the limit, where further turning leaves the angle unchanged.
        host.Step(400);
        host.ReleaseKey(KeyCode.Left);
        Assert.Equal(KeyAim.MaxAngle, Keys.angle, 3);

        // Paused: Space does nothing.
        Tap(host, KeyCode.Escape, 45);
        Assert.Equal(GameState.Pause, TestGame.State);
        // Taken while paused, so the check is on the bubble that Space would have shot.
        var shot = g.Launcher;
        Tap(host, KeyCode.Space, 10);
        Assert.False(shot.launched);
    }
}
