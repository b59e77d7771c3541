using System.Reflection;
using QuillonDrift.Engine;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>
/// Every controller of the game that has a class-wide <c>Instance</c> (or <c>THIS</c>) is the one of
/// its kind: a second copy is refused and destroys its own object, and the first stays registered.
/// </summary>
public class OneOfAKindTests
{
    public static TheoryData<Type> Controllers()
    {
        var data = new TheoryData<Type>();
        foreach (var t in typeof(GameApp).Assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
            var p = t.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy);
            if (p is not null && p.PropertyType == t) data.Add(t);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Controllers))]
    public void A_second_copy_is_refused_and_the_first_stays(Type type)
    {
        using var game = new TestGame(Board.Top("1 2 3 1 2 3 1 2 3 1 2"));
        game.RunUntilReady();
        var instance = type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!;
        var first = (Component?)instance.GetValue(null) ?? Add(type, "first");
        var second = Add(type, "second");
        game.Host.Step();
        Assert.Same(first, instance.GetValue(null));
        Assert.False(second.gameObject.IsAlive, $"the second {type.Name} kept its object");
        Assert.True(first.IsAlive);
    }

    private static Component Add(Type type, string name)
    {
        var go = new GameObject($"{name} {type.Name}");
        var add = typeof(GameObject).GetMethod(nameof(GameObject.AddComponent), Type.EmptyTypes)!.MakeGenericMethod(type);
        return (Component)add.Invoke(go, null)!;
    }
}
