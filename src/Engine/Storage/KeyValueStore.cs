using System.Globalization;
using Microsoft.Data.Sqlite;

namespace QuillonDrift.Engine;

/// <summary>
/// The player's key/value store: integers, floats and texts in one SQLite file.
/// <para>
/// Writes are buffered in memory and seen by reads at once; <see cref="Save"/> commits
/// all of them in one transaction, so a process that dies before a save loses only
/// what it had not saved, and never leaves half a save in the file.
/// </para>
/// <para>
/// Reading a key with the getter of another type returns the default, as if the key
/// were absent (a float key read with <see cref="GetInt"/> gives the default, not a
/// converted value).
/// </para>
/// <para>
/// The file uses SQLite's default rollback journal with full sync: after a commit the
/// file stands alone (no -wal/-shm next to it to lose when it is copied or moved aside),
/// and a save cut off half way is rolled back the next time the file is opened. Saves
/// are rare (a few per minute), so WAL's faster writes buy nothing here.
/// </para>
/// <para>
/// Another program holding the file (a second copy of the game, a backup tool) makes a
/// save wait at most <see cref="LockWaitMilliseconds"/>; the changes then stay buffered
/// and the next save tries again (said once in the log). The file is checked in full
/// when opened; a damaged one is set aside and every row still readable in it is kept.
/// A symbolic link in place of the file is never written through: what it points at is
/// copied into a real file in the folder and the link is set aside.
/// </para>
/// <para>
/// No connection is held between saves (each save opens the file, pooling off), so the
/// file can be moved, reopened or deleted whenever no save is running.
/// </para>
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>Kept in PRAGMA user_version; bump it with a migration when the table changes.</summary>
    internal const int SchemaVersion = 1;

    private const long KindInt = 1, KindFloat = 2, KindText = 3;

    /// <summary>How long a save or the first read waits for a file another program holds.</summary>
    public const int LockWaitMilliseconds = 250;

    /// <summary>A store file larger than this is not ours (ours holds a few hundred keys).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    private static readonly string[] Sidecars = { "-journal", "-wal", "-shm" };

    private readonly string? path;
    private readonly object gate = new();
    // What the file holds, as far as this store knows.
    private readonly Dictionary<string, object> saved = new(StringComparer.Ordinal);
    // Changes since the last save; a null value is a deletion.
    private readonly Dictionary<string, object?> pending = new(StringComparer.Ordinal);
    private bool pendingDeleteAll;
    // Set when the file exists but could not be read (or a damaged one could not be moved):
    // writing into it would overwrite the player's data with what this session guessed.
    private string? blocked;
    private bool disposed;
    // Everything must be written again (the file was set aside, or salvaged rows wait for a home).
    private bool fullWrite;
    // The "file in use" line is logged once until a save gets through again.
    private bool lockReported;

    private KeyValueStore(string? path) { this.path = path; }

    /// <summary>How a save combines a buffered integer with the value the file holds by then.</summary>
    public enum MergeRule
    {
        /// <summary>This session's value is written.</summary>
        Replace,
        /// <summary>The larger of this session's and the file's value (a best score written by another copy stays).</summary>
        Max,
        /// <summary>The file's value plus what this session added since it last read the key (no count is lost).</summary>
        Count,
    }

    /// <summary>Which keys a save merges with the file rather than overwrites (null: none). Read inside the save's transaction.</summary>
    public Func<string, MergeRule>? Merge { get; set; }

    /// <summary>The stored value (int, float or string) of <paramref name="key"/>, saved or buffered; false when absent.</summary>
    public bool TryGetValue(string key, out object? value) => TryGet(key, out value);

    /// <summary>The file this store saves into; null for an in-memory store.</summary>
    public string? FilePath => path;

    /// <summary>Whether there are writes or deletions not yet saved.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (gate) return pendingDeleteAll || pending.Count > 0; }
    }

    /// <summary>A store that lives in memory only; <see cref="Save"/> always succeeds.</summary>
    public static KeyValueStore InMemory() => new(null);

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>, creating the folder if needed.
    /// Never throws for a bad file: a damaged one is moved aside with a logged error and
    /// the store starts empty; the file itself is written on the first save.
    /// </summary>
    public static KeyValueStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var store = new KeyValueStore(Path.GetFullPath(filePath));
        store.Load();
        return store;
    }

    // ---------- reads ----------

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => TryGet(key, out _);

    /// <summary>Every key with its value (int, float or string), saved and buffered, sorted by key.</summary>
    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (gate)
        {
            var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
            foreach (var (k, v) in Effective()) all[k] = v;
            return all;
        }
    }

    private bool TryGet(string key, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (pending.TryGetValue(key, out value)) return value is not null;
            if (!pendingDeleteAll && saved.TryGetValue(key, out value)) return true;
            value = null;
            return false;
        }
    }

    // ---------- writes (buffered) ----------

    public void SetInt(string key, int value) => Put(key, value);
    public void SetFloat(string key, float value) => Put(key, value);
    public void SetString(string key, string value) => Put(key, value ?? "");

    public void DeleteKey(string key) => Put(key, null);

    public void DeleteAll()
    {
        lock (gate)
        {
            pending.Clear();
            pendingDeleteAll = true;
        }
    }

    private void Put(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) pending[key] = value;
    }

    // ---------- save ----------

    /// <summary>
    /// Commits every buffered change in one transaction. Returns false (with a logged
    /// error) when the file cannot be written; the changes then stay buffered and a
    /// later save tries again.
    /// </summary>
    public bool Save()
    {
        lock (gate)
        {
            if (path is null) { MergePending(); return true; }
            if (pending.Count == 0 && !pendingDeleteAll && !fullWrite) return true;
            if (disposed)
            {
                Log.Error($"Storage: save after the store at {path} was closed; nothing written.");
                return false;
            }
            if (blocked is not null)
            {
                if (!lockReported) Log.Error($"Storage: not saving into {path}: {blocked}.");
                lockReported = true;
                return false;
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Never write through a link put in place of the file (or of its journal) since it was read.
                if (!ReplaceLinks()) return false;
                // A file that vanished since it was read gets everything again, not just the changes.
                bool full = fullWrite || !File.Exists(path);
                try
                {
                    Commit(full);
                }
                catch (Exception e) when (IsDamage(e))
                {
                    if (!SetAside(e.Message)) return false;
                    Commit(full: true);
                }
                MergePending();
                fullWrite = false;
                if (lockReported) Log.Info($"Storage: {path} is free again; the kept changes are saved.");
                lockReported = false;
                return true;
            }
            catch (Exception e) when (IsLocked(e))
            {
                if (!lockReported)
                    Log.Warning($"Storage: {path} is in use by another program; the changes stay in memory and every later save tries again.");
                lockReported = true;
                return false;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"Storage: saving to {path} failed ({e.Message}); the unsaved changes are kept for the next save.");
                return false;
            }
        }
    }

    private void Commit(bool full)
    {
        using var connection = Connect(SqliteOpenMode.ReadWriteCreate);
        // Begun by hand, so that waiting for the write lock is SQLite's short busy wait and
        // not the driver's retry loop of whole seconds.
        Raw(connection, "BEGIN IMMEDIATE");
        try
        {
            Write(connection, full);
            Raw(connection, "COMMIT");
        }
        catch
        {
            TryRaw(connection, "ROLLBACK");
            throw;
        }
    }

    // Values a save merged with the file: they become this store's values once it commits.
    private readonly Dictionary<string, int> mergedValues = new(StringComparer.Ordinal);

    /// <summary>The value to write for <paramref name="key"/> given what the file holds now (another copy may have saved since).</summary>
    private int Merged(SqliteConnection connection, string key, int ours, MergeRule rule)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT ivalue FROM prefs WHERE key = $key AND kind = $kind";
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$kind", KindInt);
        if (cmd.ExecuteScalar() is not long inFile || inFile is < int.MinValue or > int.MaxValue) return ours;
        int theirs = (int)inFile;
        if (rule == MergeRule.Max) return Math.Max(ours, theirs);
        long before = saved.TryGetValue(key, out var b) && b is int bi ? bi : 0;
        long sum = theirs + ((long)ours - before);
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    private void Write(SqliteConnection connection, bool full)
    {
        mergedValues.Clear();
        PrepareSchema(connection, create: true);

        if (full || pendingDeleteAll) Execute(connection, "DELETE FROM prefs");

        using var upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO prefs(key, kind, ivalue, fvalue, svalue) VALUES ($key, $kind, $i, $f, $s) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ivalue = excluded.ivalue, " +
            "fvalue = excluded.fvalue, svalue = excluded.svalue";
        var pKey = upsert.Parameters.Add("$key", SqliteType.Text);
        var pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        var pInt = upsert.Parameters.Add("$i", SqliteType.Integer);
        var pFloat = upsert.Parameters.Add("$f", SqliteType.Real);
        var pText = upsert.Parameters.Add("$s", SqliteType.Text);

        using var delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        var dKey = delete.Parameters.Add("$key", SqliteType.Text);

        IEnumerable<KeyValuePair<string, object?>> changes = full
            ? Effective().Select(kv => new KeyValuePair<string, object?>(kv.Key, kv.Value))
            : pending;
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                if (full || pendingDeleteAll) continue;
                dKey.Value = key;
                delete.ExecuteNonQuery();
                continue;
            }
            pKey.Value = key;
            pInt.Value = DBNull.Value; pFloat.Value = DBNull.Value; pText.Value = DBNull.Value;
            switch (value)
            {
                case int i when !full && !pendingDeleteAll && Merge?.Invoke(key) is { } rule && rule != MergeRule.Replace:
                    int merged = Merged(connection, key, i, rule);
                    if (merged != i) mergedValues[key] = merged;
                    pKind.Value = KindInt; pInt.Value = merged;
                    break;
                case int i: pKind.Value = KindInt; pInt.Value = i; break;
                // The driver refuses to bind NaN; NULL stands for it and is read back as NaN.
                case float f: pKind.Value = KindFloat; pFloat.Value = float.IsNaN(f) ? DBNull.Value : (double)f; break;
                case string s: pKind.Value = KindText; pText.Value = s; break;
            }
            upsert.ExecuteNonQuery();
        }
    }

    private void MergePending()
    {
        if (pendingDeleteAll) saved.Clear();
        foreach (var (key, value) in pending)
        {
            if (value is null) saved.Remove(key);
            else saved[key] = mergedValues.TryGetValue(key, out int merged) ? merged : value;
        }
        mergedValues.Clear();
        pending.Clear();
        pendingDeleteAll = false;
    }

    private IEnumerable<KeyValuePair<string, object>> Effective()
    {
        if (!pendingDeleteAll)
            foreach (var kv in saved)
                if (!pending.ContainsKey(kv.Key)) yield return kv;
        foreach (var (key, value) in pending)
            if (value is not null) yield return new(key, value);
    }

    // ---------- load ----------

    private void Load()
    {
        var file = path!;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saves will report the failure; the game still runs on the in-memory values.
            Log.Error($"Storage: cannot create the folder of {file} ({e.Message}).");
            return;
        }
        if (!ReplaceLinks()) return;
        if (DataFile.EntryOf(file) == DataFile.Entry.Directory)
        {
            SetAside("a folder, not a store file");
            return;
        }
        if (!File.Exists(file)) return;
        var kind = RegularFile.KindOf(file, out long size);
        if (kind != RegularFile.Kind.Regular || size > MaxFileBytes)
        {
            SetAside(kind == RegularFile.Kind.Regular ? $"{size} bytes, more than a store can hold" : "not a regular file");
            return;
        }

        try
        {
            ReadAll(file);
        }
        catch (Exception e) when (IsDamage(e))
        {
            saved.Clear();
            // Keep every row still readable: a torn page costs only what that page held.
            var kept = e is DamagedStoreException { Salvageable: false } ? new() : Salvage();
            if (SetAside(e.Message))
            {
                foreach (var (k, v) in kept) saved[k] = v;
                fullWrite = kept.Count > 0;
                if (kept.Count > 0) Log.Warning($"Storage: kept {kept.Count} key(s) that could still be read from the damaged file.");
            }
        }
        catch (Exception e) when (IsLocked(e))
        {
            // Its values are unknown: saving this session's guesses over them would lose them.
            saved.Clear();
            blocked = "another program held the file when the game started, so its values are unknown";
            lockReported = true;
            Log.Error($"Storage: {file} is in use by another program; playing on defaults and leaving the file untouched until the next start.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Unreadable, but not shown to be damaged: leave it alone.
            saved.Clear();
            blocked = $"the file could not be read when the game started ({e.Message})";
            Log.Error($"Storage: cannot read {file} ({e.Message}); playing on defaults and leaving the file untouched.");
        }
    }

    /// <summary>
    /// The rows of a damaged file that can still be read, by a scan of the table (in row
    /// order, so a key stored twice keeps its later value) and then of the key index.
    /// </summary>
    private Dictionary<string, object> Salvage()
    {
        var rows = new Dictionary<string, object>(StringComparer.Ordinal);
        var fromIndex = new Dictionary<string, object>(StringComparer.Ordinal);
        string source = path!, copy = path + ".salvage";
        try
        {
            // A page cut short holds rows whose ends read as zeros: read only the whole pages.
            var bytes = File.ReadAllBytes(path!);
            int pageSize = bytes.Length >= 18 ? (bytes[16] << 8 | bytes[17]) : 0;
            if (pageSize == 1) pageSize = 65536;
            if (pageSize >= 512 && bytes.Length % pageSize != 0)
            {
                if (File.Exists(copy) || IsLink(copy)) File.Delete(copy);
                File.WriteAllBytes(copy, bytes[..(bytes.Length / pageSize * pageSize)]);
                source = copy;
            }
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = source, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 1,
            }.ToString());
            connection.Open();
            SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, LockWaitMilliseconds);
            // Lets SQLite read a file shorter than its header says (the pages that are there).
            Raw(connection, "PRAGMA writable_schema = ON");
            TryReadRows(connection, "SELECT key, kind, ivalue, fvalue, svalue FROM prefs NOT INDEXED ORDER BY rowid", rows);
            TryReadRows(connection, "SELECT key, kind, ivalue, fvalue, svalue FROM prefs INDEXED BY sqlite_autoindex_prefs_1 ORDER BY key", fromIndex);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException) { }
        finally
        {
            if (source == copy)
                foreach (var suffix in Sidecars.Prepend(""))
                    try { File.Delete(copy + suffix); } catch (IOException) { }
        }
        foreach (var (k, v) in fromIndex) rows.TryAdd(k, v);
        return rows;
    }

    private static void TryReadRows(SqliteConnection connection, string sql, Dictionary<string, object> into)
    {
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            using var r = cmd.ExecuteReader();
            ReadRows(r, into);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or InvalidCastException) { }
    }

    /// <summary>
    /// Makes sure the file and its journal are not symbolic links leading out of the folder:
    /// a link's target is copied into a real file (nothing is ever written through it) and the
    /// link itself is set aside. False (saves refused) when that cannot be done.
    /// </summary>
    private bool ReplaceLinks()
    {
        var file = path!;
        foreach (var suffix in Sidecars)
        {
            var side = file + suffix;
            var entry = DataFile.EntryOf(side);
            if (entry is DataFile.Entry.Directory or DataFile.Entry.Other)
            {
                // SQLite cannot make its journal there, so no save would ever get through; a pipe would hang it.
                try
                {
                    var movedTo = DataFile.MoveAside(side, "not-a-journal");
                    Log.Warning($"Storage: {side} was {(entry == DataFile.Entry.Directory ? "a folder" : "not a regular file")}, not a journal; moved it aside to {movedTo}.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    blocked = $"{side} is not a journal and could not be moved aside ({e.Message})";
                    Log.Error($"Storage: {blocked}; nothing will be saved.");
                    return false;
                }
                continue;
            }
            if (entry == DataFile.Entry.Link)
            {
                // A journal that is a link would be written through, or played back from elsewhere.
                try { File.Delete(side); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    blocked = $"{side} is a symbolic link that could not be removed ({e.Message})";
                    Log.Error($"Storage: {blocked}; nothing will be saved.");
                    return false;
                }
                Log.Warning($"Storage: removed {side}, a symbolic link in place of the journal.");
            }
        }
        if (!IsLink(file)) return true;

        var info = new FileInfo(file);
        string? target;
        // A loop of links (or one too deep) leads nowhere: set aside like a dangling one.
        try { target = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { target = null; }
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{file}.link-{stamp}";
        for (int n = 2; File.Exists(aside) || IsLink(aside); n++) aside = $"{file}.link-{stamp}-{n}";
        try
        {
            File.Move(file, aside); // moves the link, not what it points at
            if (target is not null && RegularFile.KindOf(target, out long size) == RegularFile.Kind.Regular && size <= MaxFileBytes)
            {
                if (File.Exists(file + ".copying") || IsLink(file + ".copying")) File.Delete(file + ".copying");
                File.Copy(target, file + ".copying");
                File.Move(file + ".copying", file);
                Log.Warning($"Storage: {file} was a symbolic link to {target}; copied its data into a real file and set the link aside as {aside}.");
            }
            else
                Log.Warning($"Storage: {file} was a symbolic link to {target ?? "nothing"}, which is not a store file; set the link aside as {aside} and started a fresh store.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            blocked = $"it is a symbolic link to {target} that could not be replaced ({e.Message})";
            Log.Error($"Storage: {file}: {blocked}; nothing will be saved.");
            return false;
        }
    }

    private static bool IsLink(string p)
    {
        try { return new FileInfo(p).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private void ReadAll(string file)
    {
        // ReadWrite (not ReadOnly) so that a save cut off by a crash is rolled back here.
        using var connection = Connect(SqliteOpenMode.ReadWrite);
        // Take the read lock first, with the short wait (see Commit); the reads below then never wait.
        Raw(connection, "BEGIN");
        try
        {
            Raw(connection, "SELECT count(*) FROM sqlite_schema");
            if (!PrepareSchema(connection, create: false)) return; // an empty file: nothing stored yet

            // The full check: a torn last page passes the quick one and would then take
            // duplicate keys. A store this size checks in well under a millisecond.
            var check = Scalar(connection, "PRAGMA integrity_check") as string;
            if (check != "ok") throw new DamagedStoreException($"integrity check failed: {check}", salvageable: true);

            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT key, kind, ivalue, fvalue, svalue FROM prefs";
            using var r = cmd.ExecuteReader();
            int skipped = ReadRows(r, saved);
            if (skipped > 0) Log.Warning($"Storage: skipped {skipped} unreadable row(s) in {file}.");
        }
        finally
        {
            TryRaw(connection, "COMMIT");
        }
    }

    /// <summary>Reads rows into <paramref name="into"/>; returns how many were skipped as unreadable.</summary>
    private static int ReadRows(SqliteDataReader r, Dictionary<string, object> into)
    {
        var saved = into;
        int skipped = 0;
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1)) { skipped++; continue; }
            var key = r.GetString(0);
            switch (r.GetInt64(1))
            {
                case KindInt when !r.IsDBNull(2):
                    long l = r.GetInt64(2);
                    if (l is < int.MinValue or > int.MaxValue) { skipped++; continue; }
                    saved[key] = (int)l;
                    break;
                case KindFloat: saved[key] = r.IsDBNull(3) ? float.NaN : (float)r.GetDouble(3); break;
                case KindText: saved[key] = r.IsDBNull(4) ? "" : r.GetString(4); break;
                default: skipped++; break;
            }
        }
        return skipped;
    }

    /// <summary>
    /// Checks that the file holds our table at our version. Returns false for an empty
    /// database (creating the table when <paramref name="create"/>); throws
    /// <see cref="DamagedStoreException"/> for a foreign or unknown layout.
    /// </summary>
    private static bool PrepareSchema(SqliteConnection connection, bool create)
    {
        long version = (long)Scalar(connection, "PRAGMA user_version")!;
        long objects = (long)Scalar(connection, "SELECT count(*) FROM sqlite_schema")!;
        if (version == 0 && objects == 0)
        {
            if (create)
            {
                Execute(connection,
                    "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, " +
                    "ivalue INTEGER, fvalue REAL, svalue TEXT)");
                Execute(connection, $"PRAGMA user_version = {SchemaVersion}");
            }
            return false;
        }
        // Older layouts would be migrated here; version 1 is the first one.
        if (version != SchemaVersion)
            throw new DamagedStoreException($"unknown schema version {version}");

        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('prefs')";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        foreach (var name in new[] { "key", "kind", "ivalue", "fvalue", "svalue" })
            if (!columns.Contains(name))
                throw new DamagedStoreException($"the prefs table has no column {name}");
        return true;
    }

    private static bool IsDamage(Exception e) => e is DamagedStoreException
        || e is SqliteException { SqliteErrorCode: 11 /* CORRUPT */ or 26 /* NOTADB */ };

    private static bool IsLocked(Exception e) => e is SqliteException { SqliteErrorCode: 5 /* BUSY */ or 6 /* LOCKED */ };

    /// <summary>Renames a damaged file (and its journal) to "name.damaged-timestamp" so a fresh one can start.</summary>
    private bool SetAside(string reason)
    {
        var file = path!;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{file}.damaged-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{file}.damaged-{stamp}-{n}";
        try
        {
            if (DataFile.EntryOf(file) == DataFile.Entry.Directory) Directory.Move(file, target);
            else File.Move(file, target);
            // A journal left behind would be played back into the fresh file; it goes with its database.
            foreach (var suffix in Sidecars)
                if (File.Exists(file + suffix)) File.Move(file + suffix, target + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            blocked = $"the damaged file could not be moved aside ({e.Message})";
            Log.Error($"Storage: {file} is damaged ({reason}) and could not be moved aside ({e.Message}); nothing will be saved.");
            return false;
        }
        Log.Error($"Storage: {file} is damaged ({reason}); moved it aside to {target} and started a fresh store.");
        return true;
    }

    // ---------- plumbing ----------

    private SqliteConnection Connect(SqliteOpenMode mode)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
            // A frame must not hang on a file another process holds.
            DefaultTimeout = 1,
        }.ToString();
        var connection = new SqliteConnection(cs);
        try
        {
            connection.Open();
            SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, LockWaitMilliseconds);
            // Straight through SQLite: preparing any statement reads the schema, which waits on a held file.
            Raw(connection, "PRAGMA synchronous = FULL");
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Runs SQL straight through SQLite (no driver retry loop), throwing its error.</summary>
    private static void Raw(SqliteConnection connection, string sql)
    {
        int rc = SQLitePCL.raw.sqlite3_exec(connection.Handle, sql, null, null, out string? message);
        if (rc != 0 /* OK */) throw new SqliteException($"SQLite Error {rc & 0xFF}: '{message ?? SQLitePCL.raw.sqlite3_errstr(rc).utf8_to_string()}'.", rc & 0xFF, rc);
    }

    private static void TryRaw(SqliteConnection connection, string sql)
    {
        try { Raw(connection, sql); }
        catch (SqliteException) { }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// Drops unsaved changes (with a warning) and closes the store. Later reads and writes
    /// still work in memory; saves report failure.
    /// </summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (path is not null && (pending.Count > 0 || pendingDeleteAll))
                Log.Warning($"Storage: {pending.Count + (pendingDeleteAll ? 1 : 0)} unsaved change(s) to {path} dropped on close.");
        }
    }

    private sealed class DamagedStoreException(string message, bool salvageable = false) : Exception(message)
    {
        /// <summary>The layout is ours and only pages are damaged, so rows may still be read.</summary>
        public bool Salvageable { get; } = salvageable;
    }
}
