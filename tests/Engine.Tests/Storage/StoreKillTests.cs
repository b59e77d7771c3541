/*
 * Runs a helper process that saves numbered keys into one database file, kills it after a random
 * wait, then opens the file here and checks it. The helper is given the file path and the first
 * key to write, and reports its saves on standard output. Those reports raise committed, which
 * decides both what must be found and where the next round starts. The file stays the same for the
 * whole test, so later rounds also recheck the keys of earlier ones.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace QuillonDrift.Engine.Tests.Storage;

/// <summary>
/// A process saving into the store is killed (SIGKILL) at random moments, round after round
/// on the same file: every key a save reported committed must be there afterwards, and the
/// file must never be found damaged.
/// </summary>
public sealed class StoreKillTests : IDisposable
{
    private const int Rounds = 30;
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Every_committed_key_survives_a_kill_at_a_random_moment()
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "QuillonDrift.StoreKillHelper.dll");
        Assert.True(File.Exists(helper), $"the helper is built next to the tests (Engine.Tests references it): {helper}");
        var db = temp.File("player.db");
        var rng = new Random(424242);
        // No key is committed yet, so the first round starts at key 0.
        int committed = -1;
        var clock = Stopwatch.StartNew();
        for (int round = 0; round < Rounds && clock.Elapsed < TimeSpan.FromSeconds(100); round++)
        {
            int first = committed + 1;
            var lines = new ConcurrentQueue<string>();
            var errors = new ConcurrentQueue<string>();
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(helper);
            start.ArgumentList.Add(db);
            start.ArgumentList.Add(first.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var p = Process.Start(start)!;
            p.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) errors.Enqueue(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();

            // Let it save a little, then kill it wherever it is: mid-transaction, mid-sync, between saves.
            var wait = Stopwatch.StartNew();
            while (lines.IsEmpty && !p.HasExited && wait.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(2);
            Assert.False(p.HasExited, $"the helper ended by itself: {string.Join(" | ", errors)}");
            Thread.Sleep(rng.Next(0, 120));
            p.Kill();
            // WaitForExit without a timeout also waits until both redirected streams have been
            // read to their end, so the two queues are complete when they are examined.
            p.WaitForExit();

            // A report cut off by the kill lacks its closing semicolon and is skipped, since a
            // torn "saved 12" could come from "saved 123;". A whole "saved 41;" gives 41.
            foreach (var line in lines)
                if (line.StartsWith("saved ", StringComparison.Ordinal) && line.EndsWith(';'))
                    committed = Math.Max(committed, int.Parse(line[6..^1], System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(committed >= first, $"round {round}: no save was reported");
            Assert.DoesNotContain(errors, e => e.Contains("damaged", StringComparison.Ordinal));

            Log.Clear();
            // The store is disposed at the end of the round, before the next helper opens the same
            // file.
            using var store = KeyValueStore.Open(db);
            Assert.False(Log.Contains("damaged"), $"round {round}: the file was damaged by the kill");
            for (int k = 0; k <= committed; k++)
                Assert.True(store.GetInt($"k{k}", -1) == k, $"round {round}: committed key k{k} is lost (last committed {committed})");
            // A save can be committed just before the kill and never reported, so "last" may be
            // ahead of committed but not behind it.
            Assert.True(store.GetInt("last") >= committed);
        }
        Assert.True(committed > Rounds, $"only {committed + 1} saves in all");
    }
}
