using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using QuillonDrift.Desktop;

namespace QuillonDrift.Game.Tests.Desktop;

/// <summary>
/// Real clicks from the X server into the game's window (xdotool, as a player's mouse sends
/// them). A quick click puts the button's down and up between two frames of the window.
/// </summary>
public class QuickClickWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-click-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private static string? Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(20_000))
        {
            p.Kill(entireProcessTree: true);
            return null;
        }
        return p.ExitCode == 0 ? output.Result : null;
    }

    private static bool HaveXdotool()
    {
        try { return Xdo("version") is not null; }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [SkippableFact]
    public void A_quick_click_on_the_title_screens_play_button_starts_the_game()
    {
        var noDisplay = DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"{noDisplay} (run under xvfb-run for the window test).");
        Skip.IfNot(HaveXdotool(), "xdotool is not installed (.ci/run installs it).");
        var state = Path.Combine(dir, "state.json");
        // Other window tests may have windows of the same title open on this display: ours is found by its process.
        int pid = 0;
        var run = Task.Run(() => GameProcess.Run(id => Volatile.Write(ref pid, id),
            "--seed", "3", "--data-dir", Path.Combine(dir, "data"), "--quit-after", "15", "--state-out", state));

        string? window = null;
        var until = DateTime.UtcNow.AddSeconds(60);
        while (window is null && !run.IsCompleted && DateTime.UtcNow < until)
        {
            int id = Volatile.Read(ref pid);
            if (id != 0) window = Xdo("search", "--pid", id.ToString(CultureInfo.InvariantCulture), "--name", "^Quillon Drift$")?.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (window is null) Thread.Sleep(100);
        }
        Assert.True(window is not null, "the window never showed");
        // Each a quick click; they go on until one is taken (the title may still be fading in) or the run ends.
        // The button is found afresh each time: the game shrinks its window to fit the screen once it is up.
        while (!run.IsCompleted)
        {
            Thread.Sleep(700);
            var geometry = Xdo("getwindowgeometry", "--shell", window!) ?? "";
            int? Field(string name) => geometry.Split('\n').FirstOrDefault(l => l.StartsWith(name + "=", StringComparison.Ordinal)) is { } l
                ? int.Parse(l[(name.Length + 1)..], CultureInfo.InvariantCulture) : null;
            if (Field("WIDTH") is not int w || Field("HEIGHT") is not int h) continue;
            // The Play button's centre on the 540 x 960 title screen, in the letterboxed window.
            float s = Math.Min(w / 540f, h / 960f);
            int x = (int)((w - 540 * s) / 2 + 270 * s), y = (int)((h - 960 * s) / 2 + 710 * s);
            // Kept on top and under the pointer: a window opened meanwhile must not take the click.
            Xdo("windowraise", window!);
            Xdo("mousemove", "--window", window!, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Xdo("click", "1");
        }
        var result = run.Result;
        Assert.True(result.Status == Runner.Ok, result.ToString());
        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var scene = json.RootElement.GetProperty("scene").GetString();
        Assert.True(scene == "game", $"still on \"{scene}\" after the clicks\n{result}");
    }
}
