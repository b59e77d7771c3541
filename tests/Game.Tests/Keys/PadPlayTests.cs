using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.UI;
using static QuillonDrift.Game.Tests.Shooting.ShotGame;

namespace QuillonDrift.Game.Tests.Keys;

public class PadPlayTests
{
    /// <summary>Three blue bubbles in the top-left corner, one colour in play: one good shot clears the top.</summary>
    private static readonly string Corner = new Board { Mode = 0, Colors = 1, Shots = 5, Stars = "10/20/30", Rows = new[] { "1 1 1 0 0 0 0 0 0 0 0", "0 0 0 0 0 0 0 0 0 0 0" } }.Text;

    private static KeyAim Aim => KeyAim.Current ?? throw new InvalidOperationException("no aim");

    private static void Press(HeadlessHost host, PadButton b, int frames = 2)
    {
        host.PressPad(b);
        host.Step(frames);
    }

    private static float AngleTo(Vector2 p)
    {
        var d = p - LauncherPos;
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    [Fact]
    public void A_level_is_won_with_the_pad_alone()
    {
        using var g = new Shooting.ShotGame(Corner);
        var host = g.Host;
        host.ConnectPad();
        var first = g.Launcher;

        Press(host, PadButton.X);
        g.Game.MustReach(Autoplay.ReadyToShoot, 5f, "ready after the swap");
        Assert.NotSame(first, g.Launcher);

        // The stick tilted left turns the aim left, at its rate; let go, the aim stays.
        float want = AngleTo(g.CellPos(0, 1) + new Vector2(0, -0.67f));
        host.TiltStick(new Vector2(-1f, 0f));
        host.Step(2);
        Assert.True(Aim.active);
        while (Aim.angle < want - 2f) host.Step();
        host.TiltStick(Vector2.Zero);
        host.Step();
        float rested = Aim.angle;
        host.Step(10);
        Assert.Equal(rested, Aim.angle);

        // LB held makes the d-pad's steps fine ones.
        host.HoldPad(PadButton.LB);
        while (Aim.angle + KeyAim.FineStep <= want) Press(host, PadButton.Left);
        while (Aim.angle - KeyAim.FineStep >= want) Press(host, PadButton.Right);
        host.ReleasePad(PadButton.LB);
        Assert.InRange(Aim.angle, want - KeyAim.FineStep, want + KeyAim.FineStep);

        var shot = g.Launcher;
        Press(host, PadButton.A, 8);
        Assert.True(shot.launched, "A shoots");
        g.Game.MustReach(() => TestGame.State == GameState.WinMenu, 20f, "the win menu");
        Assert.Equal(1, g.Throws);
    }

    [Fact]
    public void Start_pauses_and_the_pad_does_not_play_behind_the_pause_menu()
    {
        using var g = new Shooting.ShotGame(Corner);
        var host = g.Host;
        Press(host, PadButton.Start, 45);
        Assert.Equal(GameState.Pause, TestGame.State);
        var shot = g.Launcher;
        float angle = Aim.angle;
        // A light tilt (too light to move the menu's focus) would turn the aim in play.
        host.TiltStick(new Vector2(0.4f, 0f));
        host.Step(20);
        host.TiltStick(Vector2.Zero);
        Assert.Equal(angle, Aim.angle);
        // A presses the pause menu's focused button (Resume), it does not shoot.
        Assert.Equal("Resume", PadFocus.Current?.FocusName);
        Press(host, PadButton.A);
        g.Game.MustReach(() => TestGame.State == GameState.Playing, 5f, "play again");
        host.Step(10);
        Assert.False(shot.launched);
    }

    [Fact]
    public void RB_picks_the_boosts_and_lamps_in_turn_and_Y_presses_the_picked_one()
    {
        using var g = new Shooting.ShotGame(Corner);
        var host = g.Host;
        var names = PowerupHud.Boosts.Select(b => "Boost" + b.type).Concat(PowerupHud.Lamps.Select(l => "Lamp" + l.power))
            .Where(n => KeyAim.PowerButton(n) is not null).ToList();
        Assert.NotEmpty(names);
        Press(host, PadButton.Y);
        Assert.Null(Aim.pickedPower);
        Assert.Empty(MenuManager.VisiblePanels());
        for (int i = 0; i <= names.Count; i++)
        {
            Press(host, PadButton.RB);
            Assert.Equal(names[(i) % names.Count], Aim.pickedPower);
        }
        // The ring stands on the picked button while a pad is in use.
        Assert.Equal(names[0], PadFocus.Current?.FocusName);

        // Y does what a click on it does: here, with no boost bought, its shop opens.
        var clicked = new List<string>();
        KeyAim.PowerButton(names[0])!.onClick.AddListener(() => clicked.Add(names[0]));
        Press(host, PadButton.Y, 30);
        Assert.Equal(new[] { names[0] }, clicked);
    }

    [Fact]
    public void The_pause_help_shows_the_glyphs_of_the_pad_in_use()
    {
        Assert.Contains("Cross shoot", KeyAim.PadText(PadKind.PlayStation));
        Assert.Contains("Options pause", KeyAim.PadText(PadKind.PlayStation));
        Assert.Contains("B shoot", KeyAim.PadText(PadKind.Nintendo));
        Assert.Contains("A shoot", KeyAim.PadText(PadKind.Xbox));

        using var g = new Shooting.ShotGame(Corner);
        var host = g.Host;
        var keys = MenuManager.Instance!.MenuPause!.FindDeep("Keys")!.GetComponent<Label>()!;
        host.PressKey(KeyCode.Escape);
        host.Step(45);
        Assert.Equal(KeyAim.KeysText, keys.text);
        host.ConnectPad(PadKind.PlayStation);
        host.Step(2);
        Assert.Equal(KeyAim.PadText(PadKind.PlayStation), keys.text);
        host.ConnectPad(PadKind.None);
        host.Step(2);
        Assert.Equal(KeyAim.KeysText, keys.text);
    }
}
