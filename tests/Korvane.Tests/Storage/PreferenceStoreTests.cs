/*
 * Checks the preference store on SQLite: typed values, exact keys, persistence, and what happens
 * when the file cannot be used. A store in memory and one on file should behave alike, so some
 * tests run on both through Open. An unreadable file is moved aside and replaced by a fresh store,
 * while a path that cannot hold a file leads to a store in memory; both are logged, and LogCapture
 * makes that visible. The fixtures at the end build damaged and foreign files in a temporary
 * folder that is deleted after each test.
 */
using Korvane.Platform;
using Korvane.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Korvane.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private string StorePath => folder.File(PreferenceStore.FileName);

    /// <summary>
    /// The path is the same within one test, so a second call with "file" opens the same store
    /// again.
    /// </summary>
    private PreferenceStore Open(string kind) =>
        kind == "memory" ? PreferenceStore.InMemory() : PreferenceStore.OpenFile(StorePath);

    public static TheoryData<string> Kinds => new() { "memory", "file" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void FreshStoreReadsEveryDefault(string kind)
    {
        using var store = Open(kind);

        Assert.False(store.HasKey("TotalDoller"));
        Assert.Equal(0, store.GetInt("TotalDoller"));
        Assert.Equal(7, store.GetInt("TotalDoller", 7));
        Assert.Equal(2.5f, store.GetFloat("sensivity", 2.5f));
        Assert.Equal("none", store.GetString("name", "none"));
        // Reading an absent key is normal and must not log a warning.
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// The values are boxed so that one theory covers the three types. They include both int
    /// limits, extreme floats, the empty string, text beyond ASCII and SQL text that must be kept
    /// as plain data.
    /// </summary>
    public static TheoryData<object> TypedValues => new()
    {
        0, 1, -1, int.MaxValue, int.MinValue,
        0.1f, -0.5f, float.MaxValue, float.Epsilon, float.PositiveInfinity,
        "", "Korvane", "zombie 🧟 ✓ ключ", "two\nlines", "'; DROP TABLE prefs; --",
    };

    [Theory]
    [MemberData(nameof(TypedValues))]
    public void ValueReadsBackUnderItsOwnTypeAndAsTheDefaultUnderTheOthers(object value)
    {
        using var store = Open("file");
        const string key = "key";
        // The runtime type picks the setter, and the same type decides below which getter must
        // return the value.
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            case string s: store.SetString(key, s); break;
        }

        Assert.True(store.HasKey(key));
        // Only the getter of the stored type returns the value; the other two return their
        // defaults. The value -99 is not among the test values, so the two outcomes cannot be
        // mixed up.
        Assert.Equal(value is int i2 ? i2 : -99, store.GetInt(key, -99));
        Assert.Equal(value is float f2 ? f2 : -99f, store.GetFloat(key, -99f));
        Assert.Equal(value as string ?? "default", store.GetString(key, "default"));
    }

    [Theory]
    [InlineData("Total Enemy In Mission 3")]
    [InlineData("Temp_percentage =4")]
    [InlineData("a=b=c")]
    [InlineData(" leading and trailing ")]
    [InlineData("tab\tkey")]
    [InlineData("ключ 鍵 🔑")]
    [InlineData("")]
    [InlineData("x'); DELETE FROM prefs; --")]
    public void AnyTextIsAKeyAndKeysDoNotBleedIntoEachOther(string key)
    {
        using var store = Open("file");
        store.SetInt("neighbour", 1);
        store.SetInt(key, 42);

        Assert.Equal(42, store.GetInt(key));
        Assert.Equal(1, store.GetInt("neighbour"));
        // One trailing space makes another key, so keys are neither trimmed nor matched loosely.
        Assert.False(store.HasKey(key + " "));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void KeysAreCaseSensitiveAndExact(string kind)
    {
        using var store = Open(kind);
        store.SetInt("sound", 1);
        store.SetInt("Total Enemy In Mission 3", 12);

        Assert.False(store.HasKey("Sound"));
        Assert.Equal(0, store.GetInt("SOUND"));
        Assert.False(store.HasKey("Total Enemy In Mission3"));
        Assert.False(store.HasKey("Total enemy In Mission 3"));
    }

    [Fact]
    public void WritingAnotherTypeReplacesTheValue()
    {
        using var store = Open("file");
        store.SetInt("k", 5);
        // A key holds one value of one type, so this write removes the int and GetInt falls back
        // to its default.
        store.SetString("k", "five");

        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("five", store.GetString("k"));

        store.SetFloat("k", 5.5f);
        Assert.Equal("?", store.GetString("k", "?"));
        Assert.Equal(5.5f, store.GetFloat("k"));
    }

    [Fact]
    public void NaNIsRefusedAndTheStoredValueKept()
    {
        using var store = Open("file");
        store.SetFloat("sensivity", 1.5f);

        // A refused write must not clear or change what was there, so 1.5 is still read back.
        store.SetFloat("sensivity", float.NaN);

        Assert.Equal(1.5f, store.GetFloat("sensivity"));
        Assert.Contains(log.AtLeast(LogLevel.Warning), m => m.Contains("sensivity") && m.Contains("NaN"));
    }

    [Fact]
    public void ValuesSurviveClosingAndReopeningTheFile()
    {
        using (var first = Open("file"))
        {
            first.SetInt("TotalDoller", 120);
            first.SetFloat("Total Time Played", 3600.25f);
            first.SetString("name", "Korvane ✓");
            // The key is written twice so that the reopened store must show the last value, 130.
            first.SetInt("TotalDoller", 130);
        }

        using var second = Open("file");
        Assert.Equal(130, second.GetInt("TotalDoller"));
        Assert.Equal(3600.25f, second.GetFloat("Total Time Played"));
        Assert.Equal("Korvane ✓", second.GetString("name"));
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void SecondOpenInstanceSeesEachWriteAsSoonAsItReturns()
    {
        // Both stores are open on one file at once. Each must read what the other just wrote, so
        // values cached at opening would fail here.
        using var writer = Open("file");
        using var reader = Open("file");

        writer.SetInt("TotalMedal", 3);
        Assert.Equal(3, reader.GetInt("TotalMedal"));
        reader.SetInt("TotalMedal", 4);
        Assert.Equal(4, writer.GetInt("TotalMedal"));
    }

    [Fact]
    public void UseAfterCloseIsLoggedAndReadsDefaults()
    {
        // There is no using here because the store is closed halfway and then used again on
        // purpose.
        var store = Open("file");
        store.SetInt("k", 1);
        store.Dispose();

        // This write is dropped and logged as an error, without an exception. The reopened file
        // still holds 1, so the 2 never reached it.
        store.SetInt("k", 2);

        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.False(store.HasKey("k"));
        Assert.Contains(log.AtLeast(LogLevel.Error), m => m.Contains("'k'") && m.Contains("closed"));
        using var reopened = Open("file");
        Assert.Equal(1, reopened.GetInt("k"));
    }

    /// <summary>
    /// Each entry writes one kind of file that must not be accepted. The last two show that the
    /// table and the application id are both required: either one alone makes the file foreign.
    /// </summary>
    private static readonly Dictionary<string, Action<string>> UnreadableFixtures = new()
    {
        ["garbage bytes"] = path => File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 + 3)).ToArray()),
        ["truncated store"] = WriteTruncatedStore,
        ["store with a damaged page"] = WriteStoreWithDamagedPage,
        ["foreign database"] = path => WriteForeignDatabase(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);"),
        ["our table without our marker"] = path => WriteForeignDatabase(path, "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER, value);"),
        ["our marker without our table"] = path => WriteForeignDatabase(path, $"PRAGMA application_id = {PreferenceStore.SchemaMarker}; CREATE TABLE other (x);"),
    };

    /// <summary>
    /// Only the names go into the theory data, and the test looks up the matching writer by name.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => new(UnreadableFixtures.Keys);

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileIsMovedAsideAndTheStoreStartsOnDefaults(string fixture)
    {
        UnreadableFixtures[fixture](StorePath);
        // The bytes are read before the store opens the file, to prove later that it was moved
        // without being altered.
        var original = File.ReadAllBytes(StorePath);

        using (var store = PreferenceStore.OpenFile(StorePath))
        {
            Assert.Equal(StorePath, store.FilePath);
            // The truncated and damaged stores were written with a k0, so its absence shows that
            // nothing is salvaged from the old file.
            Assert.False(store.HasKey("k0"));
            Assert.Equal(-1, store.GetInt("k0", -1));
            store.SetInt("fresh", 1);
        }

        // SQLite may leave -wal and -shm side files next to a database. They are left out so that
        // exactly one moved file is expected.
        var moved = Assert.Single(Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".corrupt-*"),
            f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        // The suffix is a date and a time down to the second, with nothing after it when the name
        // is free.
        Assert.Matches(@"\.corrupt-\d{8}-\d{6}$", moved);
        Assert.Equal(original, File.ReadAllBytes(moved));
        Assert.Contains(log.AtLeast(LogLevel.Warning), m => m.Contains(StorePath) && m.Contains(moved));

        using var reopened = PreferenceStore.OpenFile(StorePath);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    [Fact]
    public void TwoUnreadableFilesInOneSecondGetDistinctNames()
    {
        // Both rounds normally fall within one second, so a name made from the time alone would
        // clash. The second write replaces the fresh store that the first round left at the same
        // path.
        for (var i = 0; i < 2; i++)
        {
            File.WriteAllText(StorePath, "not a database, attempt " + i);
            using var store = PreferenceStore.OpenFile(StorePath);
        }

        Assert.Equal(2, Directory.GetFiles(folder.Path, "*.corrupt-*").Length);
    }

    [Fact]
    public void EmptyFileBecomesAStoreWithoutBeingMoved()
    {
        // SQLite treats a file of zero bytes as an empty database, so there is nothing to move
        // aside and no warning.
        File.WriteAllBytes(StorePath, []);

        using (var store = PreferenceStore.OpenFile(StorePath)) store.SetInt("k", 3);

        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        using var reopened = PreferenceStore.OpenFile(StorePath);
        Assert.Equal(3, reopened.GetInt("k"));
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void PathThatCannotHoldAStoreRunsInMemoryAndTouchesNothing()
    {
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");

        // The first path has a plain file where its folder should be, and the second is itself a
        // folder. Neither can be opened as a database file.
        foreach (var path in new[] { Path.Combine(blocker, PreferenceStore.FileName), folder.Path })
        {
            using var store = PreferenceStore.OpenFile(path);
            store.SetInt("k", 9);

            // A null FilePath tells the caller that the values live in memory only, although reads
            // and writes work as usual.
            Assert.Null(store.FilePath);
            Assert.Equal(9, store.GetInt("k"));
            Assert.Contains(log.AtLeast(LogLevel.Error), m => m.Contains(path) && m.Contains("memory"));
        }
        // The blocking file must be left as it was, not moved aside like an unreadable store.
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    private static void WriteForeignDatabase(string path, string sql)
    {
        // With pooling off, Dispose really closes the file. A pooled connection could keep it open
        // while the test reads and moves it.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// 400 rows of 200 characters make at least 80,000 bytes, enough to spread the rows over many
    /// pages. The bytes are read only after the store is closed, so that its writes have reached
    /// the file.
    /// </summary>
    private static byte[] WriteFullStore(string path)
    {
        using (var store = PreferenceStore.OpenFile(path))
        {
            for (var i = 0; i < 400; i++) store.SetString("k" + i, new string('x', 200));
        }
        return File.ReadAllBytes(path);
    }

    private static void WriteTruncatedStore(string path)
    {
        var bytes = WriteFullStore(path);
        // The first half keeps a valid SQLite header, so the damage does not show from the start
        // of the file.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
    }

    // Header and schema intact, one page of rows overwritten: only a full check of the file finds it.
    private static void WriteStoreWithDamagedPage(string path)
    {
        var bytes = WriteFullStore(path);
        // 4096 bytes is the default page size of SQLite, so the overwritten range lines up with
        // one page.
        const int pageSize = 4096;
        // Integer division picks a page near the middle, away from the header and schema at the
        // start. A file of 100,000 bytes has 24 full pages, so page index 12 is hit, bytes 49,152
        // to 53,247.
        var page = bytes.Length / pageSize / 2;
        for (var i = 0; i < pageSize; i++) bytes[page * pageSize + i] = (byte)(i * 13 + 5);
        File.WriteAllBytes(path, bytes);
    }
}
