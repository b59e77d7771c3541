using System.Reflection;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Level;

/// <summary>Shots left change only through LevelData's named operations.</summary>
public class ShotsLeftTests : LevelTestBase
{
    [Fact]
    public void Nothing_outside_LevelData_can_assign_shots_left()
    {
        var p = typeof(LevelData).GetProperty(nameof(LevelData.LimitAmount), BindingFlags.Public | BindingFlags.Static)!;
        Assert.NotNull(p.GetMethod);
        // Not public, and not internal either: internal would let any game class write it.
        Assert.True(p.SetMethod is null || p.SetMethod.IsPrivate, "the shots-left setter must stay private to LevelData");
        // No other writable way in: no public or internal static field of the same meaning.
        Assert.DoesNotContain(typeof(LevelData).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static),
            f => !f.IsPrivate && f.FieldType == typeof(float) && !f.IsInitOnly && !f.IsLiteral);
    }

    public enum Op { LevelLimit, Spend, Buy, Video, Unlimited, Dev }

    [Theory]
    [InlineData(Op.LevelLimit, 4, 7, 7f)]
    [InlineData(Op.Spend, 4, 0, 3f)]
    [InlineData(Op.Spend, 0, 0, 0f)]   // never below zero
    [InlineData(Op.Buy, 0, 5, 5f)]
    [InlineData(Op.Buy, 2, 5, 7f)]
    [InlineData(Op.Video, 1, 3, 4f)]
    [InlineData(Op.Unlimited, 2, 150, 150f)]
    [InlineData(Op.Dev, 9, -1, 0f)]
    public void Each_operation_changes_shots_left_as_named(Op op, int before, int amount, float after)
    {
        LevelData.SetLevelLimit(before);
        switch (op)
        {
            case Op.LevelLimit: LevelData.SetLevelLimit(amount); break;
            case Op.Spend: LevelData.SpendShot(); break;
            case Op.Buy: LevelData.BuyMoves(amount); break;
            case Op.Video: LevelData.GrantVideoMoves(amount); break;
            case Op.Unlimited: LevelData.SetUnlimited(amount); break;
            case Op.Dev: LevelData.DevSetShots(amount); break;
        }
        Assert.Equal(after, LevelData.LimitAmount);
    }
}
