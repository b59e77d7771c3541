/*
 * Plants a pipe, a device link, a file link, a dangling link or a folder where DataFile,
 * KeyValueStore and DataFolderLock expect a regular file, then checks how each operation deals
 * with it. A test builds a path under Data, has Make plant the obstacle and runs the operation,
 * usually on a worker task with a time limit so that a blocked call fails the test.
 * AssertOutsideUntouched then looks at the shared Target path for signs of a write through a link.
 * Further tests cover two stores saving to one file and the one-holder folder lock. The
 * constructor creates both folders and empties the shared log before each test.
 */
using System.Diagnostics;

namespace QuillonDrift.Engine.Tests.Storage;

/// <summary>
/// Whatever stands in a data-folder file's place (a pipe, a device, a link, a dangling link, a
/// folder) is never waited on, read without a bound or written through, and nothing outside the
/// folder changes.
/// </summary>
public sealed class DataFolderFileTests : IDisposable
{
    private readonly TempFolder temp = new();
    private string Data => temp.File("data");
    private string Outside => temp.File("outside");
    /// <summary>
    /// Only the "link" kind creates this file. For "dangling" it must stay absent, so finding it
    /// afterwards means a write followed the link.
    /// </summary>
    private string Target => System.IO.Path.Combine(Outside, "target");

    public DataFolderFileTests()
    {
        // The log is static, so entries left by an earlier test would otherwise count in the
        // assertions below that look for a warning or for the absence of errors.
        Log.Clear();
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
    }

