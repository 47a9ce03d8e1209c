using Microsoft.Data.Sqlite;
using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Engine.Storage;

/// <summary>
/// Integers and texts by key, kept in one SQLite table (key, kind, value).
///
/// A key holds one value: writing an int over a text (or the reverse) replaces it, and reading
/// the other kind returns the caller's default. Every write is its own transaction with
/// synchronous=FULL, so it is on disk when the call returns. The file uses a rollback journal
/// rather than WAL: it works for two processes on any file system and leaves no side files
/// next to the profile once closed. A busy timeout makes a second process wait for the lock.
///
/// A change computed from stored values (a balance plus a credit, a counter plus one, a list plus
/// an entry) goes through <see cref="Atomically{T}"/>: its reads and writes are one transaction
/// that holds the write lock from the first read, so two games on one file never lose a change.
///
/// A store that cannot be opened (unreadable folder, a file that is not a database, a damaged
/// database) is replaced by an in-memory store for this run; the damaged file is left as it is.
/// A file that opens but cannot be written (read-only, a full disk, a table without its key) is
/// found at open by a write that is rolled back: its values are copied into memory and play goes
/// on from them, unsaved. Later failures are logged: reads return the default, writes return false.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    private const string IntKind = "int";
    private const string TextKind = "text";
    private const int BusyTimeoutSeconds = 10;

    private readonly SqliteConnection connection;
    private readonly GameLog log;
    private readonly object gate = new();
    private bool disposed;
    // The transaction of the Atomically call in progress; reads and writes inside join it.
    private SqliteTransaction? transaction;
    private bool transactionFailed;

    private SettingsStore(SqliteConnection connection, string path, GameLog log, Exception? problem, bool inMemory = false)
    {
        this.connection = connection;
        this.log = log;
        Path = path;
        if (problem != null)
        {
            Problem = Describe(problem);
            problemKind = Classify(problem);
        }
        InMemory = inMemory || problem != null;
    }

    private readonly StoreProblem problemKind;
    private StoreProblem writeProblemKind;

    /// <summary>An open that cannot go on, with the kind of reason.</summary>
    private sealed class Refusal(StoreProblem kind, string message, Exception? inner = null) : IOException(message, inner)
    {
        public StoreProblem Kind { get; } = kind;
    }

    /// <summary>The file the values live in; for a fallback store, the file that could not be used.</summary>
    public string Path { get; }

    /// <summary>True when the file could not be used and values last only for this run.</summary>
    public bool IsFallback => Problem != null;

    /// <summary>Why the file could not be used, or null.</summary>
    public string? Problem { get; }

    /// <summary>Values last only for this run: a memory store, by choice or as a fallback.</summary>
    public bool InMemory { get; }

    /// <summary>A write to the file has failed since it was opened.</summary>
    public bool WriteFailed => writeProblem != null;

    private string? writeProblem;

    /// <summary>Why changes are not reaching the file, or null: the store chosen to be in memory has none.</summary>
    public string? SaveProblem => Problem ?? writeProblem;

    /// <summary>The kind of <see cref="SaveProblem"/>, or null while there is none.</summary>
    public StoreProblem? SaveProblemKind => Problem != null ? problemKind : writeProblem != null ? writeProblemKind : null;

    /// <summary>Whether every change so far is on disk: a file store whose writes have all succeeded.</summary>
    public bool Saving => !InMemory && !WriteFailed;

    /// <summary>Reads made so far: what a run costs the database, for tests and the benchmark.</summary>
    public long ReadCount { get; private set; }

    /// <summary>The user's data folder: ApplicationData/Tumbledoll/profile.db.</summary>
    public static string DefaultPath =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Tumbledoll", "profile.db");

    /// <summary>Opens (creating as needed) the store at <paramref name="path"/>, or the default file. Never throws for a bad store.</summary>
    public static SettingsStore Open(string? path = null, GameLog? log = null)
    {
        log ??= new GameLog(GameLog.ToStandardError);
        path ??= DefaultPath;
        SqliteConnection? conn = null;
        try
        {
            path = System.IO.Path.GetFullPath(path);
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                try { Directory.CreateDirectory(folder); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new Refusal(StoreProblem.CannotWrite, $"the folder '{folder}' cannot be created ({e.Message.TrimEnd('.')})", e);
                }
            }
            conn = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = BusyTimeoutSeconds,
            }.ToString());
            conn.Open();
            Execute(conn, $"PRAGMA busy_timeout = {BusyTimeoutSeconds * 1000};");
            // Check before anything writes: a damaged file must stay exactly as it was found.
            var check = Scalar(conn, "PRAGMA quick_check;") as string;
            if (check != "ok") throw new Refusal(StoreProblem.Damaged, $"the database is damaged ({check})");
            // Another program's database is not ours to change, even to add a table.
            var columns = Scalar(conn, "SELECT count(*) FROM pragma_table_info('settings') WHERE name IN ('key', 'kind', 'value');") as long?;
            var tables = Scalar(conn, "SELECT count(*) FROM sqlite_master;") as long?;
            if (columns is not (0 or 3) || (columns == 0 && tables != 0))
                throw new Refusal(StoreProblem.OtherProgram, "the database is not a settings store (it has other tables)");
            bool fresh = columns == 0;
            try
            {
                if (fresh) Execute(conn, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value);");
                Execute(conn, "PRAGMA journal_mode = DELETE;");
                Execute(conn, "PRAGMA synchronous = FULL;");
                ProbeWrite(conn);
            }
            catch (SqliteException e) when (!fresh)
            {
                // Readable but not writable: play on from a copy of what it holds, saving nothing.
                var memory = CopyToMemory(conn);
                conn.Dispose();
                log.Write($"Stored settings: cannot save to '{path}': {Describe(e)}. Progress is kept in memory for this run only and the file is left untouched.");
                return new SettingsStore(memory, path, log, e);
            }
            return new SettingsStore(conn, path, log, null);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException or ArgumentException)
        {
            conn?.Dispose();
            log.Write($"Stored settings: cannot use '{path}': {Describe(e)}. Settings are kept in memory for this run and the file is left untouched.");
            return new SettingsStore(OpenMemory(), path, log, e);
        }
    }

    private const string ProbeKey = "\u0001write-probe";

    /// <summary>The write every change makes, in a transaction that is rolled back: the file is not changed.</summary>
    private static void ProbeWrite(SqliteConnection conn)
    {
        using var tx = conn.BeginTransaction(deferred: false);
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        PrepareWrite(cmd, ProbeKey, IntKind, 0);
        cmd.ExecuteNonQuery();
        tx.Rollback();
    }

    private static SqliteConnection CopyToMemory(SqliteConnection file)
    {
        var memory = OpenMemory();
        using var read = file.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM settings WHERE key IS NOT NULL AND kind IS NOT NULL;";
        using var reader = read.ExecuteReader();
        using var tx = memory.BeginTransaction();
        while (reader.Read())
        {
            using var write = memory.CreateCommand();
            write.Transaction = tx;
            PrepareWrite(write, reader.GetValue(0).ToString()!, reader.GetValue(1).ToString()!, reader.IsDBNull(2) ? DBNull.Value : reader.GetValue(2));
            write.ExecuteNonQuery();
        }
        tx.Commit();
        return memory;
    }

    public static SettingsStore Open(string? path, Action<string> log) => Open(path, new GameLog(log));

    /// <summary>A store that lasts for this run only (tests, or when no file is wanted).</summary>
    public static SettingsStore OpenInMemory(Action<string>? log = null)
        => new(OpenMemory(), ":memory:", new GameLog(log ?? GameLog.ToStandardError), null, inMemory: true);

    private static SqliteConnection OpenMemory()
    {
        var conn = new SqliteConnection("Data Source=:memory:;Pooling=False");
        conn.Open();
        Execute(conn, "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value);");
        return conn;
    }

    // ---- reads ----------------------------------------------------------------------------

    public int GetInt(string key, int fallback)
    {
        if (!TryRead(key, out var kind, out var value) || kind != IntKind) return fallback;
        if (value is long n && n is >= int.MinValue and <= int.MaxValue) return (int)n;
        log.Once("settings-int:" + key, $"Stored settings: '{key}' does not hold an integer; using {fallback}.");
        return fallback;
    }

    public string GetString(string key, string fallback)
    {
        if (!TryRead(key, out var kind, out var value) || kind != TextKind) return fallback;
        if (value is string s) return s;
        log.Once("settings-text:" + key, $"Stored settings: '{key}' does not hold a text; using \"{fallback}\".");
        return fallback;
    }

    public bool HasKey(string key) => TryRead(key, out _, out _);

    /// <summary>
    /// Every well-formed stored value by key, an int or a string, in key order: a copy of the profile
    /// as it stands (a replay starts its game on one). Damaged values are left out, as reads skip them.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, object>> ReadAll()
    {
        var all = new List<KeyValuePair<string, object>>();
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            try
            {
                using var cmd = connection.CreateCommand();
                cmd.Transaction = transaction;
                cmd.CommandText = "SELECT key, kind, value FROM settings ORDER BY key;";
                using var reader = cmd.ExecuteReader();
                while (reader.Read())
                {
                    if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2)) continue;
                    string key = reader.GetString(0), kind = reader.GetString(1);
                    var value = reader.GetValue(2);
                    if (key == ProbeKey) continue;
                    if (kind == IntKind && value is long n && n is >= int.MinValue and <= int.MaxValue) all.Add(new(key, (int)n));
                    else if (kind == TextKind && value is string text) all.Add(new(key, text));
                }
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
            {
                log.Once("settings-read-all", $"Stored settings: could not read '{Path}': {Describe(e)}.");
            }
        }
        return all;
    }

    // ---- writes ---------------------------------------------------------------------------

    /// <summary>Stores the value durably; false (and a log line) when it could not be written.</summary>
    public bool SetInt(string key, int value) => Write(key, IntKind, value);

    /// <summary>Stores the text durably; false (and a log line) when it could not be written.</summary>
    public bool SetString(string key, string value) => Write(key, TextKind, value ?? "");

    public bool DeleteKey(string key)
        => Run("delete '" + key + "'", cmd =>
        {
            cmd.CommandText = "DELETE FROM settings WHERE key = $key;";
            cmd.Parameters.AddWithValue("$key", key);
        });

    public bool DeleteAll() => Run("delete all keys", cmd => cmd.CommandText = "DELETE FROM settings;");

    private bool Write(string key, string kind, object value)
        => Run("write '" + key + "'", cmd => PrepareWrite(cmd, key, kind, value));

    private static void PrepareWrite(SqliteCommand cmd, string key, string kind, object value)
    {
        cmd.CommandText =
            "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$kind", kind);
        cmd.Parameters.AddWithValue("$value", value);
    }

    private bool Run(string what, Action<SqliteCommand> prepare)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            try
            {
                if (transaction != null)
                {
                    using var inner = connection.CreateCommand();
                    inner.Transaction = transaction;
                    prepare(inner);
                    inner.ExecuteNonQuery();
                    return true;
                }
                // IMMEDIATE takes the write lock up front, so two writers wait for each other
                // instead of deadlocking on a shared-to-write upgrade.
                using var tx = connection.BeginTransaction(deferred: false);
                using var cmd = connection.CreateCommand();
                cmd.Transaction = tx;
                prepare(cmd);
                cmd.ExecuteNonQuery();
                tx.Commit();
                return true;
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
            {
                if (transaction != null) transactionFailed = true;
                WriteProblem(e);
                log.Write($"Stored settings: could not {what} in '{Path}': {Describe(e)}.");
                return false;
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="change"/> as one transaction that holds the write lock from its first
    /// read: another game on the same file waits (up to the busy timeout) rather than reading a
    /// value this change is about to replace. Calls inside a change join it. When a write inside
    /// fails, the whole change is rolled back, so it is stored entirely or not at all.
    /// </summary>
    public T Atomically<T>(Func<T> change)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (transaction != null) return change();
            try { transaction = connection.BeginTransaction(deferred: false); }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                // No lock to be had: the change runs on its own, and each write reports its failure.
                WriteProblem(e);
                log.Write($"Stored settings: could not lock '{Path}' for a change: {Describe(e)}.");
                return change();
            }
            transactionFailed = false;
            bool done = false;
            try
            {
                var result = change();
                done = true;
                return result;
            }
            finally
            {
                var tx = transaction;
                transaction = null;
                Finish(tx, done && !transactionFailed);
                tx.Dispose();
            }
        }
    }

    public void Atomically(Action change) => Atomically(() => { change(); return true; });

    private void Finish(SqliteTransaction tx, bool commit)
    {
        try
        {
            if (commit) { tx.Commit(); return; }
            tx.Rollback();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            WriteProblem(e);
            log.Write($"Stored settings: could not finish a change in '{Path}': {Describe(e)}.");
        }
        log.Write($"Stored settings: a change was not saved to '{Path}'; the values stored before it stand.");
    }

    private bool TryRead(string key, out string? kind, out object? value)
    {
        kind = null;
        value = null;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            ReadCount++;
            try
            {
                using var cmd = connection.CreateCommand();
                cmd.Transaction = transaction;
                cmd.CommandText = "SELECT kind, value FROM settings WHERE key = $key;";
                cmd.Parameters.AddWithValue("$key", key);
                using var reader = cmd.ExecuteReader();
                if (!reader.Read()) return false;
                kind = reader.IsDBNull(0) ? null : reader.GetString(0);
                value = reader.IsDBNull(1) ? null : reader.GetValue(1);
                return true;
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
            {
                // Once per key: the game reads some keys every frame.
                log.Once("settings-read:" + key, $"Stored settings: could not read '{key}' from '{Path}': {Describe(e)}; using the default.");
                return false;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            connection.Dispose();
        }
    }

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void WriteProblem(Exception e)
    {
        if (writeProblem != null) return;
        writeProblem = Describe(e);
        writeProblemKind = Classify(e);
    }

    private static StoreProblem Classify(Exception e) => e switch
    {
        Refusal r => r.Kind,
        SqliteException { SqliteErrorCode: 26 } => StoreProblem.NotADatabase,
        SqliteException { SqliteErrorCode: 11 } => StoreProblem.Damaged,
        SqliteException { SqliteErrorCode: 8 } => StoreProblem.ReadOnly,
        SqliteException { SqliteErrorCode: 13 } => StoreProblem.DiskFull,
        SqliteException { SqliteErrorCode: 14 } => StoreProblem.CannotWrite,
        SqliteException { SqliteErrorCode: 5 or 6 } => StoreProblem.Locked,
        IOException or UnauthorizedAccessException => StoreProblem.CannotWrite,
        _ => StoreProblem.Other,
    };

    private static string Describe(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: 26 } => "the file is not a database",
        SqliteException { SqliteErrorCode: 11 } => "the database is damaged",
        SqliteException { SqliteErrorCode: 8 } => "the file is read-only",
        SqliteException { SqliteErrorCode: 13 } => "the disk is full",
        SqliteException { SqliteErrorCode: 14 } => "the file or its folder cannot be written",
        SqliteException { SqliteErrorCode: 5 or 6 } => "another program holds the file locked",
        SqliteException s => s.Message.TrimEnd('.'),
        _ => e.Message.TrimEnd('.'),
    };
}
