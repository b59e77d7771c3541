/*
 * Holds the shipped level files to the rules of the set: size, palette, stars, shots and goal of
 * each level, and the order in which bubble kinds and lamps are introduced. ShippedLevelsTest
 * points LevelData at the default folder, and ShippedNumbers supplies the level numbers from the
 * file names there. Tests load a level and then read LevelData's static members, which hold one
 * level at a time, so values must be checked or copied before the next load. A few checks go to
 * the raw text instead, to compare it with what the reader made of it.
 */
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Level;

/// <summary>The shipped level set: every level reads cleanly, and the set teaches in the order the tutorial expects.</summary>
public class StarterLevelTests : ShippedLevelsTest
{
    /// <summary>
    /// The numbers come from the folder, so a new level file is tested without any change here.
    /// </summary>
    public static TheoryData<int> Levels => new(ShippedNumbers());

    /// <summary>Most colours a level may use: two or three at first, the full palette only late.</summary>
    public static int MaxColours(int level) => level switch
    {
        <= 10 => 3,
        <= 25 => 4,
        <= 40 => 5,
        <= 50 => 6,
        <= 55 => 7,
        _ => 9,
    };

    [Fact]
    public void No_two_shipped_levels_share_an_outline_and_the_round_ones_have_at_least_fifteen()
    {
        // Maps a level to another one with the same outline, so an empty result means that the
        // outlines all differ.
        var shared = QuillonDrift.Solver.LevelCheck.SharedOutlines(LevelData.DefaultLevelsDirectory);
        Assert.True(shared.Count == 0, string.Join(", ", shared.Select(p => $"level {p.Key} has the outline of level {p.Value}")));
        // Picks out Round levels by their text, without loading them. The line feed belongs to the
        // search, so a file with carriage returns would not be counted.
        var round = ShippedNumbers()
            .Select(n => File.ReadAllText(Path.Combine(LevelData.DefaultLevelsDirectory, n.ToString())))
            .Where(t => t.Contains("MODE 1\n", StringComparison.Ordinal))
            .Select(QuillonDrift.Solver.LevelCheck.Outline).Distinct().Count();
        Assert.True(round >= 15, $"{round} Round outlines");
    }

