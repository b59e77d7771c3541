/*
 * Puts the store file into an awkward state, then checks what the store reads, saves and logs.
 * Most tests write a good file first, change it with file calls or a second SQLite connection, and
 * let the store open or save it. A new instance then reads the path again to show what survived.
 * The log is cleared once per test, so checks for a single message count over all stores opened in
 * that test.
 */
using Microsoft.Data.Sqlite;

namespace QuillonDrift.Engine.Tests.Storage;

/// <summary>
/// The store file in the states a player's machine leaves it in: torn, held by another
/// program, replaced by a link, empty, someone else's database. None of them may cost a key
/// that a good copy of the file held.
/// </summary>
public sealed class StoreEdgeTests : IDisposable
{
    private readonly TempFolder temp = new();
    private string Db => temp.File("player.db");

    public StoreEdgeTests()
    {
        Log.Clear();
        Directory.CreateDirectory(temp.Path);
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Values run 0, 1, 2, 3 and repeat. None is negative, so a read with the default -1 tells a
    /// lost key from a stored 0.
    /// </summary>
    private static Dictionary<string, object> Keys(int n) =>
        Enumerable.Range(0, n).ToDictionary(i => $"Level.{i:000}.StarsCount", i => (object)(i % 4));

    /// <summary>
    /// Adds DateOfExit to the given keys, so the file ends up with one row more than the
    /// dictionary. The values must be boxed ints, or the cast throws.
    /// </summary>
    private static void Write(string path, Dictionary<string, object> keys)
    {
        using var s = KeyValueStore.Open(path);
        foreach (var (k, v) in keys) s.SetInt(k, (int)v);
        s.SetString("DateOfExit", "2026-12-24 08:00:00");
        Assert.True(s.Save());
    }

    /// <summary>
    /// Reads past the store, on its own connection, to count the rows really in the file. SQLite
    /// returns integers as long, hence the cast.
    /// </summary>
    private static long RowCount(string path, string sql = "SELECT count(*) FROM prefs")
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }

    [Theory]
    [InlineData(12, 1)]      // one byte short: the quick check passes, the full one does not
    [InlineData(12, 700)]
    [InlineData(60, 1)]
    [InlineData(60, 4096)]   // the whole last page gone
    public void A_torn_last_page_is_found_at_open_set_aside_and_costs_no_key_of_a_good_page(int count, int cut)
    {
        var good = Keys(count);
        Write(Db, good);
        var bytes = File.ReadAllBytes(Db);
        // Keeps all but the last cut bytes, so the damage lies at the end of the file and the
        // earlier pages stay whole.
        File.WriteAllBytes(Db, bytes[..^cut]);

        using (var s = KeyValueStore.Open(Db))
        {
            Assert.True(Log.Contains("is damaged", LogLevel.Error));
            // These stores keep their rows on one page before the index page that was torn.
            foreach (var (k, v) in good) Assert.Equal((int)v, s.GetInt(k, -1));
            s.SetInt("Gems", 7);
            Assert.True(s.Save());
        }
        Assert.Single(Directory.GetFiles(temp.Path, "player.db.damaged-*"));

        using var again = KeyValueStore.Open(Db);
        // Exactly one entry over both openings: the first reported the damage, and the second
        // found a good file and added nothing.
        Assert.Single(Log.Entries, e => e.Message.Contains("is damaged"));
        foreach (var (k, v) in good) Assert.Equal((int)v, again.GetInt(k, -1));
        Assert.Equal(7, again.GetInt("Gems"));
        // A fresh, whole file: every key once.
        Assert.Equal(RowCount(Db, "SELECT count(DISTINCT key) FROM prefs"), RowCount(Db));
        // The two extra rows are DateOfExit, which was recovered too, and Gems: 12 keys give 14
        // rows.
        Assert.Equal(good.Count + 2, RowCount(Db));
    }

