using QuillonDrift.Level;
using QuillonDrift.Tutorial;

namespace QuillonDrift.Game.Tests.Level;

/// <summary>Every tutorial card tells the truth about its level: the goal it names and the thing it shows are really there.</summary>
public class TutorialCardLevelTests : ShippedLevelsTest
{
    /// <summary>Level, the goal its card speaks of, a catalogue index the level must hold (0 = none), a lamp it must offer (-1 = none).</summary>
    public static TheoryData<int, TargetType, int, int> Cards => new()
    {
        { 1, TargetType.RescuePets, 0, -1 },
        { 2, TargetType.RescuePets, 0, -1 },
        { 3, TargetType.RescuePets, 0, -1 },
        { 4, TargetType.RescuePets, 0, -1 },
        { 5, TargetType.Top, 0, -1 },
        { 6, TargetType.RescuePets, 17, -1 },  // WATER bubble
        { 7, TargetType.Round, 26, -1 },       // the centre
        { 8, TargetType.RescuePets, 23, -1 },  // wildcard
        { 11, TargetType.RescuePets, 0, 0 },   // the FIRE lamp
        { 15, TargetType.RescuePets, 20, -1 }, // shells
        { 17, TargetType.RescuePets, 22, -1 }, // stones
        { 26, TargetType.RescuePets, 25, -1 }, // wormholes
        { 41, TargetType.RescuePets, 24, -1 }, // glass
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_matches_its_level(int level, TargetType goal, int item, int lamp)
    {
        int entry = TutorialCard.EntryFor(level);
        Assert.InRange(entry, 0, TutorialCard.Texts.Length - 1);
        Assert.True(LevelData.LoadDataFromLocal(level), LevelData.LastError?.Message);

        Assert.Equal(goal, LevelData.GetTarget());
        string text = TutorialCard.Texts[entry] + " " + TutorialCard.Titles[entry];
        bool pets = LevelData.PetTargets.Count > 0;
        Assert.Equal(goal == TargetType.RescuePets, pets);
        // A card that says nobody waits must sit on a level where nobody does, and one about the top on a Top level.
        if (text.Contains("Nobody is trapped", StringComparison.OrdinalIgnoreCase)) Assert.False(pets, $"level {level} has characters to free");
        if (text.Contains("top row", StringComparison.OrdinalIgnoreCase) || text.Contains("Clear the top", StringComparison.OrdinalIgnoreCase))
            Assert.Equal(TargetType.Top, goal);
        if (text.Contains("centre", StringComparison.OrdinalIgnoreCase)) Assert.Equal(TargetType.Round, goal);
        if (text.Contains("set them free", StringComparison.OrdinalIgnoreCase) || text.Contains("set it free", StringComparison.OrdinalIgnoreCase))
            Assert.True(pets || goal == TargetType.Round, $"level {level}: nothing to free");

        if (item > 0) Assert.Contains(item, LevelData.map);
        if (lamp >= 0) Assert.True(LevelData.powerups[lamp] > 0, $"level {level} offers no lamp {lamp}");
    }
}
