/*
 * Runs the command line through two tables, one of values that must be taken and one of values
 * that must be refused. Rows are plain strings that Expand turns into arguments, filling in the
 * paths of a folder and file made for the test. Good rows go through CommandLine.Parse and are
 * read back from the Options; bad rows go through Exec, which calls Runner.Execute with
 * Console.Error captured, so status and wording are both checked. Two further tests guard
 * coverage: one walks NumericBounds, the other looks for options in the help text that have no
 * row.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using QuillonDrift.Desktop;

namespace QuillonDrift.Game.Tests.Desktop;

/// <summary>
/// Every option with good and bad values: a good value is taken as it is, a bad one ends the
/// program with status 2 and one line that says what the option wants.
/// In the arguments, {file} is an existing file, {dir} an existing folder, {long} a name of 300 characters.
/// </summary>
public class CommandLineTableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row gets a folder of its own under a
    /// fresh Guid.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-cli-" + Guid.NewGuid().ToString("N"));
    private readonly string file;

    /// <summary>
    /// The file and folder must really exist: the rows expecting "is a file, not a folder" or "is a
    /// folder; give a file name" depend on what is on the disk.
    /// </summary>
    public CommandLineTableTests()
    {
        Directory.CreateDirectory(dir);
        file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "x");
    }

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Splits first and fills in afterwards, so a temp path with a space in it stays one argument.
    /// A row itself cannot hold a value with spaces; '' stands for an empty argument, which the
    /// split would otherwise drop. {long} goes beyond the 255 bytes allowed for one name in a path.
    /// </summary>
    private string[] Expand(string args) =>
        args.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a == "''" ? "" : a.Replace("{file}", file).Replace("{dir}", dir).Replace("{long}", new string('n', 300)))
            .ToArray();

    /// <summary>
    /// A row is the arguments, a reader that picks out the option, and the value expected from it.
    /// That value is boxed, so it needs the type the reader returns, such as 1.5f for a float. The
    /// FirstScene rows show the order of choice: --scene wins (menu with --level 4 stays menu), a
    /// level or a shot leads to game, and neither leads to menu. Shots, taps, keys and pad presses
    /// land in one Steps list in the order given, with None in the key or pad field a step does not
    /// use.
    /// </summary>
    public static TheoryData<string, Func<Options, object?>, object?> Good => new()
    {
        { "--level 1", o => o.Level, 1 },
        { "--level 9999", o => o.Level, 9999 },
        { "--level 2", o => Runner.FirstScene(o), "game" },
        { "--scene map", o => Runner.FirstScene(o), "map" },
        { "--scene game", o => Runner.FirstScene(o), "game" },
        { "--scene menu --level 4", o => (Runner.FirstScene(o), o.Level), ("menu", 4) },
        { "--headless --shoot 0,1", o => Runner.FirstScene(o), "game" },
        { "--verbose", o => Runner.FirstScene(o), "menu" },
        { "--seed -9", o => o.Seed, -9 },
        { "--seed 2147483647", o => o.Seed, int.MaxValue },
        { "--data-dir /tmp/qd-data", o => o.DataDir, "/tmp/qd-data" },
        { "--data-dir {dir}/new/deeper", o => o.DataDir is { } d && d.EndsWith("new/deeper"), true },
        { "--levels-dir {dir}", o => o.LevelsDir is not null, true },
        // A relative export folder is made absolute once, where the run starts.
        { "--export-dir rel/replays", o => Path.IsPathFullyQualified(o.ExportDir!) && o.ExportDir!.EndsWith("rel/replays"), true },
        { "--screenshot shot.png", o => o.Screenshot, "shot.png" },
        { "--screenshot {dir}/sub/shot.png", o => o.Screenshot!.EndsWith("sub/shot.png"), true },
        { "--screenshot-after 0", o => o.ScreenshotAfter, 0f },
        { "--screenshot-after 1.5", o => o.ScreenshotAfter, 1.5f },
        { "--quit-after 86400", o => o.QuitAfter, 86400f },
        { "--quit-after 0.25", o => o.QuitAfter, 0.25f },
        { "--headless", o => o.Headless, true },
        { "--headless --shoot -2,1", o => o.Shots[0], new Vector2(-2, 1) },
        { "--headless --shoot 0,3.5 --shoot 1e2,0", o => o.Shots.Count, 2 },
        { "--tap 270,710", o => o.Steps[0], QuillonDrift.ScriptStep.Tap(new Vector2(270, 710)) },
        { "--tap 0,0 --tap 540,960", o => o.Steps.Count, 2 },
        { "--key enter", o => o.Steps[0].key, QuillonDrift.Engine.KeyCode.Return },
        { "--headless --shoot 0,2 --key Escape --tap 10,20 --key f11 --key q", o => string.Join(" ", o.Steps.Select(s => s.kind + ":" + s.key)), "Shoot:None Key:Escape Tap:None Key:F11 Key:Q" },
        { "--pad a", o => o.Steps[0], QuillonDrift.ScriptStep.Press(QuillonDrift.Engine.PadButton.A) },
        { "--pad rb --pad Start --pad LEFT --pad down", o => string.Join(" ", o.Steps.Select(s => s.pad)), "RB Start Left Down" },
        { "--headless --shoot 0,2 --pad B --key q --tap 1,2 --pad Y", o => string.Join(" ", o.Steps.Select(s => s.kind + ":" + s.pad)), "Shoot:None Pad:B Key:None Tap:None Pad:Y" },
        { "--state-out out.json", o => o.StateOut, "out.json" },
        { "--state-out {file}", o => o.StateOut is not null, true },
        { "--dev", o => o.Dev, true },
        { "--frame-stats frames.csv", o => o.FrameStats, "frames.csv" },
        { "--bench-session", o => o.BenchSession, true },
        { "--verbose", o => o.Verbose, true },
        { "--autoplay", o => o.Autoplay, true },
        { "--check-levels", o => o.CheckLevelsGiven && o.CheckLevels is null, true },
        { "--check-levels {dir} --seeds 3 --tune --csv out.csv", o => (o.CheckLevels == null, o.CheckSeeds, o.Tune, o.CheckCsv), (false, 3, true, "out.csv") },
        { "--solve 12 --unlimited", o => o.Solve == 12 && o.Unlimited, true },
        { "--check-levels --seeds 20 --seed-from 1001 --jobs 4", o => (o.CheckSeeds, o.CheckSeedFrom, o.CheckJobs), (20, 1001, 4) },
        { "--check-levels", o => (o.CheckSeedFrom, o.CheckJobs, o.Player), (1, 0, "skilled") },
        { "--check-levels --player both --games g.csv", o => (o.Player, o.CheckGames), ("both", "g.csv") },
        { "--solve 3 --player casual", o => o.Player, "casual" },
        { "--help", o => o.Help, true },
        { "-h", o => o.Help, true },
        { "--version", o => o.Version, true },
        { "--export-sounds {dir}/sounds", o => o.ExportSounds!.EndsWith("sounds"), true },
        { "--export-icon {dir}", o => o.ExportIcon is not null, true },
        { "--replay {file} --headless --state-out s.json --levels-dir {dir}", o => (o.Replay!.EndsWith("a-file"), o.Headless, o.StateOut), (true, true, "s.json") },
        { "--replay {file} --replay-speed 4", o => o.ReplaySpeed, 4 },
        { "--daily 2027-01-04", o => o.Daily, new DateOnly(2027, 1, 4) },
        { "--lang de", o => o.Language, "de" },
        { "--lang pt-BR", o => o.Language, "pt-BR" },
        { "--lang pt_br --headless", o => o.Language, "pt-BR" },
        { "--lang FR", o => o.Language, "fr" },
        { "--lang en --scene map", o => (o.Language, o.Scene), ("en", "map") },
        { "--daily 2028-02-29 --headless --shoot 0,3", o => (o.Daily!.Value, o.Shots.Count), (new DateOnly(2028, 2, 29), 1) },
    };

    /// <summary>
    /// Several spellings can lead to one value: pt_br gives pt-BR, FR gives fr and enter gives
    /// KeyCode.Return. A path need not exist to be good, as {dir}/new/deeper shows. A bare
    /// --check-levels leaves CheckLevels null and sets CheckLevelsGiven, which tells it apart from
    /// the option being absent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Good))]
    public void A_good_value_is_taken(string args, Func<Options, object?> read, object? expected)
    {
        Assert.Equal(expected, read(CommandLine.Parse(Expand(args))));
    }

    /// <summary>A bad command line: status 2, and the first line says this.</summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene shop", "--scene wants one of menu, map, game or editor, not 'shop'")]
    [InlineData("--scene Map", "--scene wants one of menu, map, game or editor")]
    [InlineData("--headless --scene map --shoot 0,1", "--shoot works in the game scene only")]
    [InlineData("--level 0", "--level wants a number from 1 to 9999, not '0'")]
    [InlineData("--level -3", "--level wants a number from 1 to 9999")]
    [InlineData("--level 10000", "--level wants a number from 1 to 9999")]
    [InlineData("--level 99999999999999", "--level wants a number from 1 to 9999")]
    [InlineData("--level 1.5", "--level wants a whole number, not '1.5'")]
    [InlineData("--level zero", "--level wants a whole number")]
    [InlineData("--level --headless", "--level needs a value")]
    [InlineData("--seed 2147483648", "--seed wants a number from -2147483648 to 2147483647")]
    [InlineData("--seed 1e3", "--seed wants a whole number")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--data-dir ''", "--data-dir wants a path, not an empty value")]
    [InlineData("--data-dir {file}", "is a file, not a folder")]
    [InlineData("--data-dir {file}/data", "is a file, not a folder")]
    [InlineData("--data-dir {dir}/{long}", "--data-dir: a name in the path is longer than 255 bytes")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--levels-dir ''", "--levels-dir wants a path, not an empty value")]
    [InlineData("--levels-dir {file}", "is a file, not a folder")]
    [InlineData("--export-dir {file}", "is a file, not a folder")]
    [InlineData("--screenshot ''", "--screenshot wants a path, not an empty value")]
    [InlineData("--screenshot {dir}", "is a folder; give a file name")]
    [InlineData("--screenshot {dir}/sub/", "is a folder; give a file name")]
    [InlineData("--screenshot {file}/shot.png", "is a file, not a folder")]
    [InlineData("--screenshot {dir}/{long}.png", "a name in the path is longer than 255 bytes")]
    [InlineData("--screenshot-after NaN", "--screenshot-after wants a number of seconds, not 'NaN'")]
    [InlineData("--screenshot-after Infinity", "--screenshot-after wants a number of seconds")]
    [InlineData("--screenshot-after -1", "--screenshot-after wants a number of seconds from 0 to 86400")]
    [InlineData("--screenshot-after 1e30", "--screenshot-after wants a number of seconds from 0 to 86400")]
    [InlineData("--quit-after 1e30", "--quit-after wants a number of seconds from 0 to 86400, not '1e30'")]
    [InlineData("--quit-after 86401", "--quit-after wants a number of seconds from 0 to 86400")]
    [InlineData("--quit-after -0.5", "--quit-after wants a number of seconds from 0 to 86400")]
    [InlineData("--quit-after -Infinity", "--quit-after wants a number of seconds")]
    [InlineData("--quit-after soon", "--quit-after wants a number of seconds")]
    [InlineData("--headless --shoot 3", "--shoot wants X,Y in world units, not '3'")]
    [InlineData("--headless --shoot a,b", "--shoot wants X,Y in world units")]
    [InlineData("--headless --shoot NaN,1", "--shoot wants X,Y in world units")]
    [InlineData("--headless --shoot 0,Infinity", "--shoot wants X,Y in world units")]
    [InlineData("--headless --shoot 1e30,0", "--shoot wants X,Y each from -1000 to 1000")]
    [InlineData("--shoot 0,1", "--shoot works with --headless only")]
    [InlineData("--tap 541,10", "--tap wants X,Y in pixels of the 540 x 960 canvas, not '541,10'")]
    [InlineData("--tap 10,-1", "--tap wants X,Y in pixels of the 540 x 960 canvas")]
    [InlineData("--tap NaN,1", "--tap wants X,Y in pixels of the 540 x 960 canvas")]
    [InlineData("--tap 3", "--tap wants X,Y in pixels of the 540 x 960 canvas")]
    [InlineData("--tap", "--tap needs a value")]
    [InlineData("--key Hyper", "--key does not know the key 'Hyper'")]
    [InlineData("--key", "--key needs a value")]
    [InlineData("--pad Z", "--pad does not know the button 'Z' (A, B, X, Y, LB, RB, Start, Left, Right, Up, Down)")]
    [InlineData("--pad LT", "--pad does not know the button 'LT'")]
    [InlineData("--pad", "--pad needs a value")]
    [InlineData("--replay {file} --pad A", "--replay plays the recorded attempt as it was")]
    [InlineData("--frame-stats ''", "--frame-stats wants a path, not an empty value")]
    [InlineData("--frame-stats {dir}", "is a folder; give a file name")]
    [InlineData("--frame-stats {file}/f.csv", "is a file, not a folder")]
    [InlineData("--frame-stats", "--frame-stats needs a value")]
    [InlineData("--headless --bench-session", "--bench-session needs the window, not --headless")]
    [InlineData("--state-out ''", "--state-out wants a path, not an empty value")]
    [InlineData("--headless --autoplay", "--autoplay needs the window")]
    [InlineData("--check-levels {file}", "is a file, not a folder")]
    [InlineData("--check-levels --seeds 0", "--seeds wants a number from 1 to 1000")]
    [InlineData("--check-levels --seed-from 0", "--seed-from wants a number from 1 to 1000000")]
    [InlineData("--check-levels --jobs 65", "--jobs wants a number from 1 to 64")]
    [InlineData("--check-levels --player pro", "--player wants one of skilled, casual or both, not 'pro'")]
    [InlineData("--solve 3 --player both", "--solve plays one game")]
    [InlineData("--tune", "--tune, --csv and --games work with --check-levels only")]
    [InlineData("--games g.csv", "--tune, --csv and --games work with --check-levels only")]
    [InlineData("--check-levels --csv {dir}", "is a folder; give a file name")]
    [InlineData("--solve 0", "--solve wants a number from 1 to 9999")]
    [InlineData("--state-out {dir}", "is a folder; give a file name")]
    [InlineData("--state-out {file}/state.json", "is a file, not a folder")]
    [InlineData("--state-out {dir}/{long}", "a name in the path is longer than 255 bytes")]
    [InlineData("--export-sounds", "--export-sounds needs a value")]
    [InlineData("--export-sounds {file}", "is a file, not a folder")]
    [InlineData("--export-icon ''", "--export-icon wants a path, not an empty value")]
    [InlineData("--replay", "--replay needs a value")]
    [InlineData("--replay ''", "--replay wants a path, not an empty value")]
    [InlineData("--replay {dir}", "is a folder; give a file name")]
    [InlineData("--replay {file} --level 2", "--replay plays the recorded attempt as it was; it takes no --level")]
    [InlineData("--replay {file} --headless --shoot 0,1", "it takes no --level, --scene, --shoot")]
    [InlineData("--daily 2027-02-30", "--daily wants a date as YYYY-MM-DD, not '2027-02-30'")]
    [InlineData("--daily 4.1.2027", "--daily wants a date as YYYY-MM-DD")]
    [InlineData("--daily", "--daily needs a value")]
    [InlineData("--daily 2027-01-04 --level 3", "--daily plays its own board")]
    [InlineData("--daily 2027-01-04 --scene map", "--daily plays its own board")]
    [InlineData("--replay {file} --replay-speed 3", "--replay-speed wants 1, 2 or 4, not '3'")]
    [InlineData("--replay {file} --replay-speed 8", "--replay-speed wants a number from 1 to 4")]
    [InlineData("--replay-speed 2", "--replay-speed works with --replay only")]
    [InlineData("--lang", "--lang needs a value")]
    [InlineData("--lang xx", "--lang wants one of en, de, fr, es, pt-BR, not 'xx'")]
    [InlineData("--lang ''", "--lang wants one of en, de, fr, es, pt-BR")]
    [InlineData("--replay {file} --autoplay", "it takes no --level, --scene, --shoot, --tap, --key, --autoplay")]
    public void A_bad_value_ends_with_status_two_and_one_line(string args, string message)
    {
        // The expected texts hold some finer rules. The next option is not taken as a value, so
        // "--level --headless" lacks one, while -3 is a value out of range. A whole number too big
        // for an int, such as 2147483648 for --seed, gets the range message, but 1e3 is no whole
        // number at all. For seconds, 1e30 is out of range while NaN is no number. A path ending
        // in a slash counts as a folder even if nothing is there.
        var (status, err) = Exec(Expand(args));
        Assert.Equal(Runner.BadCommandLine, status);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("quillon-drift: ", lines[0]);
        // Contains, not Equal: a row may give just the part of the message that matters, and paths
        // under the temp folder differ from run to run.
        Assert.Contains(message, lines[0]);
        // The first line is compared with itself, so this pins the rest: one hint line and nothing
        // more, such as a stack trace.
        Assert.Equal(new[] { lines[0], "Try 'quillon-drift --help'." }, lines);
    }

    /// <summary>
    /// An option entered in NumericBounds is tried here without a row of its own; one left out of
    /// that list is not.
    /// </summary>
    [Fact]
    public void Every_numeric_option_refuses_nan_infinity_negative_and_absurd_values()
    {
        foreach (var (opt, bound) in CommandLine.NumericBounds)
        {
            // NaN compares false with any bound, so a plain "below the least or above the most"
            // test would let it by. 1e30 is finite but far outside what an int can hold.
            var bad = new List<string> { "NaN", "Infinity", "-Infinity", "1e30", "-1e30" };
            // One below the least value: a least of 1 adds 0, one of -1000 adds -1001. Where the
            // least is int.MinValue there is no smaller int, so nothing is added.
            if (bound.Min > int.MinValue) bad.Add((bound.Min - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            foreach (var v in bad)
            {
                // --shoot takes a pair and works with --headless only, so both are supplied;
                // otherwise the refusal would come from those rules and say nothing about the
                // number.
                var args = opt == "--shoot" ? new[] { "--headless", opt, $"{v},0" } : new[] { opt, v };
                Assert.True(Exec(args).status == Runner.BadCommandLine, $"{opt} {v} was taken");
            }
        }
    }

    /// <summary>
    /// Gathers the first column of both tables, the bad rows by reflection from the InlineData
    /// attributes of the theory above, and looks up the help text's options in it. nameof ties the
    /// lookup to the method through a rename. GetData can be given null because InlineData hands
    /// back its own values without looking at the method.
    /// </summary>
    [Fact]
    public void Every_option_of_the_help_text_has_rows_in_this_table()
    {
        // A new option joins these tables: add its good and bad values above (numeric ones also to CommandLine.NumericBounds).
        var rows = Good.Select(r => (string)r[0]).Concat(
            typeof(CommandLineTableTests).GetMethod(nameof(A_bad_value_ends_with_status_two_and_one_line))!
                .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
                .Select(a => (string)a.GetData(null!).First()[0])).ToList();
        // Finds options that follow white space, so one printed right after a bracket or quote is
        // passed over, and so is -h with its one dash. Rows are split into words before comparing:
        // a row with --seeds does not count for --seed.
        foreach (Match m in Regex.Matches(CommandLine.Usage, @"(?<=\s)--[a-z-]+"))
            Assert.True(rows.Any(r => r.Split(' ').Contains(m.Value)), $"{m.Value} has no row in the command-line table");
    }

    [Fact]
    public void Help_exits_zero()
    {
        // Console.Out is shared by the whole process, so finally has to put the old writer back
        // even when the assert throws; until then the help text goes to a throwaway writer.
        var old = Console.Out;
        Console.SetOut(new StringWriter());
        try { Assert.Equal(Runner.Ok, Exec(new[] { "--help" }).status); }
        finally { Console.SetOut(old); }
    }

    [Fact]
    public void Version_prints_the_version_of_the_build_and_exits_zero()
    {
        var old = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try { Assert.Equal(Runner.Ok, Exec(new[] { "--version" }).status); }
        finally { Console.SetOut(old); }
        // The anchors allow one line and nothing else, with either kind of line end: the name, a
        // space and three numbers joined by dots.
        Assert.Matches(@"^quillon-drift \d+\.\d+\.\d+\r?\n$", output.ToString());
        // The second word is the version: "quillon-drift 1.2.3" would give "1.2.3".
        Assert.Equal(GameVersion.Text, output.ToString().Trim().Split(' ')[1]);
    }

    /// <summary>
    /// Runs the program inside this process and gives back its status with what was written to
    /// Console.Error meanwhile. That writer is shared by the process, so text from another thread
    /// is caught too, and finally restores the old one even if Execute throws.
    /// </summary>
    internal static (int status, string err) Exec(string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // A tuple is built from left to right, so Execute has finished before err is read; the
        // other way round the text would be empty.
        try { return (Runner.Execute(args), err.ToString()); }
        finally { Console.SetError(old); }
    }
}
