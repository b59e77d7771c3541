using QuillonDrift.Engine;
using QuillonDrift.Progress;

namespace QuillonDrift.Game.Tests.Progress;

/// <summary>The key table's ranges: what a stored value may hold to be used, and how a save merges it.</summary>
public class StoredValueTests
{
    public static TheoryData<string, object, bool> Values => new()
    {
        { "Level.007.StarsCount", 3, true },
        { "Level.1234.StarsCount", 0, true },
        { "Level.007.StarsCount", 4, false },
        { "Level.07.StarsCount", 9, true },      // not a key of the table (two digits): left alone
        { "Score12", 123456, true },
        { "Score12", -3, false },
        { "Lifes", 0, true },
        { "Lifes", -1, false },
        { "Gems", -40, true },                    // a balance may go below zero
        { "RestLifeTimer", 299.5f, true },
        { "RestLifeTimer", -0.25f, true },        // a period just ended
        { "RestLifeTimer", float.NaN, false },
        { "Music", 0.5f, true },
        { "Music", 1.5f, false },
        { "DateOfExit", "2026-05-01T10:00:00.0000000+02:00", true },
        { "DateOfExit", "31/02/2026 25:61", true }, // no date at all: the profile counts it as now
        { "DateOfExit", "9999-12-31", false },
        { "CloseButtonLevelReached", "true", true },
        { "CloseButtonLevelReached", "maybe", false },
        { "OpenLevel", 9999, true },
        { "OpenLevel", 10000, false },
        { "ReducedMotion", 1, true },
        { "ReducedMotion", 2, false },
        { "HoldFreeAim", 0, true },
        { "HoldFreeAim", -1, false },
        { "Unknown", 7, true },
        { "Unknown", float.PositiveInfinity, false },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_stored_value_is_used_only_within_its_key_s_range(string key, object value, bool usable) =>
        Assert.Equal(usable, StoredKeys.IsValid(key, value));

    [Theory]
    [InlineData("Level.003.StarsCount", KeyValueStore.MergeRule.Max)]
    [InlineData("Score3", KeyValueStore.MergeRule.Max)]
    [InlineData("Lauched", KeyValueStore.MergeRule.Max)]
    [InlineData("menuSceneVisitCount", KeyValueStore.MergeRule.Count)]
    [InlineData("Gems", KeyValueStore.MergeRule.Replace)]
    [InlineData("Won", KeyValueStore.MergeRule.Replace)]
    [InlineData("OutOfMovesShownCount", KeyValueStore.MergeRule.Replace)]
    public void Only_values_that_grow_are_merged(string key, KeyValueStore.MergeRule rule) =>
        Assert.Equal(rule, StoredKeys.MergeRuleOf(key));
}
