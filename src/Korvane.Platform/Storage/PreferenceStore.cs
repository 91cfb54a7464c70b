using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Korvane.Platform.Storage;

/// <summary>
/// The preference store: one SQLite file with one row per key. Each write is its own committed
/// transaction in WAL mode with synchronous=FULL: once a setter returns, the value is synced to
/// the write-ahead log on disk and survives the process being killed, an OS crash or a power cut.
/// (Progress changes come a few at a time, at kills and purchases, so the sync per write is cheap.)
/// A file that is not a readable store is moved aside and the store starts empty.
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

    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteCommand exists;
    private readonly SqliteCommand writeInt;
    private readonly SqliteCommand writeFloat;
    private readonly SqliteCommand writeText;
    private bool disposed;

    /// <summary>The file behind the store, or null when it lives in memory only.</summary>
    public string? FilePath { get; }

    private PreferenceStore(SqliteConnection connection, string? filePath)
    {
        this.connection = connection;
        FilePath = filePath;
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
    /// is moved aside and replaced by an empty store; a file that cannot be opened at all (no
    /// permission, missing folder) is left untouched and the store runs in memory.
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
            return FallBackToMemory(path, e.Message);
        }

        try
        {
            var (connection, problem) = TryConnect(fullPath);
            if (connection is not null) return new PreferenceStore(connection, fullPath);

            var movedTo = MoveAside(fullPath);
            Log.Warn($"Preference store '{fullPath}' is not readable ({problem}); moved it to '{movedTo}' and starting with defaults.");
            (connection, problem) = TryConnect(fullPath);
            if (connection is not null) return new PreferenceStore(connection, fullPath);
            return FallBackToMemory(fullPath, problem!);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return FallBackToMemory(fullPath, e.Message);
        }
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

    public void SetInt(string key, int value) => Write(writeInt, key, (long)value);

    public void SetFloat(string key, float value)
    {
        // SQLite stores NaN as NULL, which would read back as "absent": keep the old value instead.
        if (float.IsNaN(value))
        {
            Log.Warn($"Preference '{Printable(key)}' was given NaN; keeping the stored value.");
            return;
        }
        Write(writeFloat, key, (double)value);
    }

    public void SetString(string key, string value)
    {
        if (value is null)
        {
            Log.Warn($"Preference '{Printable(key)}' was given no text; keeping the stored value.");
            return;
        }
        Write(writeText, key, value);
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

    private void Write(SqliteCommand command, string key, object value)
    {
        if (!Usable(key, "written")) return;
        lock (gate)
        {
            if (disposed)
            {
                Log.Error($"Preference '{Printable(key)}' written after the store was closed; not stored.");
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
                Log.Error($"Preference '{Printable(key)}' could not be stored: {e.Message}");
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

    private static string ConnectionString(string dataSource) => new SqliteConnectionStringBuilder
    {
        DataSource = dataSource,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // A pooled connection would keep the file open after Dispose, and we rename it when unreadable.
        Pooling = false,
        // How long a write waits for another process holding the lock before it is logged as failed.
        DefaultTimeout = 2,
    }.ToString();

    /// <summary>Opens the file and checks it is our store (or empty). Returns the reason when it is not.</summary>
    private static (SqliteConnection? Connection, string? Problem) TryConnect(string fullPath)
    {
        var connection = new SqliteConnection(ConnectionString(fullPath));
        try
        {
            connection.Open();
            var problem = Inspect(connection);
            if (problem is not null)
            {
                connection.Dispose();
                return (null, problem);
            }
            var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warn($"Preference store '{fullPath}' runs in journal mode '{mode}' instead of WAL.");
            Scalar(connection, "PRAGMA synchronous = FULL");
            return (connection, null);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            return (null, e.Message);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Null when the open file is our store (creating the schema in an empty file).</summary>
    private static string? Inspect(SqliteConnection connection)
    {
        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok") return $"integrity check failed: {check}";

        var marker = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);
        if (marker == 0 && objects == 0)
        {
            CreateSchema(connection);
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
        return InMemory();
    }

    /// <summary>Keys come from game data; keep log lines on one line and of sane length.</summary>
    internal static string Printable(string? key)
    {
        if (key is null) return "(none)";
        var text = key.Length > 80 ? key[..80] + "…" : key;
        return string.Concat(text.Select(c => char.IsControl(c) ? '?' : c));
    }
}
