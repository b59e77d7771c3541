using System.Text.Json;
using QuillonDrift.Desktop;

namespace QuillonDrift.Game.Tests.Desktop;

/// <summary>Every menu by gamepad alone, through the headless runner's --pad steps: the focus ring, A, B and Start.</summary>
public class PadMenuRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-padrun-" + Guid.NewGuid().ToString("N"));

    public PadMenuRunTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private JsonElement Run(string name, string pads, string before = "")
    {
        var path = Path.Combine(dir, name + ".json");
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(dir, name), "--seed", "4", "--state-out", path };
        args.AddRange(before.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        foreach (var p in pads.Split(' ', StringSplitOptions.RemoveEmptyEntries)) { args.Add("--pad"); args.Add(p); }
        Assert.Equal(Runner.Ok, Runner.Run(CommandLine.Parse(args.ToArray())));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.Clone();
    }

    private static string Where(JsonElement e) =>
        $"{e.GetProperty("scene").GetString()} {e.GetProperty("state").GetString()} [{string.Join(",", e.GetProperty("panels").EnumerateArray().Select(p => p.GetString()))}]"
        + $" {(e.TryGetProperty("focus", out var f) ? f.GetString() : "-")}";

    private static int Pref(JsonElement e, string key) => e.GetProperty("prefs").TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    [Theory]
    // The title: the focus starts on Play; Down reaches the map button.
    [InlineData("Down", "menu Loading [] Map")]
    // The map opens on the hero's level; A opens its play menu, whose Play starts the level.
    [InlineData("Down A", "map Map [] Level1")]
    [InlineData("Down A A", "map PlayMenu [MenuPlay] Play")]
    [InlineData("Down A A A", "game Playing [] -")]
    // Start pauses, and on the pause menu plays on; B backs out of it too.
    [InlineData("Down A A A Start", "game Pause [MenuPause] Resume")]
    [InlineData("Down A A A Start Start", "game Playing [] -")]
    [InlineData("Down A A A Start B", "game Playing [] -")]
    // B closes the play menu; Up walks the road to the next level (locked: it only shakes); B on the map goes back to the title.
    [InlineData("Down A A B", "map Map [] Level1")]
    [InlineData("Down A A B Up", "map Map [] Level2")]
    [InlineData("Down A A B Up A", "map Map [] Level2")]
    [InlineData("Down A A B B", "menu Loading [] Play")]
    // The map's own buttons: My levels and its list, which B closes.
    [InlineData("Down A A B Left", "map Map [] MyLevels")]
    [InlineData("Down A A B Left A", "map Map [] OpenEditor")]
    [InlineData("Down A A B Left A B", "map Map [] MyLevels")]
    // The shops: the title's coin chip opens the coin shop, B closes it; the life chip's shop.
    [InlineData("Up Up Left A", "menu Loading [MenuCurrencyShop] Close")]
    [InlineData("Up Up Left A B", "menu Loading [] Plus")]
    // The title's Daily and Editor; A on Editor opens it on its back button, and Down puts the cursor on the board.
    [InlineData("Up Left", "menu Loading [] Daily")]
    [InlineData("Up A", "editor Loading [] Back")]
    [InlineData("Up A Down", "editor Loading [] Cell0_0")]
    // The title's Replays and its panel, which B closes.
    [InlineData("Down Right", "menu Loading [] Replays")]
    [InlineData("Down Right A", "menu Loading [MenuReplays] Close")]
    [InlineData("Down Right A Down", "menu Loading [MenuReplays] ReplaysFiles")]
    [InlineData("Down Right A B", "menu Loading [] Replays")]
    // The back key's question on the title, and staying.
    [InlineData("B", "menu Loading [MenuQuit] Stay")]
    [InlineData("B B", "menu Loading [] Play")]
    public void The_menus_answer_the_pad(string pads, string where)
    {
        Assert.Equal(where, Where(Run("r", pads)));
    }

    [Theory]
    // Out of moves: A takes the offer's default (moves for coins), B declines it and the fail menu's focus is on Retry, which A presses.
    [InlineData("--level 1 --dev --key L", "A", "game Playing [] -")]
    [InlineData("--level 1 --dev --key L", "B", "game GameOver [MenuFailed] Retry")]
    [InlineData("--level 1 --dev --key L", "B A", "game Playing [] -")]
    // The win menu: A goes on, B too (both lead to the map's next play menu); Down reaches Retry.
    [InlineData("--level 3 --dev --key W", "A", "map PlayMenu [MenuPlay] Play")]
    [InlineData("--level 3 --dev --key W", "B", "map PlayMenu [MenuPlay] Play")]
    [InlineData("--level 3 --dev --key W", "Down", "game WinMenu [MenuWin] Retry")]
    // The editor: Down from the top bar puts the cursor on the board, B takes it to the palette, B again leaves.
    [InlineData("--scene editor", "Down", "editor Loading [] Cell0_0")]
    [InlineData("--scene editor", "Down B", "editor Loading [] Kind1")]
    [InlineData("--scene editor", "Down B B", "menu Loading [] Play")]
    public void The_result_menus_answer_the_pad(string before, string pads, string where)
    {
        Assert.Equal(where, Where(Run("r", pads, before)));
    }

    [Fact]
    public void The_settings_switches_are_reached_and_pressed_by_pad()
    {
        // Up to the editor button, up to the gear, A: the settings open on Done; the row above holds reduced motion.
        var on = Run("motion", "Up Up A Up A");
        Assert.Equal("menu Loading [MenuSettings] ReducedMotion", Where(on));
        Assert.Equal(1, Pref(on, "ReducedMotion"));
        // Its right-hand neighbour is the hold-free aim; B closes the settings (the focus is back on the gear), the switch stays.
        var tap = Run("tap", "Up Up A Up Right A B");
        Assert.Equal("menu Loading [] Settings", Where(tap));
        Assert.Equal((0, 1), (Pref(tap, "ReducedMotion"), Pref(tap, "HoldFreeAim")));
    }
}
