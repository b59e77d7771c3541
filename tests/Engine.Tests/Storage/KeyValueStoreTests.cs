/*
 * Tests the key-value store by writing through one instance and opening the same path with
 * another, so that the checks see what reached the disk and not what the first instance holds in
 * memory. Raw SQLite connections and plain file calls prepare states the store would not make
 * itself, such as a rejecting trigger, foreign tables or cut-off files. Each test gets its own
 * folder, since xUnit builds a new class instance per test and disposes it afterwards. The log is
 * shared, so it is cleared before a test and its messages serve as evidence of how a failure was
 * handled.
 */
using Microsoft.Data.Sqlite;

namespace QuillonDrift.Engine.Tests.Storage;

/// <summary>A temp folder removed after the test, even when a test left it read-only.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Only the name is made here, with a fresh GUID so that tests do not share a folder. Nothing
    /// creates the folder until a test or the store does.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qd-storage-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Removing an entry needs write permission on the folder that holds it, so permissions are
    /// restored before the recursive delete. A test that never created the folder has nothing to
    /// remove.
    /// </summary>
    public void Dispose()
    {
        if (!Directory.Exists(Path)) return;
        foreach (var dir in Directory.GetDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
            SetWritable(dir);
        Directory.Delete(Path, recursive: true);
    }

    private static void SetWritable(string dir)
    {
        // SetUnixFileMode is not supported on Windows and throws there. Elsewhere the owner needs
        // read to list the folder, write to remove entries and execute to enter it.
        if (!OperatingSystem.IsWindows())
            System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder temp = new();

    public KeyValueStoreTests() => Log.Clear();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Two folder levels are missing at first, so tests using this path also rely on the store
    /// creating them.
    /// </summary>
    private string DbPath => temp.File("nested/folder/prefs.db");

    /// <summary>
    /// Covers values that are easily lost on the way to SQLite: the lowest int, infinity, an empty
    /// string, text outside ASCII, and NaN, which SQLite cannot hold as a number and turns into
    /// NULL.
    /// </summary>
    private static void WriteSample(KeyValueStore s)
    {
        s.SetInt("Gems", 20);
        s.SetInt("Negative", int.MinValue);
        s.SetFloat("Music", 0.75f);
        s.SetFloat("NaN", float.NaN);
        s.SetFloat("Inf", float.PositiveInfinity);
        s.SetString("DateOfExit", "2024-05-01 10:00:00");
        s.SetString("Empty", "");
        s.SetString("Unicode", "ünïcødé ☃ 日本");
    }

    [Fact]
    public void Saved_values_survive_a_reopen_with_their_types()
    {
        using (var s = KeyValueStore.Open(DbPath)) // the folder does not exist yet
        {
            WriteSample(s);
            Assert.True(s.Save());
        }

        using var again = KeyValueStore.Open(DbPath);
        Assert.Equal(20, again.GetInt("Gems"));
        Assert.Equal(int.MinValue, again.GetInt("Negative"));
        Assert.Equal(0.75f, again.GetFloat("Music"));
        // The default of 1 makes a lost NaN visible, because an absent key would then read as 1.
        Assert.True(float.IsNaN(again.GetFloat("NaN", 1f)));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("Inf"));
        Assert.Equal("2024-05-01 10:00:00", again.GetString("DateOfExit"));
        Assert.True(again.HasKey("Empty"));
        // The default "x" separates a stored empty string from a missing key.
        Assert.Equal("", again.GetString("Empty", "x"));
        Assert.Equal("ünïcødé ☃ 日本", again.GetString("Unicode"));
        Assert.False(Log.Contains("Storage", LogLevel.Error));
    }

    [Fact]
    public void Unsaved_writes_stay_out_of_the_file_until_save_and_then_all_arrive()
    {
        using var writer = KeyValueStore.Open(DbPath);
        writer.SetInt("Old", 1);
        Assert.True(writer.Save());

        writer.SetInt("Old", 2);
        writer.SetString("New", "n");
        // The delete overrides the pending value 2, while the file still holds 1 from the first
        // save.
        writer.DeleteKey("Old");
        writer.SetFloat("Timer", 3.5f);
        Assert.False(writer.HasKey("Old"));
        Assert.Equal("n", writer.GetString("New"));

        // A second instance sees only saved data: the old value 1 and neither of the new keys.
        using (var reader = KeyValueStore.Open(DbPath))
        {
            Assert.Equal(1, reader.GetInt("Old"));
            Assert.False(reader.HasKey("New"));
            Assert.False(reader.HasKey("Timer"));
        }

        Assert.True(writer.Save());
        Assert.False(writer.HasUnsavedChanges);
        using var after = KeyValueStore.Open(DbPath);
        // The snapshot is compared as boxed values, so type matters as well: 3.5f has to come back
        // as a float, not a double.
        Assert.Equal(new Dictionary<string, object> { ["New"] = "n", ["Timer"] = 3.5f }, after.Snapshot());
    }

    [Fact]
    public void Dispose_without_save_loses_only_the_unsaved_writes_and_frees_the_file()
    {
        var s = KeyValueStore.Open(DbPath);
        s.SetInt("Kept", 1);
        s.Save();
        s.SetInt("Lost", 2);
        // Disposed by hand rather than with using, because the rest of the test checks what is
        // left after the store is closed.
        s.Dispose();

        Assert.True(Log.Contains("dropped", LogLevel.Warning));
        using (var again = KeyValueStore.Open(DbPath))
        {
            Assert.Equal(1, again.GetInt("Kept"));
            Assert.False(again.HasKey("Lost"));
        }
        // On Windows a file with an open handle cannot be deleted this way, so the call would
        // throw there if a store still held it.
        System.IO.File.Delete(DbPath);
        Assert.False(System.IO.File.Exists(DbPath));
    }

    [Fact]
    public void A_failing_save_commits_nothing_and_a_later_save_commits_everything()
    {
        using var s = KeyValueStore.Open(DbPath);
        s.SetInt("Seed", 0);
        Assert.True(s.Save());

        // A trigger in the file rejects one row half way through the save.
        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // RAISE(ABORT) undoes only the failing statement and leaves the transaction open. Rows
            // written before it would therefore stay unless the store rolls the whole save back.
            cmd.CommandText = "CREATE TRIGGER reject BEFORE INSERT ON prefs WHEN NEW.key = 'poison' BEGIN SELECT RAISE(ABORT, 'rejected'); END";
            cmd.ExecuteNonQuery();
        }

        s.SetInt("A", 1);
        s.SetInt("poison", 2);
        s.SetInt("Z", 3);
        s.DeleteKey("Seed");
        Assert.False(s.Save());
        Assert.True(Log.Contains("saving to", LogLevel.Error));
        // The failed writes must stay pending, since the later save gets no new Set calls and has
        // only these to work from.
        Assert.True(s.HasUnsavedChanges);

        // The file still holds just Seed: neither the inserts of A and Z nor the delete of Seed
        // got through.
        using (var peek = KeyValueStore.Open(DbPath))
            Assert.Equal(new Dictionary<string, object> { ["Seed"] = 0 }, peek.Snapshot());

        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            cmd.CommandText = "DROP TRIGGER reject";
            cmd.ExecuteNonQuery();
        }
        // With the trigger gone, the same pending changes go in together, including the delete of
        // Seed.
        Assert.True(s.Save());
        using var after = KeyValueStore.Open(DbPath);
        Assert.Equal(new Dictionary<string, object> { ["A"] = 1, ["Z"] = 3, ["poison"] = 2 }, after.Snapshot());
    }

    [Fact]
    public void DeleteAll_is_buffered_until_save_and_later_writes_survive_it()
    {
        using var s = KeyValueStore.Open(DbPath);
        s.SetInt("A", 1);
        s.SetString("B", "b");
        s.Save();

        s.DeleteAll();
        // Written after DeleteAll, so it must outlive it. Were the clear applied last at save, C
        // would be lost too.
        s.SetInt("C", 3);
        Assert.False(s.HasKey("A"));
        Assert.Equal(new Dictionary<string, object> { ["C"] = 3 }, s.Snapshot());

        using (var reader = KeyValueStore.Open(DbPath))
            Assert.Equal(new Dictionary<string, object> { ["A"] = 1, ["B"] = "b" }, reader.Snapshot());

        Assert.True(s.Save());
        using var after = KeyValueStore.Open(DbPath);
        Assert.Equal(new Dictionary<string, object> { ["C"] = 3 }, after.Snapshot());
    }

    /// <summary>
    /// Each row stores one value and reads it back as all three types. There is no conversion
    /// between types: the int 5 read as a float gives the default 7.5, and the text "12" read as an
    /// int gives 7, not 12.
    /// </summary>
    public static TheoryData<string, object?, int, float, string> Reads => new()
    {
        // key stored as...,   value,  GetInt(k, 7), GetFloat(k, 7.5f), GetString(k, "d")
        { "absent",  null,    7,  7.5f, "d" },
        { "int",     5,       5,  7.5f, "d" },
        { "float",   0.25f,   7,  0.25f, "d" },
        { "text",    "12",    7,  7.5f, "12" },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reads_give_the_default_for_absent_keys_and_for_another_type(string key, object? stored, int asInt, float asFloat, string asText)
    {
        using var s = KeyValueStore.Open(DbPath);
        // A null matches no case, so the "absent" row writes nothing.
        switch (stored)
        {
            case int i: s.SetInt(key, i); break;
            case float f: s.SetFloat(key, f); break;
            case string t: s.SetString(key, t); break;
        }
        s.Save();

        using var again = KeyValueStore.Open(DbPath);
        Assert.Equal(stored is not null, again.HasKey(key));
        Assert.Equal(asInt, again.GetInt(key, 7));
        Assert.Equal(asFloat, again.GetFloat(key, 7.5f));
        Assert.Equal(asText, again.GetString(key, "d"));
        // Without a default argument GetInt falls back to 0. An expected 7 marks the rows where
        // the default was used, so no row may store the int 7 itself.
        Assert.Equal(asInt == 7 ? 0 : asInt, again.GetInt(key));
    }

    [Fact]
    public void A_key_changing_type_keeps_only_the_last_type()
    {
        using var s = KeyValueStore.Open(DbPath);
        s.SetInt("Music", 1);
        s.Save();
        s.SetFloat("Music", 0.5f);
        s.Save();
        using var again = KeyValueStore.Open(DbPath);
        // The int 1 must be gone from the file, not merely hidden behind the float, so the read
        // falls back to 0.
        Assert.Equal(0, again.GetInt("Music"));
        Assert.Equal(0.5f, again.GetFloat("Music"));
    }

    /// <summary>
    /// The keys hold quotes, a statement separator, a parameter-like name and LIKE wildcards. Any
    /// of them would break or widen a statement that pasted the key into its SQL text or matched it
    /// as a pattern.
    /// </summary>
    [Theory]
    [InlineData("Robert'); DROP TABLE prefs;--")]
    [InlineData("it's \"quoted\"")]
    [InlineData("$key")]
    [InlineData("50%_off\\")]
    [InlineData("")]
    [InlineData("Level.007.StarsCount")]
    public void Keys_with_sql_characters_round_trip(string key)
    {
        using (var s = KeyValueStore.Open(DbPath))
        {
            // A bystander row: it shows that neither the write nor the later delete of the odd key
            // touches other keys.
            s.SetInt("other", 1);
            s.SetString(key, key + "'; --");
            Assert.True(s.Save());
        }
        using var again = KeyValueStore.Open(DbPath);
        Assert.Equal(key + "'; --", again.GetString(key));
        Assert.Equal(1, again.GetInt("other"));
        again.DeleteKey(key);
        Assert.True(again.Save());
        using var third = KeyValueStore.Open(DbPath);
        Assert.Equal(new Dictionary<string, object> { ["other"] = 1 }, third.Snapshot());
    }

    /// <summary>
    /// The bytes follow a fixed formula, so each run gets the same content. They begin 11, 48, 85,
    /// which is not the text a SQLite file starts with.
    /// </summary>
    private static void WriteGarbage(string path) =>
        System.IO.File.WriteAllBytes(path, Enumerable.Range(0, 3000).Select(i => (byte)(i * 37 + 11)).ToArray());

    /// <summary>
    /// Saves 400 values of 200 characters, about 80,000 bytes of text, then keeps only the first
    /// bytes. The store is closed before the file is read back. The range throws if keep is larger
    /// than the file.
    /// </summary>
    private static void WriteTruncated(string path, int keep)
    {
        using (var s = KeyValueStore.Open(path))
        {
            for (int i = 0; i < 400; i++) s.SetString($"Key{i}", new string('x', 200));
            s.Save();
        }
        var bytes = System.IO.File.ReadAllBytes(path);
        System.IO.File.WriteAllBytes(path, bytes[..keep]);
    }

    /// <summary>
    /// Runs the SQL on a connection of its own, with pooling off so that the file handle is
    /// released on return and the store can move the file.
    /// </summary>
    private static void WriteForeign(string path, string sql)
    {
        using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Each name needs a matching case in the test's switch. A name without one would leave no
    /// file, and reading the original bytes would throw.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new() { "garbage", "truncated-half", "truncated-header", "foreign-table", "missing-column", "newer-version" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_an_error_and_a_fresh_store_works(string damage)
    {
        // The helpers that write raw files do not create folders, so this has to exist first.
        Directory.CreateDirectory(temp.Path);
        var path = temp.File("prefs.db");
        switch (damage)
        {
            case "garbage": WriteGarbage(path); break;
            case "truncated-half": WriteTruncated(path, 40000); break;
            // 60 bytes is less than the 100-byte header of a SQLite file, so no row can be
            // recovered, unlike the cut at 40,000 bytes.
            case "truncated-header": WriteTruncated(path, 60); break;
            case "foreign-table": WriteForeign(path, "CREATE TABLE scores(x INTEGER)"); break;
            // The table name and version fit, but the columns do not. The next case is the
            // reverse: the full set of columns with a version number that is too high.
            case "missing-column": WriteForeign(path, "CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT); PRAGMA user_version = 1"); break;
            case "newer-version": WriteForeign(path, "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind INTEGER, ivalue INTEGER, fvalue REAL, svalue TEXT); PRAGMA user_version = 99"); break;
        }
        // Taken before the store opens the file, to prove later that the copy set aside is
        // unchanged. The log is cleared after the damage is done, so that only the opening below
        // can supply the message.
        var original = System.IO.File.ReadAllBytes(path);
        Log.Clear();

        using (var s = KeyValueStore.Open(path))
        {
            Assert.True(Log.Contains("moved it aside", LogLevel.Error));
            if (damage == "truncated-half")
            {
                // The rows on the pages that are left are kept, with their values.
                Assert.NotEmpty(s.Snapshot());
                Assert.All(s.Snapshot().Values, v => Assert.Equal(new string('x', 200), v));
                // Drops the recovered rows so that the final check, with Gems as the only key,
                // fits every kind of damage.
                s.DeleteAll();
            }
            else Assert.Empty(s.Snapshot());
            s.SetInt("Gems", 5);
            Assert.True(s.Save());
        }

        var aside = Assert.Single(Directory.GetFiles(temp.Path, "prefs.db.damaged-*"));
        Assert.Equal(original, System.IO.File.ReadAllBytes(aside));
        using var again = KeyValueStore.Open(path);
        Assert.Equal(new Dictionary<string, object> { ["Gems"] = 5 }, again.Snapshot());
    }

    /// <summary>
    /// SQLite treats a file of zero bytes as a valid empty database, so no error may be logged and
    /// no copy set aside.
    /// </summary>
    [Fact]
    public void An_empty_file_is_a_fresh_store_not_damage()
    {
        Directory.CreateDirectory(temp.Path);
        var path = temp.File("prefs.db");
        System.IO.File.WriteAllBytes(path, []);
        using var s = KeyValueStore.Open(path);
        s.SetInt("A", 1);
        Assert.True(s.Save());
        Assert.False(Log.Contains("Storage", LogLevel.Error));
        Assert.Empty(Directory.GetFiles(temp.Path, "*.damaged-*"));
    }

    [Fact]
    public void A_file_damaged_while_running_is_set_aside_at_save_and_every_key_is_written_again()
    {
        var path = temp.File("prefs.db");
        using var s = KeyValueStore.Open(path);
        s.SetInt("Lifes", 3);
        s.Save();
        // Overwrites the file behind the back of the open store. Lifes is already saved and no
        // longer pending, so it can return only if the save rewrites every key held in memory, not
        // just Gems.
        WriteGarbage(path);

        s.SetInt("Gems", 9);
        Assert.True(s.Save());
        Assert.True(Log.Contains("moved it aside", LogLevel.Error));
        using var again = KeyValueStore.Open(path);
        Assert.Equal(new Dictionary<string, object> { ["Gems"] = 9, ["Lifes"] = 3 }, again.Snapshot());
    }

    [Fact]
    public void A_save_that_cannot_write_returns_false_keeps_the_writes_and_a_later_save_writes_everything()
    {
        var path = temp.File("prefs.db");
        using var s = KeyValueStore.Open(path);
        s.SetInt("Lifes", 3);
        Assert.True(s.Save());

        // The file's place is taken by a folder: nothing can be written there.
        System.IO.File.Delete(path);
        Directory.CreateDirectory(path);
        s.SetInt("Gems", 7);
        Assert.False(s.Save());
        Assert.True(Log.Contains("saving to", LogLevel.Error));
        Assert.Equal(7, s.GetInt("Gems"));

        // This delete is not recursive and throws if the folder holds anything, so it also shows
        // that the failed save left nothing inside.
        Directory.Delete(path);
        Assert.True(s.Save());
        using var again = KeyValueStore.Open(path);
        // Lifes was saved before the file was deleted and is not a new change, yet it must be in
        // the new file as well.
        Assert.Equal(new Dictionary<string, object> { ["Gems"] = 7, ["Lifes"] = 3 }, again.Snapshot());
    }

    [Fact]
    public void A_save_into_a_read_only_folder_returns_false_and_logs()
    {
        // Root ignores permissions, so there is nothing to provoke; the folder-in-the-way case covers the path.
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return;
        Directory.CreateDirectory(temp.Path);
        var path = temp.File("prefs.db");
        using var s = KeyValueStore.Open(path);
        // Without write permission on the folder no file can be created in it, neither the
        // database nor a journal. If an assertion fails before the mode is restored below,
        // TempFolder still makes the folder writable again before deleting it.
        System.IO.File.SetUnixFileMode(temp.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        s.SetInt("Gems", 1);
        Assert.False(s.Save());
        Assert.True(Log.Contains("saving to", LogLevel.Error));
        System.IO.File.SetUnixFileMode(temp.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.True(s.Save());
    }

    [Fact]
    public void In_memory_store_keeps_values_and_saves_without_a_file()
    {
        using var s = KeyValueStore.InMemory();
        s.SetInt("A", 1);
        // Save reports success although there is no file, so callers need no special case for a
        // store in memory.
        Assert.True(s.Save());
        s.DeleteAll();
        s.SetString("B", "b");
        Assert.True(s.Save());
        Assert.Equal(new Dictionary<string, object> { ["B"] = "b" }, s.Snapshot());
        Assert.Null(s.FilePath);
    }
}
