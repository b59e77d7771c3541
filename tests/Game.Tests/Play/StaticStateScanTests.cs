using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using QuillonDrift.Engine;

namespace QuillonDrift.Game.Tests.Play;

/// <summary>
/// Every class-wide field of the engine and the game, read from the types themselves rather
/// than from what a scripted run happens to touch: each one either lives in the run, cannot
/// change, or is a cache or counter named here with the reason it may outlive a host.
/// </summary>
public class StaticStateScanTests
{
    private static readonly Assembly[] Assemblies = { typeof(World).Assembly, typeof(GameApp).Assembly };

    [Fact]
    public void Every_class_wide_field_lives_in_the_run_or_cannot_change()
    {
        var loose = StaticState.Loose(Assemblies.SelectMany(a => a.GetTypes()));
        Assert.True(loose.Count == 0,
            "class-wide state outside the run:\n" + string.Join("\n", loose) +
            "\nKeep it in a holder read through Run.Values<T>() (see Run), make it readonly and immutable, " +
            "or, for a cache that may outlive a host, add it to StaticState.Allowed with the reason.");
    }

    private static class Fixture
    {
#pragma warning disable CS0649, CA2211 // the scan reads these; nobody writes them
        public static int counter;
        internal static readonly List<string> seen = new();
        public static string Name { get; set; } = "";
        public static readonly ImmutableArray<int> Fixed = ImmutableArray.Create(1, 2);
        public static readonly string Title = "fixed";
        public static readonly FrozenSet<string> Known = new[] { "a" }.ToFrozenSet();
        public static int Derived => counter + 1;
#pragma warning restore CS0649, CA2211
    }

    [Fact]
    public void The_scan_sees_a_static_anyone_adds_mutable_fields_collections_and_auto_properties()
    {
        var loose = StaticState.Loose(new[] { typeof(Fixture) });
        var prefix = typeof(Fixture).FullName + ".";
        Assert.Equal(new[] { "Name", "counter", "seen" }.Select(n => prefix + n).Order(), loose.Select(l => l.Split(' ')[0]).Order());
    }
}

/// <summary>What counts as class-wide state that a new host would inherit.</summary>
internal static class StaticState
{
    /// <summary>Allowed to outlive a host, each with why (a type's whole static state, or one field).</summary>
    public static readonly IReadOnlyDictionary<string, string> Allowed = new Dictionary<string, string>
    {
        ["QuillonDrift.Engine.Run"] = "the slot table of the runs themselves",
        ["QuillonDrift.Art.SpriteCache"] = "pictures painted once per process",
        ["QuillonDrift.Engine.Sprite"] = "the list of every picture painted, and its id counter",
        // Read by every frame callback, so plain fields; World.Reset starts each afresh.
        ["QuillonDrift.Engine.World"] = "object lists and clock, cleared by World.Reset",
        ["QuillonDrift.Engine.Time"] = "the frame clock, reset by World.Reset",
        ["QuillonDrift.Engine.GameRandom"] = "the random source, reseeded by World.Reset",
        ["QuillonDrift.Engine.Input.current"] = "this frame's input, reset by World.Reset",
        ["QuillonDrift.Engine.Input.appPaused"] = "reset by World.Reset",
        ["QuillonDrift.Engine.Input.touchSupported"] = "what the machine has, set by its host",
        ["QuillonDrift.Engine.Input.PointerOverUI"] = "fixed hook into the interface events",
        ["QuillonDrift.Engine.Input.KeysOverUI"] = "hook into the interface, cleared by World.Reset and set again by the game or the first canvas",
        ["QuillonDrift.Engine.Input.keysToUI"] = "this frame's answer of that hook, reset by World.Reset",
        ["QuillonDrift.Engine.Input.Source"] = "the host's input hook, set by the host that starts",
        ["QuillonDrift.Engine.Input.Observer"] = "the host's input hook, set by the host that starts",
        ["QuillonDrift.Engine.HostBase.current_"] = "the host running now",
        ["QuillonDrift.Engine.HostDevice.ClipboardWriter"] = "what the machine offers, set by its host",
        ["QuillonDrift.Engine.HostDevice.Minimizer"] = "what the machine offers, set by its host",
        ["QuillonDrift.Engine.Log.Sink"] = "where the process's log goes",
        ["QuillonDrift.Engine.Log.Capacity"] = "a process setting",
        ["QuillonDrift.Engine.AudioLog.Capacity"] = "a process setting",
        ["QuillonDrift.Engine.Screen.targetFrameRate"] = "a process setting",
        ["QuillonDrift.Engine.Renderer.Collector"] = "the draw hook of the process",
        ["QuillonDrift.Engine.FramePacer.posix"] = "what the platform can do, probed once",
        ["QuillonDrift.Engine.RegularFile.noStatX"] = "what the platform can do, probed once",
        ["QuillonDrift.Engine.GameObject.overrideCache"] = "which types override a callback, per type",
        ["QuillonDrift.UI.SoundBank.tune"] = "the tune, rendered once per process",
        ["QuillonDrift.Engine.GameFont.metrics"] = "the font's metrics, read once per process",
        ["QuillonDrift.Localization.Lang.table"] = "the resource tables of the assembly, fixed",
        // Generated JSON serialisers: fixed options and the metadata of fixed types, nothing of a run.
        ["QuillonDrift.StateJson"] = "a generated JSON serialiser", ["QuillonDrift.PlainJson"] = "a generated JSON serialiser",
        ["QuillonDrift.CatalogueJson"] = "a generated JSON serialiser", ["QuillonDrift.ProductListJson"] = "a generated JSON serialiser",
        ["QuillonDrift.Tutorial.TutorialPictures.shown"] = "thread-static, set only inside one call",
        // Scratch buffers: filled and read within one call, never holding anything between calls.
        ["QuillonDrift.Engine.World.startScratch"] = "scratch", ["QuillonDrift.Engine.World.behaviourScratch"] = "scratch",
        ["QuillonDrift.Engine.DrawCollector.scratch"] = "scratch", ["QuillonDrift.Engine.UICollector.roots"] = "scratch",
        ["QuillonDrift.Solver.LevelSolver.sweepHits"] = "scratch",
        ["QuillonDrift.Mechanics.BallMatch.linkScratch"] = "scratch", ["QuillonDrift.Mechanics.BallMatch.lightScratch"] = "scratch",
        // Counters that only give out ids or versions and never go back.
        ["QuillonDrift.Engine.AudioClip.nextId"] = "an id counter", ["QuillonDrift.Engine.GameObject.nextInstanceId"] = "an id counter",
        ["QuillonDrift.Engine.Collider2D.nextId"] = "an id counter", ["QuillonDrift.Engine.RendererComponent.nextSerial"] = "an order counter",
        ["QuillonDrift.Engine.Canvas.nextSerial"] = "an order counter",
        ["QuillonDrift.Engine.SceneManager.Generation"] = "a version counter", ["QuillonDrift.Engine.World.TransformVersion"] = "a version counter",
    };

