/*
 * Loads levels by number and checks that the power-up bubbles in the map and the lamps granted are
 * the ones listed for that level. LoadDataFromLocal fills static fields of LevelData, which the
 * test then reads, so the load has to succeed first. Both sides are sorted before they are
 * compared, so order does not matter.
 */
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.PowerupPlay;

/// <summary>The levels that bring in the power-ups read cleanly, hold their bubbles and light their lamps.</summary>
public class PowerupLevelTests : QuillonDrift.Game.Tests.Level.ShippedLevelsTest
{
    [Theory]
    [InlineData(6, new[] { Powerups.WATER }, new Powerups[0])]
    [InlineData(10, new[] { Powerups.FIRE }, new Powerups[0])]
    [InlineData(11, new Powerups[0], new[] { Powerups.FIRE })]
    [InlineData(12, new[] { Powerups.WATER }, new[] { Powerups.WATER })]
    [InlineData(13, new[] { Powerups.GROW }, new[] { Powerups.GROW })]
    [InlineData(14, new[] { Powerups.FIRE }, new[] { Powerups.TRIPLE })]
    [InlineData(18, new[] { Powerups.TRIPLE }, new[] { Powerups.FIRE, Powerups.GROW, Powerups.WATER, Powerups.TRIPLE })]
    [InlineData(21, new[] { Powerups.MINI_BOMB }, new[] { Powerups.FIRE, Powerups.GROW, Powerups.WATER, Powerups.TRIPLE })]
    public void A_power_up_level_holds_its_bubbles_and_grants_its_lamps(int level, Powerups[] bubbles, Powerups[] lamps)
    {
        Assert.True(LevelData.LoadDataFromLocal(level), LevelData.LastError?.Message);
        var items = LevelEditorBase.Instance!.items;
        // Map values above 0 are indexes into the item catalogue. Distinct reduces them to kinds,
        // so five FIRE bubbles count as one FIRE.
        var inMap = LevelData.map.Where(v => v > 0).Select(v => items[v]).Where(k => k.itemType == ItemTypes.Extra).Select(k => k.powerUp).Distinct();
        Assert.Equal(bubbles.OrderBy(p => p), inMap.OrderBy(p => p));
        // The grants start at the first real power-up, hence the minus one. NONE and MINI_BOMB are
        // ruled out before the index is read.
        var granted = Enum.GetValues<Powerups>().Where(p => p is not Powerups.NONE and not Powerups.MINI_BOMB && LevelData.powerups[(int)p - 1] > 0);
        Assert.Equal(lamps.OrderBy(p => p), granted.OrderBy(p => p));
        Assert.InRange(LevelData.colorsDict.Count, 2, 4);
        Assert.True(LevelData.star1 < LevelData.star2 && LevelData.star2 < LevelData.star3);
    }
}