    [Fact]
    public void The_content_readme_table_is_the_last_check_of_these_very_files()
    {
        // The table is written by tools/level-report.sh, never by hand: its limits are the files'.
        var readme = File.ReadAllText(Path.Combine(Path.GetDirectoryName(LevelData.DefaultLevelsDirectory)!, "README.md"));
        int begin = readme.IndexOf("<!-- level-table begin", StringComparison.Ordinal), end = readme.IndexOf("<!-- level-table end", StringComparison.Ordinal);
        // Both markers must be found, and in this order, before the slice below: IndexOf gives -1
        // for a missing one, and the range would then throw instead of showing this message.
        Assert.True(begin >= 0 && end > begin, "the content README has no level table markers");
        // A digit after "| " keeps the data rows and drops the heading and the rule beneath it.
        // The bar at the start of a row makes piece 0 empty, so piece 1 is the first column, the
        // level, and piece 5 the fifth, its limit. A level listed twice makes ToDictionary throw.
        var limits = readme[begin..end].Split('\n').Where(l => l.StartsWith("| ") && char.IsAsciiDigit(l[2]))
            .Select(l => l.Split('|', StringSplitOptions.TrimEntries)).ToDictionary(c => int.Parse(c[1]), c => int.Parse(c[5]));
        // Compares the two sets of numbers first, so that a level missing from the table shows up
        // here and not as a failed lookup in the loop.
        Assert.Equal(ShippedNumbers(), limits.Keys.Order());
        foreach (int level in ShippedNumbers())
        {
            Assert.True(LevelData.LoadDataFromLocal(level), LevelData.LastError?.Message);
            Assert.True((int)LevelData.LimitAmount == limits[level], $"level {level}: LIMIT {LevelData.LimitAmount} in the file, {limits[level]} in the table: run tools/level-report.sh");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_shipped_level_reads_and_fits_its_place_in_the_set(int level)
    {
        Assert.True(LevelData.LoadDataFromLocal(level), LevelData.LastError?.Message);

        var items = LevelEditorBase.Instance!.items;
        // Counts map rows in the raw file as lines that begin with a digit, since header lines
        // begin with a word. This count is independent of SIZE and can therefore test it; a row
        // indented by a space would be missed.
        var rows = File.ReadAllLines(Path.Combine(LevelData.DefaultLevelsDirectory, level.ToString()))
            .Count(l => l.Length > 0 && char.IsDigit(l[0]));
        Assert.Equal(11, LevelData.maxCols);
        Assert.Equal(rows, LevelData.maxRows);
        // Small at first; taller ones scroll later.
        Assert.InRange(rows, 8, level <= 10 ? 10 : level <= 20 ? 13 : 24);
        // Everything hangs as drawn: nothing drops on the first shot whatever it does.
        var loose = LevelData.LooseCells();
        Assert.True(loose.Count == 0, LevelData.LooseText(loose));

        // The map array is longer than most levels need, so only the cells of this level's rows
        // are taken. 0 is an empty cell and has no catalogue entry to look up.
        var cells = LevelData.map.Take(11 * rows).Where(v => v > 0).Select(v => items[v]).ToList();
        // Unbreakable bubbles are left out because this number caps star1 below: with 40 clearable
        // bubbles, star1 may be at most 40 * 30 = 1200.
        int clearable = cells.Count(k => k.color != ItemColor.Unbreakable);
        Assert.InRange(LevelData.colorsDict.Count, 2, MaxColours(level));
        Assert.True(LevelData.star1 < LevelData.star2 && LevelData.star2 < LevelData.star3);
        // The first star comes from play itself, before any bonus bubbles (combos at most triple a bubble's points here).
        Assert.InRange(LevelData.star1, 10, clearable * 30);
        Assert.InRange(LevelData.LimitAmount, 5f, 120f);

        switch (LevelData.GetTarget())
        {
            case TargetType.RescuePets:
                Assert.InRange(LevelData.PetTargets.Count, 2, 4);
                Assert.Equal(LevelData.PetTargets.Count, LevelData.GetTotalTargetCount());
                break;
            case TargetType.Top:
                // The goal counts bubbles in row 0, which has 11 cells, and a total of 0 could
                // never be won.
                Assert.InRange(LevelData.GetTotalTargetCount(), 1, 11);
                break;
            case TargetType.Round:
                Assert.Equal(1, LevelData.GetTotalTargetCount());
                // Gives the first match only, or -1 if there is none. The Single check below rules
                // out both none and several, so it has to come before the index is used.
                int centre = Array.FindIndex(LevelData.map, v => v > 0 && items[v].itemType == ItemTypes.Rotation);
                Assert.Single(LevelData.map, v => v > 0 && items[v].itemType == ItemTypes.Rotation);
                // Dividing the index by 11 gives the row and the remainder gives the column. In a
                // level of 10 rows, index 60 is row 5, column 5, within the allowed rows 4 to 6
                // and columns 4 to 6.
                Assert.InRange(centre / 11, rows / 2 - 1, rows / 2 + 1);
                Assert.InRange(centre % 11, 4, 6);
                break;
        }
    }

    [Fact]
    public void The_first_ten_levels_mix_the_goals()
    {
        // ToList makes the ten reads happen here. Without it they would run only when goals is
        // first used, after LastError had already been checked.
        var goals = Enumerable.Range(1, 10).Select(LevelData.GetTargetOnLevel).ToList();
        Assert.Null(LevelData.LastError);
        Assert.Equal(TargetType.RescuePets, goals[0]);
        // The three counts add up to ten, so changing the goal of one early level means changing
        // two of them.
        Assert.Equal(7, goals.Count(g => g == TargetType.RescuePets));
        Assert.Equal(2, goals.Count(g => g == TargetType.Top));
        Assert.Equal(1, goals.Count(g => g == TargetType.Round));
    }

    /// <summary>
    /// Reads the whole set again on each call and keeps the distinct kinds of each level in its own
    /// set, because the next load overwrites the map. Afterwards LevelData holds the last level
    /// read.
    /// </summary>
    private Dictionary<int, HashSet<int>> KindsByLevel()
    {
        var kinds = new Dictionary<int, HashSet<int>>();
        foreach (int level in ShippedNumbers())
        {
            Assert.True(LevelData.LoadDataFromLocal(level), LevelData.LastError?.Message);
            kinds[level] = LevelData.map.Take(11 * LevelData.maxRows).Where(v => v > 0).ToHashSet();
        }
        return kinds;
    }

    [Fact]
    public void Every_kind_of_the_catalogue_and_every_lamp_appears_somewhere_in_the_set()
    {
        var used = KindsByLevel().Values.SelectMany(k => k).ToHashSet();
        var catalogue = LevelEditorBase.Instance!.items;
        // Starts at 1 because index 0 stands for an empty cell, which KindsByLevel leaves out.
        for (int i = 1; i < catalogue.Count; i++)
            Assert.True(used.Contains(i), $"kind {i} ({catalogue[i].itemType} {catalogue[i].color}) is in no level");
        var lamps = new bool[4];
        foreach (int level in ShippedNumbers())
        {
            LevelData.LoadDataFromLocal(level);
            // The flags add up over the levels: a lamp counts once any level gives it a positive
            // number, so no single level has to light all four.
            for (int p = 0; p < 4; p++) lamps[p] |= LevelData.powerups[p] > 0;
        }
        Assert.All(lamps, Assert.True);
    }

    /// <summary>Where the tutorial (its pointers and cards) expects a kind to be met for the first time.</summary>
    [Theory]
    [InlineData(17, 6)]   // the laser: a WATER bubble
    [InlineData(23, 8)]   // wildcards
    [InlineData(15, 10)]  // the bomb: a FIRE bubble
    [InlineData(16, 13)]  // GROW
    [InlineData(20, 15)]  // breakables (card)
    [InlineData(22, 17)]  // unbreakables (card)
    [InlineData(18, 18)]  // TRIPLE
    [InlineData(19, 21)]  // MINI_BOMB
    [InlineData(21, 24)]  // the blue breakable
    [InlineData(25, 26)]  // wormholes (card)
    [InlineData(10, 30)]  // random-coloured bubbles
    [InlineData(24, 41)]  // transparent bubbles (card)
    public void A_kind_is_first_met_on_its_level(int kind, int level)
    {
        // Takes the lowest level number among those that contain the kind. If no level has it, Min
        // throws on the empty sequence, and the case fails with that exception instead of a
        // comparison.
        var first = KindsByLevel().Where(p => p.Value.Contains(kind)).Min(p => p.Key);
        Assert.Equal(level, first);
    }

    [Fact]
    public void The_lamps_arrive_on_level_eleven()
    {
        foreach (int level in ShippedNumbers())
        {
            LevelData.LoadDataFromLocal(level);
            // From level 11 on, the first half is true and nothing more is asked; below that, all
            // lamp values must be 0.
            Assert.True(level >= 11 || LevelData.powerups.All(p => p == 0), $"level {level} lights a lamp before level 11");
        }
        // The loop ended on the highest level, so level 11 has to be loaded again before its lamps
        // are looked at.
        LevelData.LoadDataFromLocal(11);
        Assert.Contains(LevelData.powerups, p => p > 0);
    }

    [Fact]
    public void The_palette_grows_to_every_colour_by_the_end()
    {
        int last = ShippedNumbers().Max();
        LevelData.LoadDataFromLocal(last);
        // Counts by numeric enum value, from BLUE to Custom_03 without random. A colour added to
        // the enum inside that range raises the number, and the last level must then use it too.
        var ordinary = Enum.GetValues<ItemColor>().Count(c => c is >= ItemColor.BLUE and <= ItemColor.Custom_03 and not ItemColor.random);
        Assert.Equal(ordinary, LevelData.colorsDict.Count);
    }
}