    [Fact]
    public void A_file_held_by_another_program_keeps_the_writes_says_so_once_and_saves_them_when_free()
    {
        Write(Db, Keys(3));
        using var s = KeyValueStore.Open(Db);
        using var other = new SqliteConnection($"Data Source={Db};Pooling=False");
        other.Open();
        using (var hold = other.CreateCommand())
        {
            // An exclusive transaction keeps other connections from reading or writing the file
            // until it ends, which stands for another program using it.
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();
        }

        s.SetInt("Gems", 40);
        Assert.False(s.Save());
        s.SetInt("Lifes", 2);
        Assert.False(s.Save());
        // Two saves failed but one message is logged, so a game that saves often does not fill its
        // log while the file is held.
        Assert.Single(Log.Entries, e => e.Message.Contains("in use by another program"));
        Assert.True(s.HasUnsavedChanges);
        Assert.Equal(40, s.GetInt("Gems"));

        using (var release = other.CreateCommand())
        {
            release.CommandText = "COMMIT";
            release.ExecuteNonQuery();
        }
        // The same store instance succeeds once the lock is gone, and both rounds of pending
        // writes arrive together.
        Assert.True(s.Save());
        using var again = KeyValueStore.Open(Db);
        Assert.Equal(40, again.GetInt("Gems"));
        Assert.Equal(2, again.GetInt("Lifes"));
        Assert.Equal(2, again.GetInt("Level.002.StarsCount"));
    }

    [Fact]
    public void A_file_held_at_open_is_left_untouched_for_the_whole_session()
    {
        var good = Keys(5);
        Write(Db, good);
        using var other = new SqliteConnection($"Data Source={Db};Pooling=False");
        other.Open();
        using (var hold = other.CreateCommand())
        {
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();
        }
        using (var s = KeyValueStore.Open(Db))
        {
            // Its values are unknown, so this session's guesses must not replace them later.
            Assert.Equal(-1, s.GetInt("Level.001.StarsCount", -1));
            using (var release = other.CreateCommand())
            {
                release.CommandText = "COMMIT";
                release.ExecuteNonQuery();
            }
            s.SetInt("Level.001.StarsCount", 0);
            // The lock is already released, so only the failed opening can make these saves return
            // false. Had the 0 been written, it would have replaced the real value 1.
            Assert.False(s.Save());
            Assert.False(s.Save());
        }
        Assert.Single(Log.Entries, e => e.Message.Contains("in use by another program"));
        // The refused saves add no message of their own; the one from the opening is enough.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("not saving into"));
        using var again = KeyValueStore.Open(Db);
        foreach (var (k, v) in good) Assert.Equal((int)v, again.GetInt(k, -1));
    }

    [Fact]
    public void A_symbolic_link_to_a_file_outside_the_folder_is_not_written_through()
    {
        // A second folder that the class's Dispose does not know about, so the finally block has
        // to remove it.
        var outside = new TempFolder();
        try
        {
            Directory.CreateDirectory(outside.Path);
            var target = outside.File("elsewhere.db");
            var good = Keys(4);
            Write(target, good);
            var before = File.ReadAllBytes(target);
            File.CreateSymbolicLink(Db, target);

            using (var s = KeyValueStore.Open(Db))
            {
                foreach (var (k, v) in good) Assert.Equal((int)v, s.GetInt(k, -1));
                s.SetInt("Gems", 99);
                Assert.True(s.Save());
            }

            // The target keeps its bytes while the path now holds a regular file, shown by the
            // null LinkTarget. The link itself is kept under a new name.
            Assert.Equal(before, File.ReadAllBytes(target));
            Assert.Null(new FileInfo(Db).LinkTarget);
            Assert.Single(Directory.GetFiles(temp.Path, "player.db.link-*"));
            using var again = KeyValueStore.Open(Db);
            Assert.Equal(99, again.GetInt("Gems"));
            // The values read through the link were carried over, so the new file is complete
            // without the target.
            foreach (var (k, v) in good) Assert.Equal((int)v, again.GetInt(k, -1));
        }
        finally { outside.Dispose(); }
    }

