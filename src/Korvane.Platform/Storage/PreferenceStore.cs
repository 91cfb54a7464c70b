using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Korvane.Platform.Storage;

/// <summary>
/// The preference store: one SQLite file with one row per key. Each write is its own committed
/// transaction in WAL mode with synchronous=FULL: once a setter returns, the value is synced to
/// the write-ahead log on disk and survives the process being killed, an OS crash or a power cut.
/// (Progress changes come a few at a time, at kills and purchases, so the sync per write is cheap.)
/// A file that is not a readable store is moved aside, untouched, and the store starts empty.
/// A store that can be read but not written (a read-only file or folder, a full disk) is still
/// played from: its values are read, changes are kept in memory for this run only, and
/// <see cref="NotKeptReason"/> says why, for the game to tell the player.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    /// <summary>Written into the file header (application_id) so we never adopt a foreign database.</summary>
    internal const int SchemaMarker = 0x4B52564E; // "KRVN"
    internal const int SchemaVersion = 1;

    private const int KindInt = 1;
    private const int KindFloat = 2;
    private const int KindText = 3;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteFull = 13;

    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteCommand exists;
    private readonly SqliteCommand writeInt;
    private readonly SqliteCommand writeFloat;
    private readonly SqliteCommand writeText;
    // Changes that could not be written to the file, kept for the rest of the run.
    private readonly Dictionary<string, (int Kind, object Value)> unsaved = new(StringComparer.Ordinal);
    private bool disposed;

    /// <summary>The file behind the store, or null when it lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Where the store is kept, or was meant to be kept; null for a store made to live in memory.</summary>
    public string? Location { get; }

    /// <summary>Null while every change is written to the file; otherwise why changes are kept for this run only.</summary>
    public string? NotKeptReason { get; private set; }

    private PreferenceStore(SqliteConnection connection, string? filePath, string? location = null, string? notKeptReason = null)
    {
        this.connection = connection;
        FilePath = filePath;
        Location = location ?? filePath;
        NotKeptReason = notKeptReason;
        select = Prepare("SELECT kind, value FROM prefs WHERE key = $key", ("$key", SqliteType.Text));
        exists = Prepare("SELECT 1 FROM prefs WHERE key = $key", ("$key", SqliteType.Text));
        writeInt = PrepareWrite(KindInt, SqliteType.Integer);
        writeFloat = PrepareWrite(KindFloat, SqliteType.Real);
        writeText = PrepareWrite(KindText, SqliteType.Text);
    }

    /// <summary>An empty store that lives as long as this object (tests, or when no file can be used).</summary>
    public static PreferenceStore InMemory()
    {
        var connection = new SqliteConnection(ConnectionString(":memory:"));
        connection.Open();
        CreateSchema(connection);
        return new PreferenceStore(connection, null);
    }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. Never throws: an unreadable file
    /// is moved aside as it is (with its journal files) and replaced by an empty store; a file
    /// that can be read but not written is opened read-only; a place where no store can be made
    /// at all (no permission, a file where the folder should be) is left untouched and the store
    /// runs in memory. The last two say so in <see cref="NotKeptReason"/>.
    /// </summary>
    public static PreferenceStore OpenFile(string path)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FallBackToMemory(path, $"its folder cannot be made ({e.Message})");
        }

        try
        {
            // The check reads without writing: a damaged file and its write-ahead log are moved
            // aside exactly as they were found.
            var problem = File.Exists(fullPath) ? CheckReadOnly(fullPath) : null;
            if (problem is not null)
            {
                var movedTo = MoveAside(fullPath);
                Log.Warn($"Preference store '{fullPath}' is not readable ({problem}); moved it to '{movedTo}' and starting with defaults.");
            }

            var (connection, failure, damaged) = TryConnect(fullPath);
            if (damaged)
            {
                var movedTo = MoveAside(fullPath);
                Log.Warn($"Preference store '{fullPath}' is not readable ({failure}); moved it to '{movedTo}' and starting with defaults.");
                (connection, failure, _) = TryConnect(fullPath);
            }
            if (connection is not null) return new PreferenceStore(connection, fullPath);
            return OpenReadOnly(fullPath, failure!);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return FallBackToMemory(fullPath, e.Message);
        }
    }

    /// <summary>A store that cannot be written: played from read-only when the file is there and readable, else in memory.</summary>
    private static PreferenceStore OpenReadOnly(string fullPath, string whyNotWritable)
    {
        if (!File.Exists(fullPath)) return FallBackToMemory(fullPath, whyNotWritable);
        var connection = ConnectReadOnly(fullPath, out var failure);
        if (connection is null) return FallBackToMemory(fullPath, $"{whyNotWritable}; reading it failed too ({failure})");
        Log.Error($"Preference store '{fullPath}' cannot be written ({whyNotWritable}). Playing from what it holds; changes are kept for this run only.");
        return new PreferenceStore(connection, fullPath, fullPath, "the store can be read but not written");
    }

    /// <summary>Opens the game's store in its data folder (see <see cref="DataFolder.Resolve"/>).</summary>
    public static PreferenceStore OpenInDataFolder(string? dataDirOverride) =>
        OpenFile(Path.Combine(DataFolder.Resolve(dataDirOverride), FileName));

    // A key written under another type, or a row edited by hand into something we never write,
    // reads as the default.
    public int GetInt(string key, int defaultValue = 0) => Read(key) is (KindInt, long number)
        && number is >= int.MinValue and <= int.MaxValue ? (int)number : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key) is (KindFloat, double number) ? (float)number : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Read(key) is (KindText, string text) ? text : defaultValue;

    public bool HasKey(string key)
    {
        if (!Usable(key, "look up")) return false;
        lock (gate)
        {
            if (disposed) return false;
            if (unsaved.ContainsKey(key)) return true;
            try
            {
                exists.Parameters[0].Value = key;
                return exists.ExecuteScalar() is not null;
            }
            catch (SqliteException e)
            {
                Log.Error($"Preference '{Printable(key)}' could not be looked up: {e.Message}");
                return false;
            }
        }
    }

    public void SetInt(string key, int value) => Write(writeInt, KindInt, key, (long)value);

    public void SetFloat(string key, float value)
    {
        // SQLite stores NaN as NULL, which would read back as "absent": keep the old value instead.
        if (float.IsNaN(value))
        {
            Log.Warn($"Preference '{Printable(key)}' was given NaN; keeping the stored value.");
            return;
        }
        Write(writeFloat, KindFloat, key, (double)value);
    }

    public void SetString(string key, string value)
    {
        if (value is null)
        {
            Log.Warn($"Preference '{Printable(key)}' was given no text; keeping the stored value.");
            return;
        }
        Write(writeText, KindText, key, value);
    }

    /// <summary>Every key in the store, in no particular order.</summary>
    public IReadOnlyList<string> Keys()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        lock (gate)
        {
            if (disposed) return [];
            try
            {
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT key FROM prefs";
                using var reader = command.ExecuteReader();
                while (reader.Read()) keys.Add(reader.GetString(0));
            }
            catch (SqliteException e)
            {
                Log.Error($"The preference keys could not be listed: {e.Message}");
            }
            keys.UnionWith(unsaved.Keys);
        }
        return keys.ToList();
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            select.Dispose();
            exists.Dispose();
            writeInt.Dispose();
            writeFloat.Dispose();
            writeText.Dispose();
            // Closing the last connection checkpoints the write-ahead log into the main file.
            connection.Dispose();
        }
    }

    /// <summary>The stored kind and value of a key; kind 0 when absent or unreadable.</summary>
    private (int Kind, object? Value) Read(string key)
    {
        if (!Usable(key, "read")) return (0, null);
        lock (gate)
        {
            if (disposed) return (0, null);
            if (unsaved.TryGetValue(key, out var kept)) return kept;
            try
            {
                select.Parameters[0].Value = key;
                using var reader = select.ExecuteReader();
                if (!reader.Read()) return (0, null);
                return (reader.GetInt32(0), reader.GetValue(1));
            }
            catch (SqliteException e)
            {
                Log.Error($"Preference '{Printable(key)}' could not be read: {e.Message}");
                return (0, null);
            }
        }
    }

    private void Write(SqliteCommand command, int kind, string key, object value)
    {
        if (!Usable(key, "written")) return;
        lock (gate)
        {
            if (disposed)
            {
                Log.Error($"Preference '{Printable(key)}' written after the store was closed; not stored.");
                return;
            }
            if (NotKeptReason is not null)
            {
                unsaved[key] = (kind, value);
                return;
            }
            try
            {
                command.Parameters[0].Value = key;
                command.Parameters[1].Value = value;
                command.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                // A full disk or a file turned read-only: the run goes on with the change in
                // memory, and from now on every change is kept that way (said once).
                unsaved[key] = (kind, value);
                NotKeptReason = e.SqliteErrorCode == SqliteFull ? "the disk is full" : "the store stopped taking changes";
                Log.Error($"Preference '{Printable(key)}' could not be stored in '{Location}': {e.Message}. Changes are kept for this run only.");
            }
        }
    }

    private static bool Usable(string key, string action)
    {
        if (key is not null) return true;
        Log.Warn($"A preference without a key cannot be {action}.");
        return false;
    }

    private SqliteCommand Prepare(string sql, params (string Name, SqliteType Type)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, type) in parameters) command.Parameters.Add(name, type);
        command.Prepare();
        return command;
    }

    private SqliteCommand PrepareWrite(int kind, SqliteType valueType) => Prepare(
        "INSERT INTO prefs (key, kind, value) VALUES ($key, " + kind.ToString(CultureInfo.InvariantCulture) + ", $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
        ("$key", SqliteType.Text), ("$value", valueType));

    private static string ConnectionString(string dataSource, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate) => new SqliteConnectionStringBuilder
    {
        DataSource = dataSource,
        Mode = mode,
        // A pooled connection would keep the file open after Dispose, and we rename it when unreadable.
        Pooling = false,
        // How long a write waits for another process holding the lock before it is logged as failed.
        DefaultTimeout = 2,
    }.ToString();

    /// <summary>
    /// Opens the checked file (or makes a new one) for reading and writing, with an empty file
    /// given our table. Returns why it cannot be written when it cannot.
    /// </summary>
    private static (SqliteConnection? Connection, string? Failure, bool Damaged) TryConnect(string fullPath)
    {
        var connection = new SqliteConnection(ConnectionString(fullPath));
        try
        {
            connection.Open();
            if (Inspect(connection, createWhenEmpty: true) is { } problem)
            {
                connection.Dispose();
                return (null, problem, true);
            }
            var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warn($"Preference store '{fullPath}' runs in journal mode '{mode}' instead of WAL.");
            Scalar(connection, "PRAGMA synchronous = FULL");
            // SQLite quietly opens a file it may not write read-only; the write lock tells of a
            // folder where the log cannot be made.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                connection.Dispose();
                return (null, "the file is read-only", false);
            }
            Scalar(connection, "BEGIN IMMEDIATE");
            Scalar(connection, "ROLLBACK");
            return (connection, null, false);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            return (null, e.Message, true);
        }
        catch (SqliteException e)
        {
            // Read-only file or folder, no permission, a full disk: the file is fine but not writable.
            connection.Dispose();
            return (null, e.Message, false);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Why an existing file is not a store we can read (null when it is, or when it is empty), found without writing to it.</summary>
    private static string? CheckReadOnly(string fullPath)
    {
        var connection = ConnectReadOnly(fullPath, out var failure, damagedOnly: true);
        if (connection is null) return failure;
        using (connection) return Inspect(connection, createWhenEmpty: false);
    }

    /// <summary>
    /// A read-only connection. Closing it never folds the write-ahead log into the file. In a
    /// folder where the log's index cannot be made, the file is read as it stands.
    /// When <paramref name="damagedOnly"/> is set, only a damaged file is a failure; a file that
    /// merely cannot be opened this way is treated as fine (the read-write open tells the rest).
    /// </summary>
    private static SqliteConnection? ConnectReadOnly(string fullPath, out string? failure, bool damagedOnly = false)
    {
        failure = null;
        foreach (var source in new[] { fullPath, new Uri(fullPath).AbsoluteUri + "?immutable=1" })
        {
            var connection = new SqliteConnection(ConnectionString(source, SqliteOpenMode.ReadOnly));
            try
            {
                connection.Open();
                Scalar(connection, "SELECT count(*) FROM sqlite_master");
                return connection;
            }
            catch (SqliteException e)
            {
                connection.Dispose();
                failure = e.Message;
                if (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase) return null;
            }
        }
        if (damagedOnly) failure = null;
        return null;
    }

    /// <summary>Null when the open file is our store (or an empty file, given our table when <paramref name="createWhenEmpty"/>).</summary>
    private static string? Inspect(SqliteConnection connection, bool createWhenEmpty)
    {
        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok") return $"integrity check failed: {check}";

        var marker = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);
        if (marker == 0 && objects == 0)
        {
            if (createWhenEmpty) CreateSchema(connection);
            return null;
        }
        if (marker != SchemaMarker) return "not a Korvane preference file";

        var columns = new HashSet<string>(StringComparer.Ordinal);
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('prefs')";
            using var reader = info.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        return columns.SetEquals(["key", "kind", "value"]) ? null : "the preference table is missing or malformed";
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        // The value column has no declared type so SQLite keeps each value exactly as bound.
        command.CommandText =
            "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;" +
            $"PRAGMA application_id = {SchemaMarker};" +
            $"PRAGMA user_version = {SchemaVersion};";
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>Renames the file (and its journal files) with a timestamp suffix; returns the new name.</summary>
    private static string MoveAside(string fullPath)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{fullPath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = $"{fullPath}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";

        File.Move(fullPath, target);
        // A stale write-ahead log would otherwise be replayed into the new, empty store.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(fullPath + suffix)) File.Move(fullPath + suffix, target + suffix);
        }
        return target;
    }

    private static PreferenceStore FallBackToMemory(string path, string reason)
    {
        Log.Error($"Preference store '{path}' cannot be opened ({reason}); this run keeps preferences in memory only.");
        var connection = new SqliteConnection(ConnectionString(":memory:"));
        connection.Open();
        CreateSchema(connection);
        return new PreferenceStore(connection, null, path, "no store can be made there");
    }

    /// <summary>Keys come from game data; keep log lines on one line and of sane length.</summary>
    internal static string Printable(string? key)
    {
        if (key is null) return "(none)";
        var text = key.Length > 80 ? key[..80] + "…" : key;
        return string.Concat(text.Select(c => char.IsControl(c) ? '?' : c));
    }
}
