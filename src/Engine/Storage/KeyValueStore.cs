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
/// No connection is held between saves (each save opens the file, pooling off), so the
/// file can be moved, reopened or deleted whenever no save is running.
/// </para>
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>Kept in PRAGMA user_version; bump it with a migration when the table changes.</summary>
    internal const int SchemaVersion = 1;

    private const long KindInt = 1, KindFloat = 2, KindText = 3;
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

    private KeyValueStore(string? path) { this.path = path; }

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
            if (pending.Count == 0 && !pendingDeleteAll) return true;
            if (disposed)
            {
                Log.Error($"Storage: save after the store at {path} was closed; nothing written.");
                return false;
            }
            if (blocked is not null)
            {
                Log.Error($"Storage: not saving into {path}: {blocked}.");
                return false;
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // A file that vanished since it was read gets everything again, not just the changes.
                bool full = !File.Exists(path);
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
                return true;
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
        using var tx = connection.BeginTransaction();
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
                case int i: pKind.Value = KindInt; pInt.Value = i; break;
                // The driver refuses to bind NaN; NULL stands for it and is read back as NaN.
                case float f: pKind.Value = KindFloat; pFloat.Value = float.IsNaN(f) ? DBNull.Value : (double)f; break;
                case string s: pKind.Value = KindText; pText.Value = s; break;
            }
            upsert.ExecuteNonQuery();
        }
        tx.Commit();
    }

    private void MergePending()
    {
        if (pendingDeleteAll) saved.Clear();
        foreach (var (key, value) in pending)
        {
            if (value is null) saved.Remove(key);
            else saved[key] = value;
        }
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
        if (!File.Exists(file)) return;

        try
        {
            ReadAll(file);
        }
        catch (Exception e) when (IsDamage(e))
        {
            saved.Clear();
            SetAside(e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Locked or unreadable, but not shown to be damaged: leave it alone.
            saved.Clear();
            blocked = $"the file could not be read when the game started ({e.Message})";
            Log.Error($"Storage: cannot read {file} ({e.Message}); playing on defaults and leaving the file untouched.");
        }
    }

    private void ReadAll(string file)
    {
        // ReadWrite (not ReadOnly) so that a save cut off by a crash is rolled back here.
        using var connection = Connect(SqliteOpenMode.ReadWrite);
        if (!PrepareSchema(connection, create: false)) return; // an empty file: nothing stored yet

        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok") throw new DamagedStoreException($"integrity check failed: {check}");

        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ivalue, fvalue, svalue FROM prefs";
        using var r = cmd.ExecuteReader();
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
        if (skipped > 0) Log.Warning($"Storage: skipped {skipped} unreadable row(s) in {file}.");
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
            File.Move(file, target);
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
            DefaultTimeout = 2,
        }.ToString();
        var connection = new SqliteConnection(cs);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA synchronous = FULL");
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

    private sealed class DamagedStoreException(string message) : Exception(message);
}
