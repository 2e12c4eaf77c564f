using Microsoft.Data.Sqlite;

namespace Vanguard.Engine;

/// <summary>
/// Saved key-value data in one SQLite file: one table, write-ahead log, every write its own
/// transaction, so a process killed at any moment keeps every value written before it. Reads come
/// from an in-memory copy loaded at open. Keys are opaque strings: they only ever reach SQL as
/// parameters and never become file names.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>Kind of a stored value; a read of another kind answers the default given at the read.</summary>
    public enum ValueKind { Int = 0, Float = 1, String = 2 }

    private readonly record struct Entry(ValueKind kind, long integer, double real, string? text);

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert, _delete;
    private bool _writeFailureLogged;

    /// <summary>The file the store lives in.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be opened at all: values then live in memory only.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>Where a broken file was moved to when this store started fresh, if that happened.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="filePath"/>. A broken or unreadable file is
    /// logged, renamed aside with a timestamp, and a fresh store is started in its place.
    /// </summary>
    public KeyValueStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        try { Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved data folder for '{FilePath}' could not be created: {e.Message}");
        }

        if (TryOpen(out var failure, out bool damaged)) return;

        if (!damaged)
        {
            // Locked by another copy of the game, or no permission: the file may be fine, so leave it be.
            Log.Error($"Saved data file '{FilePath}' could not be opened ({failure}); values will not outlive this run");
            return;
        }
        Log.Error($"Saved data file '{FilePath}' is broken or unreadable ({failure}); moving it aside and starting a fresh one");
        MoveAside();
        if (TryOpen(out failure, out _)) return;

        Log.Error($"Saved data file '{FilePath}' could not be created ({failure}); values will not outlive this run");
    }

    private bool TryOpen(out string failure, out bool damaged)
    {
        failure = "";
        damaged = false;
        _cache.Clear();
        SqliteConnection? conn = null;
        try
        {
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = FilePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,           // one long-lived connection; closing must release the file
            }.ToString();
            conn = new SqliteConnection(cs);
            conn.Open();
            Exec(conn, "PRAGMA busy_timeout = 2000");
            Exec(conn, "PRAGMA journal_mode = WAL");
            // NORMAL in WAL mode: a commit survives the process dying; only a power cut can drop the last few.
            Exec(conn, "PRAGMA synchronous = NORMAL");
            using (var check = conn.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var answer = check.ExecuteScalar() as string;
                if (!string.Equals(answer, "ok", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException($"integrity check said: {answer}");
            }
            Exec(conn, Schema);
            using (var read = conn.CreateCommand())
            {
                read.CommandText = "SELECT key, kind, value FROM kv";
                using var r = read.ExecuteReader();
                while (r.Read())
                {
                    var key = r.GetString(0);
                    var kind = (ValueKind)r.GetInt64(1);
                    Entry e = kind switch
                    {
                        ValueKind.Int => new Entry(kind, r.GetInt64(2), 0, null),
                        ValueKind.Float => new Entry(kind, 0, r.GetDouble(2), null),
                        ValueKind.String => new Entry(kind, 0, 0, r.IsDBNull(2) ? "" : r.GetString(2)),
                        _ => throw new InvalidDataException($"key '{key}' has unknown kind {(int)kind}"),
                    };
                    _cache[key] = e;
                }
            }
            _upsert = conn.CreateCommand();
            _upsert.CommandText =
                "INSERT INTO kv (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            // No declared types: each value binds as what it is (integer, real or text).
            _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$key" });
            _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$kind" });
            _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            _delete = conn.CreateCommand();
            _delete.CommandText = "DELETE FROM kv WHERE key = $key";
            _delete.Parameters.Add(new SqliteParameter { ParameterName = "$key" });
            _connection = conn;
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or InvalidCastException
                                      or FormatException or IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            // SQLITE_CORRUPT, SQLITE_NOTADB, a table that is not ours (our fixed SQL fails only on a
            // foreign schema) or contents we did not write: the file itself is bad. Busy, locked,
            // permission and I/O errors say nothing about the file's contents.
            damaged = e is SqliteException { SqliteErrorCode: 1 or 11 or 26 }
                      || e is InvalidDataException or InvalidCastException or FormatException;
            _upsert?.Dispose(); _upsert = null;
            _delete?.Dispose(); _delete = null;
            conn?.Dispose();
            _cache.Clear();
            return false;
        }
    }

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var c = conn.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private void MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{FilePath}.broken-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{FilePath}.broken-{stamp}-{n}";
        try
        {
            if (File.Exists(FilePath)) File.Move(FilePath, target);
            foreach (var side in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(FilePath + side)) File.Move(FilePath + side, target + side);
            MovedAsideTo = target;
            Log.Warning($"Broken saved data kept as '{target}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Broken saved data file '{FilePath}' could not be moved aside: {e.Message}");
        }
    }

    // ---- reads (from memory) ----

    public bool HasKey(string key) => _cache.ContainsKey(Check(key));

    public int GetInt(string key, int defaultValue = 0)
        => _cache.TryGetValue(Check(key), out var e) && e.kind == ValueKind.Int ? unchecked((int)e.integer) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _cache.TryGetValue(Check(key), out var e) && e.kind == ValueKind.Float ? (float)e.real : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _cache.TryGetValue(Check(key), out var e) && e.kind == ValueKind.String ? e.text ?? "" : defaultValue;

    /// <summary>The kind a key was last written with, or null when it has no value.</summary>
    public ValueKind? KindOf(string key) => _cache.TryGetValue(Check(key), out var e) ? e.kind : null;

    /// <summary>Every key with a value, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys => _cache.Keys;

    // ---- writes (straight to the file, one transaction each) ----

    public void SetInt(string key, int value) => Write(Check(key), new Entry(ValueKind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Write(Check(key), new Entry(ValueKind.Float, 0, value, null));

    public void SetString(string key, string? value) => Write(Check(key), new Entry(ValueKind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        key = Check(key);
        if (!_cache.Remove(key)) return;
        if (_delete is null) return;
        try
        {
            _delete.Parameters["$key"].Value = key;
            _delete.ExecuteNonQuery();
        }
        catch (SqliteException e) { WriteFailed(e); }
    }

    public void DeleteAll()
    {
        _cache.Clear();
        if (_connection is null) return;
        try { Exec(_connection, "DELETE FROM kv"); }
        catch (SqliteException e) { WriteFailed(e); }
    }

    /// <summary>Every write is already on disk; this folds the log back into the main file.</summary>
    public void Save()
    {
        if (_connection is null) return;
        try { Exec(_connection, "PRAGMA wal_checkpoint(PASSIVE)"); }
        catch (SqliteException e) { Log.Warning($"Saved data checkpoint failed: {e.Message}"); }
    }

    private void Write(string key, Entry e)
    {
        // A value set again unchanged is already on disk (the game sets some every frame): no
        // transaction for it. After a failed write nothing is taken as saved.
        if (!_writeFailureLogged && _cache.TryGetValue(key, out var held) && held == e) return;
        _cache[key] = e;
        if (_upsert is null) return;
        try
        {
            _upsert.Parameters["$key"].Value = key;
            _upsert.Parameters["$kind"].Value = (long)e.kind;
            _upsert.Parameters["$value"].Value = e.kind switch
            {
                ValueKind.Int => e.integer,
                ValueKind.Float => e.real,
                _ => e.text ?? "",
            };
            _upsert.ExecuteNonQuery();
        }
        catch (SqliteException ex) { WriteFailed(ex); }
    }

    /// <summary>Starts a group of writes that reach the file in one transaction: all of them or none.</summary>
    public Batch BeginBatch() => new(this);

    /// <summary>
    /// Writes collected in order and committed together, so values that belong together (a claim
    /// flag and the medals it paid) can never be found half-written after a crash. The memory copy
    /// takes them at <see cref="Commit"/>, like single writes.
    /// </summary>
    public sealed class Batch
    {
        private readonly KeyValueStore _store;
        private readonly List<(string key, Entry? entry)> _writes = new();
        private bool _committed;

        internal Batch(KeyValueStore store) => _store = store;

        public Batch SetInt(string key, int value) => Add(key, new Entry(ValueKind.Int, value, 0, null));
        public Batch SetFloat(string key, float value) => Add(key, new Entry(ValueKind.Float, 0, value, null));
        public Batch SetString(string key, string? value) => Add(key, new Entry(ValueKind.String, 0, 0, value ?? ""));
        public Batch DeleteKey(string key) => Add(key, null);

        /// <summary>How many writes are waiting.</summary>
        public int Count => _writes.Count;

        private Batch Add(string key, Entry? e)
        {
            if (_committed) throw new InvalidOperationException("This batch was already committed");
            _writes.Add((Check(key), e));
            return this;
        }

        /// <summary>Applies every write in one transaction; a batch commits once.</summary>
        public void Commit()
        {
            if (_committed) throw new InvalidOperationException("This batch was already committed");
            _committed = true;
            _store.WriteAll(_writes);
        }
    }

    private void WriteAll(List<(string key, Entry? entry)> writes)
    {
        if (writes.Count == 0) return;
        foreach (var (key, e) in writes)
        {
            if (e is { } entry) _cache[key] = entry;
            else _cache.Remove(key);
        }
        if (_connection is null || _upsert is null || _delete is null) return;
        SqliteTransaction? tx = null;
        try
        {
            tx = _connection.BeginTransaction();
            _upsert.Transaction = tx;
            _delete.Transaction = tx;
            foreach (var (key, e) in writes)
            {
                if (e is not { } entry)
                {
                    _delete.Parameters["$key"].Value = key;
                    _delete.ExecuteNonQuery();
                    continue;
                }
                _upsert.Parameters["$key"].Value = key;
                _upsert.Parameters["$kind"].Value = (long)entry.kind;
                _upsert.Parameters["$value"].Value = entry.kind switch
                {
                    ValueKind.Int => entry.integer,
                    ValueKind.Float => entry.real,
                    _ => entry.text ?? "",
                };
                _upsert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (SqliteException ex)
        {
            try { tx?.Rollback(); } catch (SqliteException) { }
            WriteFailed(ex);
        }
        finally
        {
            _upsert.Transaction = null;
            _delete.Transaction = null;
            tx?.Dispose();
        }
    }

    // A full disk or a file broken underneath us: keep playing from memory, say so once.
    private void WriteFailed(SqliteException e)
    {
        if (_writeFailureLogged) return;
        _writeFailureLogged = true;
        Log.Error($"Saved data could not be written to '{FilePath}': {e.Message}");
    }

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    public void Dispose()
    {
        _upsert?.Dispose(); _upsert = null;
        _delete?.Dispose(); _delete = null;
        if (_connection is null) return;
        try { Exec(_connection, "PRAGMA wal_checkpoint(TRUNCATE)"); }
        catch (SqliteException) { }
        _connection.Dispose();
        _connection = null;
    }

    // ---- the store the game uses ----

    private static KeyValueStore? _current;

    /// <summary>The file the game's store lives in: "saves.db" in the data folder.</summary>
    public static string CurrentPath => Path.Combine(Application.persistentDataPath, "saves.db");

    /// <summary>The game's store, opened on first use in the current data folder.</summary>
    public static KeyValueStore Current => _current ??= new KeyValueStore(CurrentPath);

    /// <summary>Closes the game's store; the next use opens it again in the then-current data folder.</summary>
    public static void CloseCurrent()
    {
        var s = _current;
        _current = null;
        s?.Dispose();
    }
}