    [Fact]
    public void A_journal_that_is_a_link_is_removed_before_a_save_and_its_target_stays_as_it_was()
    {
        Write(Db, Keys(2));
        var victim = temp.File("victim.txt");
        File.WriteAllText(victim, "not a journal");
        using var s = KeyValueStore.Open(Db);
        // SQLite keeps its rollback journal under the database name plus "-journal". A save that
        // opened this name through the link would write into victim.txt. The link is made after
        // the store is open, so the check has to happen at save time.
        File.CreateSymbolicLink(Db + "-journal", victim);
        s.SetInt("Gems", 3);
        Assert.True(s.Save());
        Assert.Equal("not a journal", File.ReadAllText(victim));
        Assert.False(File.Exists(Db + "-journal"));
        using var again = KeyValueStore.Open(Db);
        Assert.Equal(3, again.GetInt("Gems"));
    }

    [Fact]
    public void A_link_that_appears_in_place_of_the_file_while_running_is_set_aside_and_every_key_written_again()
    {
        var good = Keys(3);
        Write(Db, good);
        using var s = KeyValueStore.Open(Db);
        var elsewhere = temp.File("other-place.bin");
        File.WriteAllText(elsewhere, "precious");
        // The good file moves out of reach, so the old keys can come only from the store's memory.
        File.Move(Db, temp.File("moved.db"));
        File.CreateSymbolicLink(Db, elsewhere);

        s.SetInt("Gems", 5);
        Assert.True(s.Save());
        Assert.Equal("precious", File.ReadAllText(elsewhere));
        using var again = KeyValueStore.Open(Db);
        Assert.Equal(5, again.GetInt("Gems"));
        foreach (var (k, v) in good) Assert.Equal((int)v, again.GetInt(k, -1));
    }

    [Fact]
    public void A_zero_byte_file_starts_a_fresh_store_that_keeps_what_it_saves()
    {
        File.WriteAllBytes(Db, []);
        using (var s = KeyValueStore.Open(Db))
        {
            Assert.Empty(s.Snapshot());
            s.SetInt("Gems", 20);
            Assert.True(s.Save());
        }
        Assert.Empty(Directory.GetFiles(temp.Path, "*.damaged-*"));
        using var again = KeyValueStore.Open(Db);
        Assert.Equal(20, again.GetInt("Gems"));
    }

    [Fact]
    public void A_foreign_sqlite_file_is_kept_byte_for_byte_and_a_fresh_store_takes_its_place()
    {
        using (var c = new SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE notes(id INTEGER PRIMARY KEY, text TEXT); INSERT INTO notes(text) VALUES ('keep me')";
            cmd.ExecuteNonQuery();
        }
        var original = File.ReadAllBytes(Db);
        using (var s = KeyValueStore.Open(Db))
        {
            Assert.Empty(s.Snapshot());
            s.SetInt("Gems", 1);
            Assert.True(s.Save());
        }
        var aside = Assert.Single(Directory.GetFiles(temp.Path, "player.db.damaged-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        // The copy set aside is still a working database with its one row, not just a file of
        // equal size.
        Assert.Equal(1, RowCount(aside, "SELECT count(*) FROM notes"));
        using var again = KeyValueStore.Open(Db);
        Assert.Equal(1, again.GetInt("Gems"));
    }

    [SkippableFact]
    public void A_pipe_in_place_of_the_file_is_set_aside_instead_of_blocking_the_start()
    {
        // Reports the test as skipped on other systems instead of letting it pass without checking
        // anything.
        Skip.IfNot(OperatingSystem.IsLinux(), "mkfifo is a Linux tool here");
        // Waits until the pipe exists before the store looks at the path. Opening a pipe for
        // reading normally blocks until something opens it for writing, and here nothing does, so
        // a plain open would hang the test.
        using (var p = System.Diagnostics.Process.Start("mkfifo", Db)) p.WaitForExit();
        using (var s = KeyValueStore.Open(Db))
        {
            s.SetInt("Gems", 2);
            Assert.True(s.Save());
        }
        Assert.Single(Directory.GetFiles(temp.Path, "player.db.damaged-*"));
        using var again = KeyValueStore.Open(Db);
        Assert.Equal(2, again.GetInt("Gems"));
    }
}
