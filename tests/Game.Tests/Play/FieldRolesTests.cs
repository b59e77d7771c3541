using System.Reflection;
using QuillonDrift.Grid;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>
/// The play core's biggest classes keep their state behind properties: scene wiring is set
/// inside the game only, the rest by the class itself or through named calls. A public
/// field here would let any code write it again.
/// </summary>
public class FieldRolesTests
{
    [Theory]
    [InlineData(typeof(mainscript))]
    [InlineData(typeof(ScoreAndCombo))]
    [InlineData(typeof(LauncherSlots))]
    [InlineData(typeof(TurnWatch))]
    [InlineData(typeof(BoardSweep))]
    [InlineData(typeof(PowerUpBlasts))]
    [InlineData(typeof(Ball))]
    [InlineData(typeof(creatorBall))]
    [InlineData(typeof(GameEvent))]
    public void The_class_has_no_public_field_anyone_can_write(Type type)
    {
        var writable = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .Select(f => f.Name)
            .ToList();
        Assert.True(writable.Count == 0,
            $"{type.Name} has public fields: {string.Join(", ", writable)}. Make each a property with the narrowest setter " +
            "(private set for its own state, internal set for scene wiring) and give other writers a named method.");
    }

    /// <summary>Public collections still written from outside their class, and who writes them.</summary>
    private static readonly Dictionary<string, string> OpenCollections = new()
    {
        ["mainscript.mLevelPetTargets"] = "a falling character takes itself off the goal list",
        ["mainscript.destroyingBalls"] = "a bubble takes itself off when its destruction ends; a shot clears it",
        ["mainscript.animTable"] = "a landing shot clears it",
        ["Ball.nearBalls"] = "the falling tests cut a bubble's links directly",
        ["creatorBall.squares"] = "the grid look-up tests add cells directly",
        ["creatorBall.busyBallColorQueue"] = "the grid build tests queue launcher colours directly",
    };

    private static readonly Type[] PlayCore =
    {
        typeof(mainscript), typeof(ScoreAndCombo), typeof(LauncherSlots), typeof(TurnWatch), typeof(BoardSweep), typeof(PowerUpBlasts),
        typeof(Ball), typeof(creatorBall), typeof(GameEvent),
    };

    private static bool IsMutableCollection(Type t) =>
        t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() is var g
            && (g == typeof(List<>) || g == typeof(Dictionary<,>) || g == typeof(HashSet<>) || g == typeof(Queue<>) || g == typeof(Stack<>)));

    [Fact]
    public void Public_mutable_collections_are_only_those_listed_with_their_writers()
    {
        var found = new List<string>();
        foreach (var type in PlayCore)
            foreach (var m in type.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                var t = m switch { FieldInfo f => f.FieldType, PropertyInfo p => p.PropertyType, _ => null };
                if (t is not null && IsMutableCollection(t)) found.Add($"{type.Name}.{m.Name}");
            }
        var unlisted = found.Where(n => !OpenCollections.ContainsKey(n)).ToList();
        Assert.True(unlisted.Count == 0,
            $"public mutable collections: {string.Join(", ", unlisted)}. Keep each private, or hand out a read-only view " +
            "(IReadOnlyList, IReadOnlyDictionary) and give writers a named method; list it here only with the reason it must stay open.");
        // A listed one that was closed comes off the list, so the list stays true.
        Assert.Empty(OpenCollections.Keys.Except(found));
    }
}
