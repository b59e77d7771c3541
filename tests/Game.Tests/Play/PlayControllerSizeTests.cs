using System.Reflection;
using System.Runtime.CompilerServices;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>
/// The play controller stays a facade over parts a reader takes in at one sitting: a new piece of
/// play goes into the part it belongs to (or a new one), not back into one class that does it all.
/// </summary>
public class PlayControllerSizeTests
{
    private const int MostMembers = 80;

    [Theory]
    [InlineData(typeof(mainscript))]
    [InlineData(typeof(ScoreAndCombo))]
    [InlineData(typeof(LauncherSlots))]
    [InlineData(typeof(TurnWatch))]
    [InlineData(typeof(BoardSweep))]
    [InlineData(typeof(PowerUpBlasts))]
    public void The_class_keeps_to_a_readable_size(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // What a reader sees in the source: fields, properties, methods, events and nested types,
        // not the accessors and hidden fields the compiler makes for them.
        var members = type.GetMembers(all)
            .Where(m => m is not ConstructorInfo && !(m is MethodInfo { IsSpecialName: true })
                        && !m.IsDefined(typeof(CompilerGeneratedAttribute)) && !m.Name.Contains('<'))
            .Select(m => m.Name)
            .ToList();
        Assert.True(members.Count <= MostMembers,
            $"{type.Name} has {members.Count} members (at most {MostMembers}): move a responsibility into a part of its own.");
    }
}
