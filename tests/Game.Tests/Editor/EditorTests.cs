/*
 * Tests the editor without its scene: EditorModel's operations, LevelWriter against the game's
 * reader, and PlayerLevels as the keeper of files and names. Models are built in memory, their
 * Text is handed to Save, and the result is read back through List, Load or LevelData. Save
 * returns null on success and the reason when it refuses, which many checks rely on. LevelData,
 * Log and LevelEditorBase hold static state, so the constructor sets them up anew for each test
 * and Dispose resets LevelData before deleting the folder.
 */
using QuillonDrift.Editor;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Solver;

namespace QuillonDrift.Game.Tests.Editor;

/// <summary>The editor's operations, the level writer against the reader, the player's level folder and its path rule.</summary>
public sealed class EditorTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "qd-editor-" + Guid.NewGuid().ToString("N"));
    private readonly PlayerLevels levels;

    public EditorTests()
    {
        Log.Clear();
        LevelData.Reset();
        LevelData.OpenLevelProvider = () => 0;
        LevelData.CurrentLevelSink = null;
        // NewModel takes its items from this instance, so it has to be set before any test builds
        // a model.
        LevelEditorBase.Instance = new LevelEditorBase { items = ItemCatalogue.Default() };
        levels = PlayerLevels.ForDataDir(data);
    }

    public void Dispose()
    {
        LevelData.Reset();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    private static EditorModel NewModel() => new(LevelEditorBase.Instance!.items);

    /// <summary>Two characters under three rows of paired colours: a rescue a plain player wins.</summary>
    private static EditorModel BuildRescue()
    {
        var m = NewModel();
        m.ClearCells();
        // Starts from one empty row and lets Paint grow the level to five.
        m.SetRows(1);
        int[] colours = [1, 2, 3];
        for (int r = 0; r < 5; r++)
            for (int c = 0; c < LevelDraft.Columns; c++)
            {
                // Colours come in pairs that shift by one each row: row 0 runs 1 1 2 2 3 3 1 1 and
                // so on, row 1 starts with 2 2 3 3.
                m.Select(colours[(c / 2 + r) % 3]);
                m.Paint(r, c);
            }
        // The characters replace two colours in row 1, so they hang below row 0 and have rows 2 to
        // 4 beneath them.
        m.Select(11); m.Paint(1, 3);
        m.Select(12); m.Paint(1, 7);
        m.SetGoal(TargetType.RescuePets);
        m.SetLimit(30);
        m.SetColourLimit(3);
        m.SetStar(1, 100);
        m.SetStar(2, 900);
        m.SetStar(3, 1600);
        // Slots 0 and 2 get one each and the others stay at 0, so a mix-up of slots shows when the
        // level is read back as 1, 0, 1, 0.
        m.SetPowerup(0, 1);
        m.SetPowerup(2, 1);
        return m;
    }

    [Fact]
    public void A_level_built_in_the_editor_saves_reads_back_equal_and_the_solver_wins_it()
    {
        var m = BuildRescue();
        Assert.Equal(5, m.Level.Rows);
        Assert.Equal(2, m.Characters);
        Assert.Null(m.Problem());

        // The folder is still empty, so NextNumber gives 1, the number that MarkSaved and the list
        // use below.
        Assert.Null(levels.Save(levels.NextNumber(), m.Text, "Two friends"));
        m.MarkSaved(1, "Two friends");
        Assert.Equal([new PlayerLevel(1, "Two friends")], levels.List());

        // The file in the folder, read by the game's reader the way --levels-dir reads it.
        LevelData.LevelsDirectory = levels.Directory;
        // Loading fills LevelData's static fields, which the checks that follow compare with what
        // BuildRescue set.
        Assert.True(LevelData.LoadDataFromLocal(1), LevelData.LastError?.Message);
        Assert.Equal(TargetType.RescuePets, LevelData.GetTarget());
        // The target count is not stored by BuildRescue; it has to match the two characters on the
        // board.
        Assert.Equal(2, LevelData.GetTotalTargetCount());
        Assert.Equal(30, (int)LevelData.LimitAmount);
        Assert.Equal(3, LevelData.colors);
        Assert.Equal((100, 900, 1600), (LevelData.star1, LevelData.star2, LevelData.star3));
        Assert.Equal([1, 0, 1, 0], LevelData.powerups);
        Assert.Equal((11, 5), (LevelData.maxCols, LevelData.maxRows));
        // All 55 cells are compared at the same flat index, so a shifted or swapped cell fails
        // too.
        for (int i = 0; i < 5 * 11; i++) Assert.Equal(m.Level.Cells[i], LevelData.map[i]);

        var back = levels.Load(1, out var error);
        Assert.Null(error);
        Assert.True(back!.SameAs(m.Level));
        // Writing the loaded level again must give the same text, so repeated saving does not
        // alter a file.
        Assert.Equal(m.Text, LevelWriter.Write(back));

        // ToList plays both games once; left lazy, the query would play them again for the failure
        // text.
        var games = new[] { 1, 2 }.Select(seed => SolverRun.Play(1, seed, levels.Directory)).ToList();
        var verdict = EditorVerdict.From(games);
        Assert.True(verdict.Winnable, string.Join("\n", games));
        Assert.Equal(2, verdict.Wins);
        Assert.InRange(verdict.Worst, 1, 30);
        Assert.Contains("shots", verdict.Shots);
    }

    [Fact]
    public void Every_shipped_level_reads_back_equal_through_the_writer()
    {
        foreach (int n in LevelCheck.LevelsIn(LevelData.DefaultLevelsDirectory))
        {
            var text = File.ReadAllText(Path.Combine(LevelData.DefaultLevelsDirectory, n.ToString()));
            var d = LevelWriter.Read(text, out var error);
            Assert.True(d is not null, $"level {n}: {error}");
            // The levels are compared after reading, not as text, so a shipped file may be laid
            // out differently from the writer's output as long as its content survives.
            var again = LevelWriter.Read(LevelWriter.Write(d!), out error);
            Assert.True(again is not null && again.SameAs(d!), $"level {n} changed on the way through the writer: {error}");
        }
    }

    /// <summary>
    /// Each entry holds a label for the failure text, a change that spoils a new level, and a part
    /// of the reason expected.
    /// </summary>
    public static TheoryData<string, Action<EditorModel>, string> Refused => new()
    {
        { "Round without its centre", m => m.SetGoal(TargetType.Round), "a Round level needs a centre bubble" },
        { "Top with an empty top row", m => { m.SetGoal(TargetType.Top); for (int c = 0; c < 11; c++) m.Erase(0, c); }, "its top row is empty" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_level_the_reader_would_refuse_is_not_saved_and_the_reader_says_why(string what, Action<EditorModel> spoil, string reason)
    {
        var m = NewModel();
        spoil(m);
        var problem = m.Problem();
        Assert.True(problem is not null && problem.Contains(reason), $"{what}: {problem}");
        var refused = levels.Save(1, m.Text, "Broken");
        // The model and the save must give the same reason, so what the editor shows beforehand is
        // also what stops the write.
        Assert.Equal(problem, refused);
        Assert.False(File.Exists(levels.FileFor(1)));
        Assert.Empty(levels.List());
    }

    [Fact]
    public void Text_the_reader_refuses_is_not_written_whatever_it_holds()
    {
        // These texts go to Save without a model, which shows that Save checks what it is given
        // and does not count on the editor having done so.
        foreach (var text in new[] { "MODE 2\nSIZE 11/1\nLIMIT 0/5000\nCOLOR LIMIT 3\nSTARS 1/2/3\nPOWERUPS 0/0/0/0\n1 1 1\n", "MODE 7\nSIZE 11/1\n1\n", "1 2 3\n" })
        {
            var refused = levels.Save(1, text, "");
            Assert.NotNull(refused);
            Assert.Contains("Levels/1", refused);
        }
        Assert.False(File.Exists(levels.FileFor(1)));
    }

    [Theory]
    [InlineData("../1")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("1/../../x")]
    [InlineData("levels/1")]
    [InlineData("01")]
    [InlineData(" 1")]
    [InlineData("+1")]
    [InlineData("-1")]
    [InlineData("0")]
    [InlineData("1000")]
    [InlineData("1\0")]
    [InlineData("")]
    [InlineData("names.json")]
    public void A_slot_that_is_not_a_plain_level_number_never_names_a_file(string slot)
    {
        // Only the plain spelling of 1 to 999 counts. "01", " 1" and "+1" would pass a lenient
        // number parser as 1, while "0" and "1000" lie just outside the range.
        Assert.Null(levels.FileFor(slot));
    }

    [Theory]
    [InlineData("1")]
    [InlineData("42")]
    [InlineData("999")]
    public void A_level_number_names_a_file_directly_in_the_folder(string slot)
    {
        var path = levels.FileFor(slot)!;
        Assert.Equal(levels.Directory, Path.GetDirectoryName(path));
        Assert.Equal(slot, Path.GetFileName(path));
    }

    [Fact]
    public void A_typed_name_never_becomes_a_path_and_is_kept_to_a_clean_title()
    {
        var m = NewModel();
        Assert.Null(levels.Save(1, m.Text, "../../etc/passwd\n"));
        // The name is stored inside the names file, so the folder holds that file and the level
        // "1", nothing else.
        Assert.Equal(["1", PlayerLevels.NamesFile], Directory.GetFiles(levels.Directory).Select(f => Path.GetFileName(f)!).Order().ToArray());
        // Slashes and the line break are dropped and the dots kept: "../../etc/passwd" becomes
        // "....etcpasswd".
        Assert.Equal("....etcpasswd", levels.List()[0].Name);
        Assert.Equal(new string('a', PlayerLevels.MaxNameLength), PlayerLevels.CleanName(new string('a', 100)));
    }

    [Fact]
    public void Levels_are_numbered_without_gaps_and_a_link_in_the_folder_is_replaced_not_followed()
    {
        var m = NewModel();
        // Level 2 is refused while there is no level 1; once 1 is saved, the same call for 2 is
        // accepted.
        Assert.NotNull(levels.Save(2, m.Text, ""));
        Assert.Null(levels.Save(1, m.Text, ""));
        Directory.CreateDirectory(data);
        var outside = Path.Combine(data, "outside.txt");
        File.WriteAllText(outside, "keep me");
        File.CreateSymbolicLink(levels.FileFor(2), outside);
        Assert.Null(levels.Save(2, m.Text, "over the link"));
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Null(new FileInfo(levels.FileFor(2)).LinkTarget);
        Assert.Equal(2, levels.List().Count);
        Assert.Equal(3, levels.NextNumber());
    }

    [Theory]
    [InlineData("temporary-name-dangling")]
    [InlineData("folder-linked")]
    public void A_save_never_writes_outside_the_data_folder(string trap)
    {
        var m = NewModel();
        // This folder lies outside the data folder, so Dispose would not remove it and the finally
        // block has to.
        var outside = Path.Combine(Path.GetTempPath(), "qd-editor-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            Directory.CreateDirectory(data);
            // The link must stand before the first save, which would otherwise create a real
            // folder there.
            if (trap == "folder-linked") Directory.CreateSymbolicLink(levels.Directory, outside);
            else
            {
                Directory.CreateDirectory(levels.Directory);
                // A dangling link under the name a save writes to first.
                File.CreateSymbolicLink(levels.FileFor(1) + ".new", Path.Combine(outside, "made"));
                File.CreateSymbolicLink(levels.FileFor(1) + ".tmp", Path.Combine(outside, "made-too"));
            }
            var refused = levels.Save(1, m.Text, "");
            // Checked for both traps, before the outcomes part: a linked folder makes the save
            // fail, while dangling links beside the level still let it succeed with an ordinary
            // file.
            Assert.Empty(Directory.GetFileSystemEntries(outside));
            if (trap == "folder-linked") Assert.Contains("symbolic link", refused);
            else
            {
                Assert.Null(refused);
                Assert.Null(new FileInfo(levels.FileFor(1)).LinkTarget);
            }
        }
        finally { Directory.Delete(outside, true); }
    }

    [Fact]
    public void Damaged_names_cost_only_the_names()
    {
        var m = NewModel();
        Assert.Null(levels.Save(1, m.Text, "Mine"));
        // The level file stays intact, so the level is still listed, with an empty name and the
        // title "My level 1" made from its number.
        File.WriteAllText(Path.Combine(levels.Directory, PlayerLevels.NamesFile), "{ not json");
        var list = levels.List();
        Assert.Equal([new PlayerLevel(1, "")], list);
        Assert.Equal("My level 1", list[0].Title);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("names of my levels"));
    }

    [Fact]
    public void Painting_grows_the_level_a_stroke_undoes_as_one_and_the_stars_stay_in_order()
    {
        var m = NewModel();
        int rows = m.Level.Rows;
        m.Select(5);
        m.BeginStroke();
        Assert.True(m.Paint(rows + 2, 0));
        Assert.True(m.Paint(rows + 2, 1));
        // The cell already holds kind 5, so nothing changes and Paint answers false. It does not
        // erase, unlike a tap on such a cell.
        Assert.False(m.Paint(rows + 2, 1));
        m.EndStroke();
        // Row rows + 2 counts from 0, so the level grows to rows + 3: with 8 rows, painting row 10
        // gives 11.
        Assert.Equal(rows + 3, m.Level.Rows);
        Assert.False(m.Paint(-1, 0));
        Assert.False(m.Paint(0, 11));
        Assert.False(m.Paint(LevelDraft.MaxRows, 0));
        // One Undo takes back both cells and the added rows, because they were painted between
        // BeginStroke and EndStroke.
        m.Undo();
        Assert.Equal(rows, m.Level.Rows);
        Assert.Equal(0, m.Level[rows + 2, 0]);

        m.SetStar(1, 2000);
        // Raising the first star pulls the later ones up to it, and lowering the third pulls the
        // earlier ones down, so the thresholds never fall out of order.
        Assert.Equal((2000, 2000, 2000), (m.Level.Star1, m.Level.Star2, m.Level.Star3));
        m.SetStar(3, 50);
        Assert.Equal((50, 50, 50), (m.Level.Star1, m.Level.Star2, m.Level.Star3));
        m.SetLimit(5000);
        Assert.Equal(LevelData.MaxLimit, m.Level.Limit);
        m.SetColourLimit(0);
        Assert.Equal(1, m.Level.ColourLimit);
        // Cutting the level to two rows also empties the cells below, so row 3 reads 0.
        m.SetRows(2);
        Assert.Equal(0, m.Level[3, 0]);
        Assert.Null(LevelWriter.Check(m.Text));
    }
}
