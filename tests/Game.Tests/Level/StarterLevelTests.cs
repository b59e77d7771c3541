using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Level;

/// <summary>The shipped levels read cleanly and are winnable on paper.</summary>
public class StarterLevelTests : ShippedLevelsTest
{
    public static TheoryData<int> Levels => new(ShippedNumbers());

    [Theory]
    [MemberData(nameof(Levels))]
    public void Starter_level_reads_and_can_be_won(int level)
    {
        Assert.True(LevelData.LoadDataFromLocal(level), LevelData.LastError?.Message);

        var items = LevelEditorBase.Instance!.items;
        var rows = File.ReadAllLines(Path.Combine(LevelData.DefaultLevelsDirectory, level.ToString()))
            .Count(l => l.Length > 0 && char.IsDigit(l[0]));
        Assert.Equal(11, LevelData.maxCols);
        Assert.Equal(rows, LevelData.maxRows);
        Assert.InRange(rows, 8, 14);

        var cells = LevelData.map.Take(11 * rows).Where(v => v > 0).Select(v => items[v]).ToList();
        int clearable = cells.Count(k => k.color != ItemColor.Unbreakable);
        Assert.InRange(LevelData.colorsDict.Count, 3, 5);
        Assert.Equal(LevelData.colors, LevelData.colorsDict.Count);
        Assert.True(LevelData.star1 < LevelData.star2 && LevelData.star2 < LevelData.star3);
        // One star for clearing about a third of the board at 10 points a bubble.
        Assert.InRange(LevelData.star1, 1, clearable * 10 * 2 / 5);
        Assert.True(LevelData.star3 <= clearable * 10);
        Assert.InRange(LevelData.LimitAmount, 25f, 60f);

        switch (LevelData.GetTarget())
        {
            case TargetType.RescuePets:
                Assert.InRange(LevelData.PetTargets.Count, 2, 4);
                Assert.Equal(LevelData.PetTargets.Count, LevelData.GetTotalTargetCount());
                break;
            case TargetType.Top:
                Assert.InRange(LevelData.GetTotalTargetCount(), 1, 11);
                break;
            case TargetType.Round:
                Assert.Equal(1, LevelData.GetTotalTargetCount());
                int centre = Array.FindIndex(LevelData.map, v => v > 0 && items[v].itemType == ItemTypes.Rotation);
                Assert.Single(LevelData.map, v => v > 0 && items[v].itemType == ItemTypes.Rotation);
                Assert.InRange(centre / 11, rows / 2 - 1, rows / 2 + 1);
                Assert.InRange(centre % 11, 4, 6);
                break;
        }
    }

    [Fact]
    public void Starter_levels_mix_the_goals()
    {
        var goals = Enumerable.Range(1, 10).Select(LevelData.GetTargetOnLevel).ToList();
        Assert.Null(LevelData.LastError);
        Assert.Equal(TargetType.RescuePets, goals[0]);
        Assert.Equal(7, goals.Count(g => g == TargetType.RescuePets));
        Assert.Equal(2, goals.Count(g => g == TargetType.Top));
        Assert.Equal(1, goals.Count(g => g == TargetType.Round));
    }
}