    public void Dispose() => temp.Dispose();

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>; the outside file a link points at holds "outside".</summary>
    internal static void Make(string kind, string path, string target)
    {
        // Nothing may exist at the path yet: creating a link or a pipe over an existing entry
        // fails.
        switch (kind)
        {
            case "fifo":
                Skip.IfNot(OperatingSystem.IsLinux(), "mkfifo is a Linux tool here");
                // The pipe must exist before the caller uses the path, hence the wait. Opening a
                // pipe for reading blocks until a writer appears, which is why callers run the
                // operation on a task.
                using (var p = Process.Start("mkfifo", path)) p.WaitForExit();
                break;
            case "dev-zero":
                Skip.IfNot(File.Exists("/dev/zero"), "no /dev/zero here");
                // Reading this device never reaches an end, so a read that looks for the end of
                // the file would not return.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link":
                File.WriteAllText(target, "outside");
                File.CreateSymbolicLink(path, target);
                break;
            case "dangling": File.CreateSymbolicLink(path, target); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// The other kinds leave no file at Target to compare, so for them this passes without checking
    /// anything.
    /// </summary>
    private void AssertOutsideUntouched(string kind)
    {
        if (kind == "link") Assert.Equal("outside", File.ReadAllText(Target));
        if (kind == "dangling") Assert.False(File.Exists(Target), "a dangling link created its target outside the folder");
    }

    public static TheoryData<string> Kinds => new() { "fifo", "dev-zero", "link", "dangling", "folder" };

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void A_read_refuses_at_once_and_says_why(string kind)
    {
        var path = System.IO.Path.Combine(Data, "ids.json");
        Make(kind, path, Target);
        // The assertion runs inside the task and hands back the exception as its result. If the
        // read succeeds or throws another type, the task faults and Wait rethrows.
        var read = Task.Run(() => Assert.Throws<IOException>(() => DataFile.ReadText(path, 1024)));
        // Wait returns false on a timeout, so a blocked read becomes a failed assertion instead of
        // a hung test run.
        Assert.True(read.Wait(TimeSpan.FromSeconds(10)), "the read waited on what stands in the file's place");
        Assert.Matches("folder|symbolic link|not a regular file", read.Result.Message);
        AssertOutsideUntouched(kind);
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void A_whole_write_replaces_the_name_and_never_writes_through_it(string kind)
    {
        var path = System.IO.Path.Combine(Data, "ids.json");
        Make(kind, path, Target);
        // The task yields null for a completed write and the exception for a refused one. Anything
        // other than an IOException faults the task and surfaces from Wait.
        var write = Task.Run(() =>
        {
            try { DataFile.WriteAtomic(path, "{}"); return null; }
            catch (IOException e) { return e; }
        });
        Assert.True(write.Wait(TimeSpan.FromSeconds(10)), "the write waited on what stands in the file's place");
        // A folder is the one obstacle a write does not replace: the call must fail and the folder
        // must still be there.
        if (kind == "folder")
        {
            Assert.NotNull(write.Result);
            Assert.True(Directory.Exists(path));
        }
        else
        {
            Assert.Null(write.Result);
            // Reading the text follows links, so the content alone would not prove the name was
            // replaced. The entry's own kind has to be checked as well.
            Assert.Equal(DataFile.Entry.Regular, DataFile.EntryOf(path));
            Assert.Equal("{}", File.ReadAllText(path));
        }
        AssertOutsideUntouched(kind);
    }

    [SkippableTheory]
    [InlineData("fifo", false)]
    [InlineData("dev-zero", true)]
    [InlineData("link", true)]
    [InlineData("dangling", true)]
    [InlineData("folder", false)]
    public void An_append_removes_a_link_and_refuses_the_rest(string kind, bool written)
    {
        var path = System.IO.Path.Combine(Data, "analytics.jsonl");
        Make(kind, path, Target);
        var append = Task.Run(() =>
        {
            try { DataFile.Append(path, "line\n"u8); return null; }
            catch (IOException e) { return e; }
        });
        Assert.True(append.Wait(TimeSpan.FromSeconds(10)), "the append waited on what stands in the file's place");
        Assert.Equal(written, append.Result is null);
        // For "link" the file holds just the new line, not "outside" followed by it, so the append
        // started a new file in the link's place.
        if (written) Assert.Equal("line\n", File.ReadAllText(path));
        AssertOutsideUntouched(kind);
    }

    [SkippableFact]
    public void A_linked_folder_is_not_a_folder_to_delete_in_and_is_replaced_by_a_real_one()
    {
        var linked = System.IO.Path.Combine(Data, "replays");
        Directory.CreateSymbolicLink(linked, Outside);
        File.WriteAllText(System.IO.Path.Combine(Outside, "keep.qdreplay"), "mine");
        // The link leads to an existing folder, so the answer must come from the entry itself and
        // not from what it resolves to. EnsureDirectory then puts a real folder at the same path,
        // and the file behind the old link has to survive that.
        Assert.False(DataFile.IsRealDirectory(linked));
        Assert.True(DataFile.EnsureDirectory(linked));
        Assert.True(DataFile.IsRealDirectory(linked));
        Assert.Equal("mine", File.ReadAllText(System.IO.Path.Combine(Outside, "keep.qdreplay")));
    }

    // ---------- the store's own files ----------

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("dev-zero")]
    [InlineData("link")]
    [InlineData("dangling")]
    [InlineData("folder")]
    public void Whatever_stands_in_the_journal_s_place_is_moved_aside_and_the_store_saves(string kind)
    {
        var db = System.IO.Path.Combine(Data, "player.db");
        // The store is saved and closed before the obstacle is planted, so the later open finds
        // valid data and only the journal's place is disturbed.
        using (var s = KeyValueStore.Open(db)) { s.SetInt("Gems", 7); Assert.True(s.Save()); }
        Make(kind, db + "-journal", Target);
        var run = Task.Run(() =>
        {
            using var s = KeyValueStore.Open(db);
            int gems = s.GetInt("Gems");
            s.SetInt("Gems", gems + 1);
            return (gems, saved: s.Save());
        });
        Assert.True(run.Wait(TimeSpan.FromSeconds(20)), "the store waited on what stands in the journal's place");
        // Reading 7 shows the existing data was kept rather than replaced by a fresh store. The
        // reopened store below must hold 8, which shows the save reached the file.
        Assert.Equal((7, true), run.Result);
        using (var again = KeyValueStore.Open(db)) Assert.Equal(8, again.GetInt("Gems"));
        AssertOutsideUntouched(kind);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [SkippableFact]
    public void A_link_loop_in_place_of_the_store_is_set_aside_and_a_fresh_store_starts()
    {
        var db = System.IO.Path.Combine(Data, "player.db");
        // The two links point at each other, so following either never arrives at a file. The
        // first can be made before its target exists because a link may dangle.
        File.CreateSymbolicLink(db, db + ".loop");
        File.CreateSymbolicLink(db + ".loop", db);
        using var s = KeyValueStore.Open(db);
        s.SetInt("Gems", 3);
        Assert.True(s.Save());
        Assert.Equal(DataFile.Entry.Regular, DataFile.EntryOf(db));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("symbolic link", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_in_place_of_the_store_is_set_aside_and_a_fresh_store_saves()
    {
        var db = System.IO.Path.Combine(Data, "player.db");
        Directory.CreateDirectory(db);
        using var s = KeyValueStore.Open(db);
        s.SetInt("Gems", 3);
        Assert.True(s.Save());
        Assert.Equal(DataFile.Entry.Regular, DataFile.EntryOf(db));
        // The folder is kept under a new name beside the store, not deleted, and exactly one such
        // folder may appear.
        Assert.Single(Directory.GetDirectories(Data, "player.db.damaged-*"));
    }

    // ---------- two copies on one file ----------

    [Theory]
    // rule, the file's value when both read it, the other copy's save, this copy's, what the file holds after both
    [InlineData(KeyValueStore.MergeRule.Max, 1, 3, 1, 3)]
    [InlineData(KeyValueStore.MergeRule.Max, 1, 2, 3, 3)]
    [InlineData(KeyValueStore.MergeRule.Count, 2, 3, 3, 4)]
    [InlineData(KeyValueStore.MergeRule.Replace, 1, 3, 1, 1)]
    public void A_save_merges_a_key_that_only_grows_with_what_another_copy_saved(KeyValueStore.MergeRule rule, int before, int other, int ours, int after)
    {
        var db = System.IO.Path.Combine(Data, "player.db");
        using (var s = KeyValueStore.Open(db)) { s.SetInt("k", before); Assert.True(s.Save()); }
        // Both copies open before either saves, so each has read the starting value and the second
        // save meets a file that changed underneath it.
        using var a = KeyValueStore.Open(db);
        using var b = KeyValueStore.Open(db);
        // The rule function ignores its argument, so every key gets the rule under test. With
        // Count, a start of 2 and two saves of 3 are one step each, giving 2 + 1 + 1 = 4. Max
        // keeps the larger value, and Replace lets the last save win.
        a.Merge = b.Merge = _ => rule;
        a.SetInt("k", other);
        Assert.True(a.Save());
        b.SetInt("k", ours);
        Assert.True(b.Save());
        // The merged value must also show in the copy that saved, not only in the file.
        Assert.Equal(after, b.GetInt("k"));
        using var check = KeyValueStore.Open(db);
        Assert.Equal(after, check.GetInt("k"));
    }

    // ---------- one game per folder ----------

    [Fact]
    public void A_second_lock_on_the_folder_is_refused_with_the_holder_s_process_and_taken_once_it_is_let_go()
    {
        var first = DataFolderLock.TryAcquire(Data);
        Assert.NotNull(first.Lock);
        // The lock excludes a second attempt even within one process, so the holder reported here
        // is this test's own process.
        var second = DataFolderLock.TryAcquire(Data);
        Assert.True(second.Taken);
        Assert.Equal(Environment.ProcessId, second.HolderPid);
        first.Lock!.Dispose();
        using var third = DataFolderLock.TryAcquire(Data).Lock;
        Assert.NotNull(third);
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("link")]
    [InlineData("dangling")]
    [InlineData("folder")]
    public void Whatever_stands_in_the_lock_file_s_place_is_moved_aside_not_opened(string kind)
    {
        var path = System.IO.Path.Combine(Data, DataFolderLock.FileName);
        Make(kind, path, Target);
        var take = Task.Run(() => DataFolderLock.TryAcquire(Data));
        Assert.True(take.Wait(TimeSpan.FromSeconds(10)), "taking the lock waited on what stands in its place");
        using var held = take.Result.Lock;
        Assert.NotNull(held);
        // Checked while the lock is still held, so the entry seen is the lock file in use and not
        // something left after its release.
        Assert.Equal(DataFile.Entry.Regular, DataFile.EntryOf(path));
        AssertOutsideUntouched(kind);
    }
}
