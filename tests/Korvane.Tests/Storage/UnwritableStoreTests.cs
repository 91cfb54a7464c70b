/*
 * Exercises PreferenceStore.OpenFile where the file cannot be written, cannot be created or holds
 * a foreign database. Lock makes a path unwritable and records it in the locked list, and Dispose
 * unlocks those paths before the shared temporary folder is deleted. The unwritable cases must
 * report a NotKeptReason, while the foreign database must be moved aside byte for byte.
 */
using System.Diagnostics;
using Korvane.Platform;
using Korvane.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Korvane.Tests.Storage;

/// <summary>Stores that can be read but not written, and damaged stores with a write-ahead log.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UnwritableStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();
    private readonly List<string> locked = new();

    public void Dispose()
    {
        // Unlocking comes first because a locked folder would refuse to have its contents deleted.
        // Repeating it for a path the test already unlocked changes nothing.
        foreach (var path in locked) Unlock(path);
        log.Dispose();
        folder.Dispose();
    }

    private string StorePath => folder.File(PreferenceStore.FileName);

    private void WriteStore(params (string Key, int Value)[] values)
    {
        // Disposed on return, so the file is closed before the caller locks or reopens it.
        using var store = PreferenceStore.OpenFile(StorePath);
        foreach (var (key, value) in values) store.SetInt(key, value);
    }

    [SkippableTheory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_store_that_cannot_be_written_is_played_from_and_says_changes_are_not_kept(string what)
    {
        WriteStore(("TotalDoller", 1234), ("TotalMedal", 7));
        // Locking the file blocks writes to the database itself; locking the folder leaves the
        // file's own mode alone but blocks new files beside it, such as SQLite's journal.
        Lock(what == "file" ? StorePath : folder.Path);

        using (var store = PreferenceStore.OpenFile(StorePath))
        {
            Assert.Equal(1234, store.GetInt("TotalDoller"));
            Assert.Equal(7, store.GetInt("TotalMedal"));
            Assert.NotNull(store.NotKeptReason);
            Assert.Equal(StorePath, store.Location);
            // The run itself sees its changes.
            store.SetInt("TotalDoller", 1266);
            Assert.Equal(1266, store.GetInt("TotalDoller"));
            Assert.True(store.HasKey("TotalDoller"));
            store.SetFloat("new", 2f);
            Assert.Contains("new", store.Keys());
        }
        // Being unwritable must not be mistaken for damage, so no file may be moved aside.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        Assert.Contains(log.AtLeast(LogLevel.Error), m => m.Contains(StorePath) && m.Contains("this run only"));

        Unlock(what == "file" ? StorePath : folder.Path);
        using var reopened = PreferenceStore.OpenFile(StorePath);
        // The 1266 lived only in the earlier instance, so the file still holds 1234.
        Assert.Equal(1234, reopened.GetInt("TotalDoller"));
        Assert.Null(reopened.NotKeptReason);
    }

    [SkippableFact]
    public void A_store_that_stops_taking_writes_keeps_the_run_going_in_memory()
    {
        using var store = PreferenceStore.OpenFile(StorePath);
        store.SetInt("TotalDoller", 10);
        Assert.Null(store.NotKeptReason);
        Lock(StorePath);
        // In write-ahead mode changes go to this log first, so it is locked along with the
        // database. It has to exist by now, since setting the mode of a missing file throws.
        Lock(StorePath + "-wal");

        store.SetInt("TotalDoller", 42);
        store.SetInt("TotalMedal", 3);
        Assert.Equal(42, store.GetInt("TotalDoller"));
        Assert.Equal(3, store.GetInt("TotalMedal"));
        Assert.NotNull(store.NotKeptReason);
        // Two writes follow the lock but only one error is expected: the switch to memory is
        // reported once, not per write.
        Assert.Single(log.AtLeast(LogLevel.Error), m => m.Contains("this run only"));
    }

    [Fact]
    public void A_place_where_no_store_can_be_made_says_where_it_tried()
    {
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var path = Path.Combine(blocker, PreferenceStore.FileName);
        using var store = PreferenceStore.OpenFile(path);
        // FilePath is null because no file backs this store, while Location still gives the path
        // that was tried for use in messages.
        Assert.Null(store.FilePath);
        Assert.Equal(path, store.Location);
        Assert.NotNull(store.NotKeptReason);
        using var _ = Prefs.Use(store);
        Assert.Contains(path, Prefs.NotKeptWarning);
        Assert.Null(PreferenceStore.InMemory().NotKeptReason);
    }

    [Fact]
    public void A_damaged_store_is_moved_aside_with_its_write_ahead_log_exactly_as_found()
    {
        // A crash image: a database that is not ours, with its changes still in the log.
        var source = folder.File("source.db");
        // Pooling is off so that disposing the connection really closes the file instead of
        // keeping it open in the pool.
        using (var connection = new SqliteConnection($"Data Source={source};Pooling=False"))
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0; CREATE TABLE scores (name TEXT); INSERT INTO scores VALUES ('a');");
            // Copied while the connection is open, because closing the last connection would
            // checkpoint the log into the database and delete it.
            File.Copy(source, StorePath);
            File.Copy(source + "-wal", StorePath + "-wal");
        }
        var main = File.ReadAllBytes(StorePath);
        var wal = File.ReadAllBytes(StorePath + "-wal");
        Assert.NotEmpty(wal);

        using (var store = PreferenceStore.OpenFile(StorePath)) Assert.False(store.HasKey("name"));

        // The pattern also matches the moved -wal and -shm companions, so the filter leaves just
        // the database, which must have been moved exactly once.
        var moved = Assert.Single(Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".corrupt-*"),
            f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(main, File.ReadAllBytes(moved));
        Assert.Equal(wal, File.ReadAllBytes(moved + "-wal"));
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // Root may write anywhere, so the file or folder is made immutable instead of read-only there.
    private void Lock(string path)
    {
        if (IsRoot())
            Skip.IfNot(Run("chattr", "+i", path), "this file system cannot make a file immutable");
        else if (Directory.Exists(path))
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        else
            File.SetUnixFileMode(path, UnixFileMode.UserRead);
        // Reached only when the lock took effect, since a skip or a failed mode change throws
        // first.
        locked.Add(path);
    }

    private static void Unlock(string path)
    {
        if (IsRoot()) Run("chattr", "-i", path);
        else if (Directory.Exists(path)) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        else if (File.Exists(path)) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>
    /// The line looks like "Uid:", then tab-separated ids, so element 1 is the real user id and "0"
    /// means root. Where /proc is absent the answer is false and file modes are used.
    /// </summary>
    private static bool IsRoot() => File.Exists("/proc/self/status")
        && File.ReadLines("/proc/self/status").Any(l => l.StartsWith("Uid:") && l.Split('\t', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1) == "0");

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, for example because it
            // is not installed.
            return false;
        }
    }
}