    private static readonly Type[] ImmutableTypes =
    {
        typeof(string), typeof(decimal), typeof(DateTime), typeof(TimeSpan), typeof(DateTimeOffset), typeof(Guid),
        typeof(Type), typeof(object), typeof(System.Text.CompositeFormat), typeof(System.Text.Json.JsonSerializerOptions),
    };

    public static List<string> Loose(IEnumerable<Type> types)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var loose = new List<string>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters && !type.IsGenericTypeDefinition) continue;
            if (Allowed.ContainsKey(type.FullName ?? "") || IsCompilerMade(type)) continue;
            foreach (var f in type.GetFields(flags))
            {
                if (f.IsLiteral) continue;
                var name = $"{type.FullName}.{OwnName(f)}";
                if (Allowed.ContainsKey(name)) continue;
                if (f.IsInitOnly && CannotChange(f.FieldType)) continue;
                loose.Add($"{name} ({(f.IsInitOnly ? "readonly " : "")}{f.FieldType.Name})");
            }
        }
        return loose;
    }

    // An auto-property's hidden field is named after the property.
    private static string OwnName(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.Contains(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    // Lambda caches and iterator classes hold no state of the game's.
    private static bool IsCompilerMade(Type t)
    {
        for (var x = t; x is not null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute)) || x.Name.StartsWith('<')) return true;
        return false;
    }

    private static bool IsUnmanaged(Type t) =>
        t.IsPrimitive || t.IsEnum || t.IsPointer
        || (t.IsValueType && !t.IsGenericTypeDefinition
            && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => IsUnmanaged(f.FieldType)));

    private static bool CannotChange(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || ImmutableTypes.Contains(t)) return true;
        // A readonly field of a plain value type (a vector, a colour) cannot be written through.
        if (t.IsValueType && IsUnmanaged(t)) return true;
        // Pictures are painted once per process and never change.
        if (t == typeof(Sprite)) return true;
        // Tables: a readonly array or read-only view of values that cannot change, which nothing writes into.
        if (t.IsArray) return CannotChange(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() is var view
            && (view == typeof(IReadOnlyList<>) || view == typeof(IReadOnlyDictionary<,>) || view == typeof(IReadOnlyCollection<>)))
            return t.GetGenericArguments().All(CannotChange);
        if (typeof(Delegate).IsAssignableFrom(t)) return true; // a readonly delegate is a fixed function
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var ns = def.Namespace ?? "";
            if ((ns == "System.Collections.Immutable" || ns == "System.Collections.Frozen") && t.GetGenericArguments().All(CannotChange)) return true;
            if (def == typeof(Nullable<>) || def.FullName!.StartsWith("System.ValueTuple`", StringComparison.Ordinal)) return t.GetGenericArguments().All(CannotChange);
            if (def == typeof(KeyValuePair<,>)) return t.GetGenericArguments().All(CannotChange);
        }
        // Value types and records of our own whose fields are all readonly and themselves unchangeable.
        if ((t.IsValueType || t.IsSealed) && t.Assembly != typeof(object).Assembly && !t.IsArray)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            return fields.All(f => f.IsInitOnly && f.FieldType != t && CannotChange(f.FieldType));
        }
        return false;
    }
}
