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
}
