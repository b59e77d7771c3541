/*
 * Checks how CommandLine.Parse turns arguments into Options, how it refuses bad ones and where the
 * data folder lies. Parse is called directly, so a refusal shows up as a thrown CommandLineError
 * rather than as an exit status. The help text and data folder tests depend on the platform and on
 * XDG_DATA_HOME, which the last test changes for the whole process and then puts back.
 */
using System.Numerics;
using QuillonDrift.Desktop;

namespace QuillonDrift.Game.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Parses_every_option()
    {
        var o = CommandLine.Parse(new[]
        {
            "--level", "4", "--data-dir", "/tmp/d", "--levels-dir", "/tmp/l", "--seed", "-9",
            "--screenshot", "s.png", "--screenshot-after", "1.5", "--quit-after", "3", "--headless",
            "--shoot", "0,3.5", "--shoot", "-1.25,2", "--state-out", "out.json", "--dev",
        });
        Assert.Equal(4, o.Level);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("/tmp/l", o.LevelsDir);
        Assert.Equal(-9, o.Seed);
        // The flag tells a seed that was asked for from a default, which the number alone could
        // not.
        Assert.True(o.SeedGiven);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal(1.5f, o.ScreenshotAfter);
        Assert.Equal(3f, o.QuitAfter);
        Assert.True(o.Headless);
        // A repeated --shoot adds to the list, and the order given is the order kept.
        Assert.Equal(new[] { new Vector2(0, 3.5f), new Vector2(-1.25f, 2) }, o.Shots);
        Assert.Equal("out.json", o.StateOut);
        Assert.True(o.Dev);
    }

    [Fact]
    public void Defaults_start_level_one_with_the_screenshot_waiting_for_the_game_to_settle()
    {
        var o = CommandLine.Parse(Array.Empty<string>());
        Assert.Equal(1, o.Level);
        Assert.False(o.ScreenshotAfterGiven);
        Assert.True(CommandLine.Parse(new[] { "--screenshot-after", "2" }).ScreenshotAfterGiven);
        Assert.Null(o.QuitAfter);
        Assert.False(o.Headless);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--level")]
    [InlineData("--level", "zero")]
    [InlineData("--level", "0")]
    [InlineData("--seed", "1.5")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--screenshot-after", "NaN")]
    [InlineData("--headless", "--shoot", "3")]
    [InlineData("--headless", "--shoot", "a,b")]
    [InlineData("--shoot", "0,1")]
    [InlineData("--level", "--headless")]
    public void Bad_command_lines_are_refused_with_a_message(params string[] args)
    {
        // Throws wants exactly this type, so a FormatException or IndexOutOfRangeException
        // slipping out of Parse fails the row.
        var e = Assert.Throws<CommandLineError>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    /// <summary>
    /// A single dash does not make an option: "-2,1" goes to --shoot as its value, whereas
    /// "--headless" after "--level" is refused.
    /// </summary>
    [Fact]
    public void A_negative_shot_coordinate_is_a_value_not_an_option()
    {
        var o = CommandLine.Parse(new[] { "--headless", "--shoot", "-2,1" });
        Assert.Equal(new Vector2(-2, 1), o.Shots[0]);
    }

    [Fact]
    public void Help_is_recognised()
    {
        Assert.True(CommandLine.Parse(new[] { "--help" }).Help);
        Assert.Contains("--shoot X,Y", CommandLine.Usage);
    }

    [Fact]
    public void Help_names_the_data_folder_of_this_platform()
    {
        // The Windows and Mac builds once printed the Linux folder.
        Assert.Contains($"(default {CommandLine.DataDirRule()})", CommandLine.Usage);
        Assert.DoesNotContain("@", CommandLine.Usage);
        Assert.Contains(OperatingSystem.IsWindows() ? "%LOCALAPPDATA%" : OperatingSystem.IsMacOS() ? "Library/Application Support" : "XDG_DATA_HOME",
            CommandLine.DataDirRule());
    }

    [Fact]
    public void The_data_folder_follows_xdg_data_home()
    {
        // Null when the variable is unset; setting null again removes it, so finally restores that
        // state as well.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/quillon-drift", CommandLine.DefaultDataDir());
            // A relative value is passed over and the folder falls back to .local/share, while the
            // absolute one above is used with quillon-drift appended.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/path");
            Assert.EndsWith(".local/share/quillon-drift", CommandLine.DefaultDataDir());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
