using System.Text.RegularExpressions;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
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

    public static TheoryData<int> CardLevels => new(TutorialCard.Levels);

    /// <summary>
    /// A card's picture and words stay inside its level: the bubble colours it paints are in the
    /// level's palette, every special picture is on the board (or is a lamp the level offers),
    /// and every character it names waits on the board.
    /// </summary>
    [Theory]
    [MemberData(nameof(CardLevels))]
    public void A_card_shows_and_names_only_what_its_level_holds(int level)
    {
        Assert.True(LevelData.LoadDataFromLocal(level), LevelData.LastError?.Message);
        var items = LevelEditorBase.Instance!.items;
        var kinds = LevelData.map.Where(i => i > 0 && i < items.Count).Select(i => items[i]).ToList();

        var shown = TutorialPictures.WhatIsShown(level);
        var palette = LevelData.colorsDict.Values.ToHashSet();
        foreach (var c in shown.colours)
            Assert.True(palette.Contains(c), $"level {level}'s card paints {c} bubbles; the level has {string.Join(", ", palette)}");
        var allowed = kinds.Select(k => k.spriteName)
            .Concat(Enum.GetValues<Powerups>().Where(p => p != Powerups.NONE && Lamp.Granted(p)).Select(p => "extra_" + p))
            .ToHashSet();
        foreach (var picture in shown.pictures)
            Assert.True(allowed.Contains(picture), $"level {level}'s card shows {picture}, which the level has not");

        int entry = TutorialCard.EntryFor(level);
        string text = TutorialCard.Texts[entry] + " " + TutorialCard.Titles[entry];
        var pets = kinds.Select(k => k.itemType).Where(Ball.IsPetType).ToList();
        foreach (var (name, type) in new[] { ("Tiko", ItemTypes.Tiko), ("Bramo", ItemTypes.Bramo), ("Minzel", ItemTypes.Minzel) })
            if (text.Contains(name, StringComparison.Ordinal)) Assert.True(pets.Contains(type), $"level {level}'s card names {name}, who is not in the level");
        // "the cub" is the Cub; "cubs" would call the others cubs too, so it needs two Cubs.
        if (Regex.IsMatch(text, @"\bcub\b", RegexOptions.IgnoreCase)) Assert.Contains(ItemTypes.Cub, pets);
        if (Regex.IsMatch(text, @"\bcubs\b", RegexOptions.IgnoreCase))
            Assert.True(pets.Count(t => t == ItemTypes.Cub) >= 2, $"level {level}'s card speaks of cubs, but its characters are {string.Join(", ", pets)}");
    }
}
