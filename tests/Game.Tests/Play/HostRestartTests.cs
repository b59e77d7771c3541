using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>
/// A host started after a played level sees nothing of it: every class-wide value of the
/// engine and the game is read through reflection before the first run, after a played
/// run and after a restart, so a new class-wide field is covered without being named here.
/// </summary>
public class HostRestartTests
{
    // Process-wide on purpose: pictures painted once (and the list of them all), creation counters that only order things, the slot table of the runs.
    private static readonly HashSet<string> ProcessWide = new()
    {
        "QuillonDrift.Art.SpriteCache", "QuillonDrift.Engine.Run", "QuillonDrift.Engine.Sprite",
    };

    // Counters that only give out ids or versions; they never go back, so nothing compares them across runs.
    private static readonly HashSet<string> Counters = new()
    {
        "QuillonDrift.Engine.AudioClip.nextId", "QuillonDrift.Engine.GameObject.nextInstanceId", "QuillonDrift.Engine.Sprite.nextId",
        "QuillonDrift.Engine.Collider2D.nextId", "QuillonDrift.Engine.SceneManager.Generation", "QuillonDrift.Engine.World.TransformVersion",
        "QuillonDrift.Engine.World.ComponentsVersion",
    };

    private static readonly Assembly[] Assemblies = { typeof(World).Assembly, typeof(GameApp).Assembly };

    private sealed record Member(string Name, Func<object?> Read);

    private static List<Member> ClassWideMembers()
    {
        var list = new List<Member>();
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        foreach (var type in Assemblies.SelectMany(a => a.GetTypes()))
        {
            if (type.ContainsGenericParameters || ProcessWide.Contains(type.FullName ?? "")) continue;
            if (type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            foreach (var f in type.GetFields(flags))
            {
                if (f.IsLiteral || f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.Name.Contains("serial", StringComparison.OrdinalIgnoreCase)) continue;
                if (Counters.Contains($"{type.FullName}.{f.Name}")) continue;
                list.Add(new Member($"{type.FullName}.{f.Name}", () => f.GetValue(null)));
            }
            foreach (var p in type.GetProperties(flags))
            {
                if (p.GetMethod is null || p.GetIndexParameters().Length > 0 || Counters.Contains($"{type.FullName}.{p.Name}")) continue;
                list.Add(new Member($"{type.FullName}.{p.Name}", () => p.GetValue(null)));
            }
        }
        return list;
    }

    private static Dictionary<string, object?> Snapshot(List<Member> members)
    {
        var values = new Dictionary<string, object?>();
        foreach (var m in members)
        {
            try { values[m.Name] = m.Read(); }
            catch (TargetInvocationException e) { values[m.Name] = new Failed(e.InnerException?.GetType().Name ?? "?"); }
        }
        return values;
    }

    private sealed record Failed(string Why);

    /// <summary>What a value holds, for comparing runs: collections by their elements.</summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        string s => '"' + s + '"',
        Component c => c.IsAlive ? $"live {c.GetType().Name}" : $"dead {c.GetType().Name}",
        GameObject go => go.IsAlive ? $"live object {go.name}" : $"dead object {go.name}",
        Delegate d => $"delegate {d.Method.DeclaringType?.Name}.{d.Method.Name} x{d.GetInvocationList().Length}",
        IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Take(50).Select(x => x is IEnumerable and not string ? "…" : Show(x))) + "]",
        _ => v.ToString() ?? "",
    };

    [Fact]
    public void A_host_started_after_a_played_level_has_no_instance_or_class_wide_value_of_it()
    {
        var members = ClassWideMembers();

        Dictionary<string, object?> fresh;
        using (new HeadlessHost(seed: 3)) fresh = Snapshot(members);

        Dictionary<string, object?> played;
        using (var p = new TestGame(DevKeysLevel, dev: true))
        {
            Assert.True(p.RunUntilReady(), "never ready to shoot");
            // A shot, a boost and the win: the turn, the score, the boosts and the menus all leave values behind.
            BoostVariables.AimBoost = true;
            var aim = ShotGameAim();
            p.Host.PointerDownWorld(aim); p.Host.Step(6);
            p.Host.PointerUpWorld(aim); p.Host.Step();
            var turnEnded = p.RunUntilReady();
            Assert.True(turnEnded.Met, turnEnded.Why);
            p.Host.PressKey(KeyCode.W);
            p.Host.RunSeconds(2f);
            Assert.NotNull(mainscript.Instance);
            var duringLevel = Snapshot(members);
            // On to the map and the title, so their controllers and the run-lived ones have values too.
            foreach (var scene in new[] { SceneNames.MapScene, SceneNames.MenuScene })
            {
                SceneManager.LoadScene(scene);
                p.Host.RunSeconds(1f);
                Assert.Equal(scene, SceneManager.GetActiveScene().name);
            }
            played = Snapshot(members);
            // What the level left and the menus did not replace still counts as the old run's.
            foreach (var (name, value) in duringLevel)
                if (played[name] is null) played[name] = value;
        }

        Dictionary<string, object?> restarted;
        using (new HeadlessHost(seed: 3)) restarted = Snapshot(members);

        var survivors = new List<string>();
        foreach (var m in members)
        {
            object? before = fresh[m.Name], during = played[m.Name], after = restarted[m.Name];
            if (after is Component c && ReferenceEquals(c, during)) survivors.Add($"{m.Name}: still {Show(c)} of the old run");
            else if (after is not null && after is not string && !after.GetType().IsValueType
                     && ReferenceEquals(after, during) && !ReferenceEquals(during, before))
                survivors.Add($"{m.Name}: still the old run's {after.GetType().Name}");
            else if (Show(after) != Show(before))
                survivors.Add($"{m.Name}: {Show(after)} after the restart, {Show(before)} in a fresh host");
        }
        Assert.True(survivors.Count == 0, "left over from the played run:\n" + string.Join("\n", survivors));
        // The check reads the values it guards: the played run did change some of them.
        Assert.Contains(members, m => Show(played[m.Name]) != Show(fresh[m.Name]) && m.Name.EndsWith("mainscript.Instance", StringComparison.Ordinal));
    }

    private static readonly Board DevKeysLevel = Board.Rescue(
        "1 1 1 2 2 2 3 3 3 1 1",
        "2 2 11 3 3 3 1 1 1 2 2");

    private static System.Numerics.Vector2 ShotGameAim() => DrawLine.waypoints[0] + new System.Numerics.Vector2(0.5f, 4f);
}
