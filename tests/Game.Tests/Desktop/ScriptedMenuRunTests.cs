/*
 * Plays short scripted sessions through Runner.Run and reads the result from the JSON state file.
 * The name passed to Run picks both the data folder and the output file, so two runs with one name
 * are two visits by the same player, while a new name starts with no saved data. The map test
 * relies on the first, the repeat test on the second.
 */
using System.Text.Json;
using QuillonDrift.Desktop;

namespace QuillonDrift.Game.Tests.Desktop;

/// <summary>The headless runner driving menus: taps, keys and shots in command-line order, the visible panels in the JSON.</summary>
public class ScriptedMenuRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-menurun-" + Guid.NewGuid().ToString("N"));

    public ScriptedMenuRunTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private JsonElement Run(string name, params string[] args)
    {
        var path = Path.Combine(dir, name + ".json");
        // The caller's arguments come last, so the "--seed 5" of the win script follows the
        // "--seed 4" given here.
        var all = new[] { "--headless", "--data-dir", Path.Combine(dir, name), "--seed", "4", "--state-out", path }.Concat(args).ToArray();
        Assert.Equal(Runner.Ok, Runner.Run(CommandLine.Parse(all)));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // The document is disposed on return and its elements become unusable with it; the clone
        // lives on.
        return doc.RootElement.Clone();
    }

    private static string[] Panels(JsonElement e) => e.GetProperty("panels").EnumerateArray().Select(p => p.GetString()!).ToArray();

    [Fact]
    public void Without_a_level_the_run_opens_the_title_and_a_tap_on_play_starts_level_1()
    {
        var title = Run("title");
        Assert.Empty(Panels(title));
        // A fresh player may have no OpenLevel key at all, which counts as 0 here: showing the
        // title must not open a level.
        Assert.Equal(0, title.GetProperty("prefs").TryGetProperty("OpenLevel", out var ol) ? ol.GetInt32() : 0);

        // Play sits 250 pixels above the bottom of the 960-pixel canvas.
        var played = Run("play", "--tap", "270,710");
        Assert.Equal("Playing", played.GetProperty("state").GetString());
        Assert.Equal(1, played.GetProperty("level").GetInt32());
        Assert.Equal(1, played.GetProperty("prefs").GetProperty("OpenLevel").GetInt32());
    }

    [Fact]
    public void Shots_and_keys_run_in_order_and_the_json_names_the_open_panels()
    {
        string[] args = { "--level", "1", "--dev", "--shoot", "0,3", "--key", "L" };
        var a = Run("a", args);
        // The L key brings the level to the point of failing, and the banner for that must be the
        // only panel listed.
        Assert.Equal("PreFailed", a.GetProperty("state").GetString());
        Assert.Equal(new[] { "PreFailedBanner" }, Panels(a));
        Assert.Equal(1, a.GetProperty("prefs").GetProperty("OutOfMovesShownCount").GetInt32());

        // The same seed and steps give the same state.
        var b = Run("b", args);
        Assert.Equal(a.ToString(), b.ToString());

        // Escape closes the banner, and the failure menu takes its place.
        var closed = Run("c", "--level", "1", "--dev", "--key", "L", "--key", "Escape");
        Assert.Equal(new[] { "MenuFailed" }, Panels(closed));
    }

    [Fact]
    public void The_back_key_on_the_title_asks_before_leaving()
    {
        Assert.Equal(new[] { "MenuQuit" }, Panels(Run("quit", "--key", "Escape")));
    }

    [Fact]
    public void After_a_win_a_key_on_the_map_waits_for_the_hero_to_walk_on_and_closes_the_play_menu_he_opens()
    {
        // Three shots at one point win level 1 with this seed. The script depends on the bubble
        // colours and the shot physics, so a change to either may call for new shots; the next
        // line would then fail on the state.
        string[] win = { "--level", "1", "--seed", "5", "--shoot", "-0.66,1.5", "--shoot", "-0.66,1.5", "--shoot", "-0.66,1.5" };
        Assert.Equal("WinMenu", Run("walk", win).GetProperty("state").GetString());
        // The same name is used again on purpose: the map has to find the win saved by the run
        // before.
        Assert.Equal(new[] { "MenuPlay" }, Panels(Run("walk", "--scene", "map")));
        // Pressed during the walk, the key would leave the map for the title before the menu is up.
        Run("back", win);
        // A separate player with a win of his own is used, as "walk" has already been to the map.
        // Staying on the map with no panel open shows that the key waited for the play menu and
        // closed that.
        var back = Run("back", "--scene", "map", "--key", "Escape");
        Assert.Equal("map", back.GetProperty("scene").GetString());
        Assert.Empty(Panels(back));
    }
}
