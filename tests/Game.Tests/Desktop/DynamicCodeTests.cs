using QuillonDrift.Desktop;

namespace QuillonDrift.Game.Tests.Desktop;

/// <summary>
/// The game emits no code at run time. A dynamic method (the reflection JSON serialiser's
/// accessors, a reflection invoke stub, a compiled regex or expression) is freed later by the
/// finalizer, and under Wine that clean-up took the Windows build down a few seconds into play.
/// The runtime lists every method it compiles (DOTNET_JitDisasmSummary); dynamic ones are in
/// "dynamicClass". Marshalling stubs ("IL_STUB") are the runtime's own and are never freed.
/// </summary>
public sealed class DynamicCodeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-dyn-" + Guid.NewGuid().ToString("N"));

    public DynamicCodeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private List<string> DynamicMethods(params string[] args)
    {
        var list = Path.Combine(dir, "jit-" + Guid.NewGuid().ToString("N") + ".txt");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Remote values, a coin-pack list and my levels' names: each file goes through its reader.
        File.WriteAllText(Path.Combine(data, "remote-config.json"), "{\"reward_coins\": 12}");
        Directory.CreateDirectory(Path.Combine(data, "levels"));
        File.WriteAllText(Path.Combine(data, "levels", "names.json"), "{\"1\": \"Mine\"}");
        var run = GameProcess.RunBuiltWith(new Dictionary<string, string>
        {
            ["DOTNET_JitDisasmSummary"] = "1",
            ["DOTNET_JitStdOutFile"] = list,
        }, [.. args, "--data-dir", data]);
        Assert.True(run.Status == Runner.Ok, run.ToString());
        Assert.True(File.Exists(list), "the runtime wrote its list of compiled methods");
        var lines = File.ReadAllLines(list);
        Assert.Contains(lines, l => l.Contains("QuillonDrift.", StringComparison.Ordinal));
        return lines.Where(l => l.Contains("(dynamicClass)", StringComparison.Ordinal) && !l.Contains("IL_STUB", StringComparison.Ordinal)).ToList();
    }

    [Theory]
    [InlineData("--level", "2", "--seed", "3", "--shoot", "0,3", "--shoot", "1,3")]
    [InlineData("--scene", "map", "--seed", "3")]
    [InlineData("--scene", "editor", "--seed", "3")]
    [InlineData("--scene", "menu", "--seed", "3", "--tap", "270,700")]
    public void A_headless_run_emits_no_code(params string[] args)
    {
        var dynamic = DynamicMethods([.. args, "--headless"]);
        Assert.True(dynamic.Count == 0, "dynamic methods:\n" + string.Join('\n', dynamic));
    }

    [Fact]
    public void The_solver_worker_emits_no_code()
    {
        var dynamic = DynamicMethods("--solve", "2", "--seed", "1");
        Assert.True(dynamic.Count == 0, "dynamic methods:\n" + string.Join('\n', dynamic));
    }

    [SkippableFact]
    public void The_window_emits_no_code_in_play()
    {
        var noDisplay = DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"{noDisplay} (run under xvfb-run for the window test).");
        var dynamic = DynamicMethods("--level", "1", "--seed", "3", "--quit-after", "2.5");
        Assert.True(dynamic.Count == 0, "dynamic methods:\n" + string.Join('\n', dynamic));
    }
}
