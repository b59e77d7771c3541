/*
 * Feeds level texts to LevelData and checks what comes out: the stored parameters, the palette and
 * pet list built from the map, and the error left by a text that cannot be read. Most tests write
 * a file into the temporary folder of LevelTestBase, through Read or Write, load it by number and
 * then look at LevelData's static members. Because that state is static, a second read within a
 * test starts from what the first one left, and several tests depend on it to tell kept values
 * from cleared ones. The base class resets the state, the random seed and the catalogue around
 * each test. Tests that share this state must not run at the same time.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Level;

public class LevelReaderTests : LevelTestBase
{
    /// <summary>
    /// Key words that contain one another must stay apart: RANDOM_SIZE 3/4 must not become the
    /// size, and neither ADDITIONAL_LIMIT 0/7 nor COLOR LIMIT 4 may replace the 33 shots of LIMIT
    /// 0/33. The map rows are spread between header lines on purpose, since a row takes its place
    /// from the rows before it and not from its line number.
    /// </summary>
    [Fact]
    public void Full_read_fills_every_parameter()
    {
        var text = string.Join("\n",
            "RANDOM_SIZE 3/4",
            "BLOCKS_RANDOM_LEVEL whatever",
            "SIZE 11/3",
            "MODE 2",
            "1 2 3 0 0 0 0 0 0 0 5",
            "LIMIT 0/33",
            "ADDITIONAL_LIMIT 0/7",
            "COLOR LIMIT 4",
            "0 11 0 0 0 0 0 0 0 0 0",
            "STARS 500/1000/1500",
            "POWERUPS 1/2/3/4",
            "LINE_CONFIGURATION a/b",
            "LINE_TYPES /",
            "BLOCKS_TARGETS x",
            "4 4 4");

        Assert.True(Read(text), LevelData.LastError?.Message);

        Assert.Null(LevelData.LastError);
        Assert.Equal(TargetType.RescuePets, LevelData.GetTarget());
        Assert.Equal((11, 3), (LevelData.maxCols, LevelData.maxRows));
        Assert.Equal(33f, LevelData.LimitAmount);
        Assert.Equal(4, LevelData.colors);
        Assert.Equal((500, 1000, 1500), (LevelData.star1, LevelData.star2, LevelData.star3));
        Assert.Equal([1, 2, 3, 4], LevelData.powerups);
        Assert.Equal([1, 2, 3, 0, 0, 0, 0, 0, 0, 0, 5], LevelData.map[..11]);
        // Cell multiplies by the columns just read: 11 * 1 + 1 is index 12, the second number of
        // the second row.
        Assert.Equal(11, Cell(1, 1));
        // The third row starts at 2 * 11 = 22. It gives only three numbers, so its fourth cell
        // stays 0.
        Assert.Equal([4, 4, 4, 0], LevelData.map[22..26]);
        // First appearance, rows top to bottom: BLUE GREEN RED YELLOW, the Cub's BLUE already in, then VIOLET.
        Assert.Equal([ItemColor.BLUE, ItemColor.GREEN, ItemColor.RED, ItemColor.YELLOW, ItemColor.VIOLET],
            Enumerable.Range(0, LevelData.colorsDict.Count).Select(k => LevelData.colorsDict[k]));
        Assert.Equal([ItemTypes.Cub], LevelData.PetTargets);
        Assert.Equal(1, LevelData.GetTotalTargetCount());
    }

    /// <summary>
    /// The second "/" piece is the shot count. Empty pieces are dropped before counting, so 0//25
    /// still gives 25, and a third piece such as the 9 is ignored.
    /// </summary>
    [Theory]
    [InlineData("LIMIT 0/25", 25f)]
    [InlineData("LIMIT 0/-3", 0f)]
    [InlineData("LIMIT 0//25", 25f)]
    [InlineData("LIMIT  0/25/9 ", 25f)]
    // The key word is taken out wherever it stands.
    [InlineData("LIMIT 0/LIMIT25", 25f)]
    public void Limit_line_sets_shots_and_never_negative(string line, float expected)
    {
        // MODE 2 lets such a short text pass: a Top level with nothing to clear in row 0 or a
        // Round level without a centre bubble is refused, whatever its LIMIT line says.
        Assert.True(Read($"MODE 2\n{line}\n"), LevelData.LastError?.Message);
        Assert.Equal(expected, LevelData.LimitAmount);
    }

    [Fact]
    public void LimitAmount_write_clamps_at_zero()
    {
        // The setter of LimitAmount is private, so the clamp is reached through an operation that
        // passes its amount on, negative or fractional.
        LevelData.DevSetShots(-1);
        Assert.Equal(0f, LevelData.LimitAmount);
        LevelData.DevSetShots(2.5f);
        Assert.Equal(2.5f, LevelData.LimitAmount);
    }

    [Theory]
    // Two spaces are one separator; leading and trailing spaces give no pieces.
    [InlineData("MODE 2\nSIZE 11/2\n1  2   3\n  4 5 \n", new[] { 1, 2, 3 }, new[] { 4, 5, 0 })]
    // Blank lines are not rows, wherever they are.
    [InlineData("MODE 2\nSIZE 11/2\n\n1 2 3\n\n\n4 5 6\n\n", new[] { 1, 2, 3 }, new[] { 4, 5, 6 })]
    // A carriage return at a line end is surrounding white space.
    [InlineData("MODE 2\r\nSIZE 11/2\r\nSTARS 1/2/3\r\n1 2 3\r\n4 5 6\r\n", new[] { 1, 2, 3 }, new[] { 4, 5, 6 })]
    public void Map_rows_split_at_spaces(string text, int[] row0, int[] row1)
    {
        Assert.True(Read(text), LevelData.LastError?.Message);
        Assert.Equal(row0, LevelData.map[..3]);
        // Row 1 starts at index 11 although the texts give only two or three numbers a row,
        // because the stride comes from SIZE and not from the length of a row.
        Assert.Equal(row1, LevelData.map[11..14]);
        Assert.All(LevelData.map[22..], v => Assert.Equal(0, v));
    }

    public static TheoryData<string, int?, string> Failures => new()
    {
        // A line holding only a carriage return is a map row, and not a number.
        { "MODE 2\nSIZE 11/2\n1 2 3\n\r\n4 5 6\n", 4, "'\\r' is not an integer" },
        // A tab is not a separator.
        { "MODE 2\nSIZE 11/1\n1\t2 3\n", 3, "'1\\t2' is not an integer" },
        { "MODE 2\nSIZE 11/1\n1 x 3\n", 3, "'x' is not an integer" },
        { "MODE 2\nSIZE 11/1\n1 2.5\n", 3, "'2.5' is not an integer" },
        { "MODE two\n", 1, "'two' is not an integer" },
        { "MODE 2\nCOLOR LIMIT many\n", 2, "'many' is not an integer" },
        { "MODE 2\nSTARS 1/two/3\n", 2, "'two' is not an integer" },
        { "MODE 2\nADDITIONAL_LIMIT 0/x\n", 2, "'x' is not an integer" },
        { "MODE 2\nLIMIT x/25\n", 2, "'x' is not an integer" },
        // Too few "/" pieces (empty ones do not count).
        { "MODE 2\nSIZE 11\n", 2, "has 1 of the 2 values" },
        { "MODE 2\nSIZE 11/\n", 2, "has 1 of the 2 values" },
        { "MODE 2\nLIMIT 25\n", 2, "has 1 of the 2 values" },
        { "MODE 2\nADDITIONAL_LIMIT 5\n", 2, "has 1 of the 2 values" },
        { "MODE 2\nSTARS 100/200\n", 2, "has 2 of the 3 values" },
        { "MODE 2\nPOWERUPS 1//1/1\n", 2, "has 3 of the 4 values" },
        // Catalogue indices.
        { "MODE 2\nSIZE 11/1\n1 27\n", 3, "27 is not an item kind" },
        { "MODE 2\nSIZE 11/1\n-1\n", 3, "-1 is not an item kind" },
        // Goal numbers outside the three goals.
        { "MODE 3\n", 1, "MODE 3 is not a level goal" },
        // The row stride must be known before the first row.
        { "MODE 2\n1 2 3\nSIZE 11/1\n", 2, "map row before the SIZE line" },
        { "MODE 2\nSIZE 11/1\n1 1 1 1 1 1 1 1 1 1 1 1\n", 3, "12 numbers in a row of 11 columns" },
        { "MODE 2\nSIZE 0/1\n", 2, "0 columns" },
        // Row 70 starts at cell 770, past the end of the map.
        { "MODE 2\nSIZE 11/71\n" + string.Concat(Enumerable.Repeat("1\n", 71)), 73, "cell 770 (row 70, column 0) is beyond the 770 cells" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Malformed_file_aborts_with_file_and_line(string text, int? line, string reason)
    {
        // Read returns false instead of throwing; the exception object is only kept in LastError,
        // which is why the details are examined there.
        Assert.False(Read(text));

        var error = Assert.IsType<LevelReadException>(LevelData.LastError);
        Assert.Equal("Levels/1", error.Resource);
        Assert.Equal(line, error.Line);
        Assert.Contains(reason, error.Message);
        // The Contains check above would accept the reason anywhere in the message. This one fixes
        // the prefix with file and line, which someone editing a level needs in order to find the
        // mistake.
        Assert.StartsWith($"Levels/1 line {line}: ", error.Message);
        Assert.True(Log.Contains(error.Message, LogLevel.Error));
    }

    [Fact]
    public void Failed_read_keeps_what_was_read_before_the_bad_line()
    {
        // A good level goes first so that stars and power-ups hold known values, 100/200/300 and
        // 1/0/2/0. Without it, a value kept from before could not be told from one that was never
        // set.
        Assert.True(Read(Level(2, "1 1 1")));
        Assert.False(Read("MODE 0\nSIZE 11/2\nLIMIT 0/12\n2 2\nSTARS 7/8/nine\nPOWERUPS 9/9/9/9\n"));

        Assert.Equal(TargetType.Top, LevelData.GetTarget());
        Assert.Equal(2, LevelData.maxRows);
        Assert.Equal(12f, LevelData.LimitAmount);
        // The third cell was 1 in the first level and is 0 now: the old map is cleared when the
        // read begins and is not brought back when it fails.
        Assert.Equal([2, 2, 0], LevelData.map[..3]);
        // The failing line and everything after it changed nothing.
        Assert.Equal((100, 200, 300), (LevelData.star1, LevelData.star2, LevelData.star3));
        Assert.Equal([1, 0, 2, 0], LevelData.powerups);
    }

    [Fact]
    public void Missing_file_fails_and_changes_nothing()
    {
        Assert.True(Read(Level(2, "1 11 1")));

        // No file 99 was written. Unlike a bad line, which leaves a half-read level behind, a
        // missing file must be noticed before anything is cleared, so the map, pets and palette of
        // the first level survive.
        Assert.False(LevelData.LoadDataFromLocal(99));

        var error = Assert.IsType<LevelReadException>(LevelData.LastError);
        // There is no line to blame, so Line is null and the message goes straight from the
        // resource name to the reason.
        Assert.Null(error.Line);
        Assert.StartsWith("Levels/99: no such level", error.Message);
        Assert.True(Log.Contains("Levels/99", LogLevel.Error));
        Assert.Equal([1, 11, 1], LevelData.map[..3]);
        Assert.Equal([ItemTypes.Cub], LevelData.PetTargets);
        Assert.Equal([ItemColor.BLUE], LevelData.colorsDict.Values);
    }

    [Fact]
    public void Successful_read_clears_the_previous_error()
    {
        Assert.False(LevelData.LoadDataFromLocal(42));
        Assert.True(Read(Level(2, "1")));
        Assert.Null(LevelData.LastError);
    }

    [Fact]
    public void Each_full_read_starts_from_an_empty_map_palette_and_pet_list()
    {
        Assert.True(Read(Level(2, "11 1 1", "12 2 2", "13 3 3")));
        // Keeps a reference to the list itself, not a copy, so that the last assertion can see
        // whether the second read altered it.
        var firstPets = LevelData.PetTargets;

        Assert.True(Read(Level(2, "4 4 14")));

        Assert.Equal([4, 4, 14], LevelData.map[..3]);
        // The second level has one row where the first had three, so cells 11 to 13 and 22 to 24
        // would still hold old bubbles if the map were only overwritten.
        Assert.All(LevelData.map[3..], v => Assert.Equal(0, v));
        Assert.Equal([ItemColor.VIOLET, ItemColor.YELLOW], LevelData.colorsDict.Values);
        Assert.Equal([ItemTypes.Minzel], LevelData.PetTargets);
        Assert.Equal(1, LevelData.GetTotalTargetCount());
        // The list handed out by the last read is replaced, not emptied.
        Assert.Equal([ItemTypes.Cub, ItemTypes.Tiko, ItemTypes.Bramo], firstPets);
    }

    [Fact]
    public void Pets_are_counted_in_row_major_order()
    {
        // Kinds 11 to 14 are Cub, Tiko, Bramo and Minzel. They are placed out of numeric order, so
        // a list sorted by kind or gathered column by column would not match.
        Assert.True(Read(Level(2, "0 12 1 1 13", "14 0 0 11")));

        Assert.Equal([ItemTypes.Tiko, ItemTypes.Bramo, ItemTypes.Minzel, ItemTypes.Cub], LevelData.PetTargets);
        Assert.Equal(4, LevelData.GetTotalTargetCount());
        // The total comes from the map, while this is the progress made so far, which a read with
        // a MODE line starts at zero.
        Assert.Equal(0, LevelData.GetTargetCount());
        Assert.True(LevelData.IsTargetCubs());
    }

    [Fact]
    public void Palette_takes_simple_and_pet_colours_in_order_of_first_appearance()
    {
        // Unbreakable, wildcard, transparent, random, FIRE, breakable, wormhole, centre: none enter.
        Assert.True(Read(Level(2, "22 23 24 10 15 20 25 26 3", "11 3 1 13 5", "2")));

        // Keys run on from 0 without gaps: a bubble that is passed over uses up no number. RED
        // comes first because the 3 closing row 0 is the first cell with a colour that counts.
        Assert.Equal([0, 1, 2, 3], LevelData.colorsDict.Keys);
        Assert.Equal([ItemColor.RED, ItemColor.BLUE, ItemColor.YELLOW, ItemColor.GREEN], LevelData.colorsDict.Values);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Fallback_palette_for_four_colours_is_yellow_red_and_two_of_blue_green_violet(int seed)
    {
        // The seed must be set before the read, since the random part of the palette is drawn
        // while the level loads. Several seeds make it unlikely that a wrong draw passes by luck.
        GameRandom.Reset(seed);
        // None of these bubbles gives the palette a colour, so it is filled from COLOR LIMIT
        // instead. Replace changes nothing, and reports nothing, if the header built by Level no
        // longer holds the exact text "COLOR LIMIT 3".
        Assert.True(Read(Level(2, "10 15 20 21", "22 23 24").Replace("COLOR LIMIT 3", "COLOR LIMIT 4")));

        var palette = LevelData.colorsDict;
        Assert.Equal([0, 1, 2, 3], palette.Keys);
        Assert.Equal(ItemColor.YELLOW, palette[0]);
        Assert.Equal(ItemColor.RED, palette[1]);
        // Two draws from three colours could hit the same one, which would leave the level with
        // three colours instead of four.
        Assert.NotEqual(palette[2], palette[3]);
        Assert.All(new[] { palette[2], palette[3] }, c => Assert.Contains(c, new[] { ItemColor.BLUE, ItemColor.GREEN, ItemColor.VIOLET }));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    public void Fallback_palette_has_at_least_two_colours(int colorLimit, int expected)
    {
        // Limits 0 and 1 are raised to 2, while 2 and 5 are taken as they are.
        Assert.True(Read(Level(2, "10 10").Replace("COLOR LIMIT 3", $"COLOR LIMIT {colorLimit}")));
        Assert.Equal(expected, LevelData.colorsDict.Count);
        // Dictionary keys are unique anyway, so the count above would not notice one colour stored
        // under two keys.
        Assert.Equal(expected, LevelData.colorsDict.Values.Distinct().Count());
    }

    [Fact]
    public void Fallback_palette_above_five_colours_stops_at_five_with_a_warning()
    {
        // A limit that is too high is not an error: the read succeeds with five colours and only
        // logs a warning.
        Assert.True(Read(Level(2, "10").Replace("COLOR LIMIT 3", "COLOR LIMIT 7")));
        Assert.Equal(5, LevelData.colorsDict.Count);
        Assert.True(Log.Contains("Levels/1: COLOR LIMIT 7", LogLevel.Warning));
    }

    [Fact]
    public void File_without_mode_keeps_the_previous_goal()
    {
        Assert.True(Read(Level(2, "11 12")));
        var manager = LevelData.targetManager;
        // Gives the counter a value other than zero, so that a manager that was reset or rebuilt
        // by the next read would be noticed.
        LevelData.AddTargetCount(1);

        Assert.True(Read("SIZE 11/1\nLIMIT 0/5\n11 12 13\n"));

        Assert.Same(manager, LevelData.targetManager);
        Assert.Equal(1, LevelData.GetTargetCount());
        // The goal and its progress are kept, but the total is counted again from the new map,
        // which holds three pets.
        Assert.Equal(3, LevelData.GetTotalTargetCount());
    }

    /// <summary>
    /// For Top, row 0 holds five bubbles (1, 22, 2, 3, 4) and the unbreakable 22 is left out,
    /// giving 4. Round has one centre to free, and RescuePets counts the single pet, 11.
    /// </summary>
    [Theory]
    // Top counts the row-0 bubbles that can be cleared (not the unbreakable one).
    [InlineData(0, 4)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    public void Total_target_count_depends_on_the_goal(int mode, int expected)
    {
        // (26 is the centre bubble a Round level needs.)
        Assert.True(Read(Level(mode, "1 0 22 2 3 4", "11 5 26")));
        Assert.Equal((TargetType)mode, LevelData.GetTarget());
        Assert.Equal(expected, LevelData.GetTotalTargetCount());
        Assert.False(Log.Contains("Please add some cubs to the level!"));
    }

    [Fact]
    public void Goal_only_read_acts_on_mode_lines_and_clears_the_palette()
    {
        Assert.True(Read(Level(2, "1 2 11")));
        // Both the LIMIT line and the map row would make a full read fail, so success here proves
        // they are not parsed. Of the two MODE lines the later one wins, hence Round.
        Write(5, "SIZE 11/1\nLIMIT 0/nine\nMODE 2\nMODE 1\n9 9 x\n");

        Assert.Equal(TargetType.Round, LevelData.GetTargetOnLevel(5));

        Assert.Null(LevelData.LastError);
        Assert.Empty(LevelData.colorsDict);
        // Shots, map and pets still belong to the first level; only the goal and the palette have
        // changed. A caller that asks for another level's goal during play loses the palette.
        Assert.Equal(20f, LevelData.LimitAmount);
        Assert.Equal([1, 2, 11], LevelData.map[..3]);
        Assert.Equal([ItemTypes.Cub], LevelData.PetTargets);
    }

    [Fact]
    public void Goal_only_read_of_a_bad_level_keeps_the_previous_goal()
    {
        Assert.True(Read(Level(0, "1")));
        Write(6, "MODE 2\nMODE x\n");

        Assert.False(LevelData.LoadLevel(6));
        Assert.Equal("Levels/6 line 2: 'x' is not an integer", LevelData.LastError?.Message);
        // The good line before it was acted on, like any read up to a bad line.
        Assert.Equal(TargetType.RescuePets, LevelData.GetTarget());

        // Level 404 has no file, so the method returns the goal already in place. The return value
        // alone does not show a failure; LastError does.
        Assert.Equal(TargetType.RescuePets, LevelData.GetTargetOnLevel(404));
        Assert.NotNull(LevelData.LastError);
    }

    /// <summary>
    /// A stored level of 0 means that none is open yet, and level 1 is played; any other number
    /// here is played as it stands.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    public void LoadLevel_plays_the_open_level_and_reports_the_size(int stored, int played)
    {
        Write(played, Level(2, "1", "2", "11"));
        LevelData.OpenLevelProvider = () => stored;
        int? current = null;
        LevelData.CurrentLevelSink = n => current = n;
        (int rows, int cols)? size = null;

        Assert.True(LevelData.LoadLevel((rows, cols) => size = (rows, cols)));

        Assert.Equal(played, current);
        // The callback gets rows first and columns second, the reverse of the SIZE line. Three
        // rows of one number each still report 11 columns.
        Assert.Equal((3, 11), size);
        Assert.Equal(1, LevelData.GetTotalTargetCount());
    }

    [Fact]
    public void LoadLevel_does_not_build_a_level_that_failed_to_read()
    {
        // The base class makes the open level 0, so this overload reads level 1, the file written
        // here.
        Write(1, "MODE 2\nSIZE 11/1\n1 2 oops\n");
        bool called = false;

        Assert.False(LevelData.LoadLevel((_, _) => called = true));

        // The callback is where the caller builds the board, so it must not run on a map that was
        // only partly read.
        Assert.False(called);
        Assert.Equal("Levels/1 line 3: 'oops' is not an integer", LevelData.LastError?.Message);
    }

    [Fact]
    public void Read_without_a_catalogue_fails_cleanly()
    {
        Write(1, Level(2, "1"));
        // Must come after the base constructor, which installs the catalogue. The file itself is
        // valid, so the failure can only come from the missing catalogue, and the message names no
        // line.
        LevelEditorBase.Instance = null;

        Assert.False(LevelData.LoadDataFromLocal(1));
        Assert.Equal("Levels/1: no item catalogue is loaded", LevelData.LastError?.Message);
    }
}
