/*
 * Checks how the data folder is chosen and that it is created when resolved. Choose only works out
 * a path from the option and an environment lookup, so it can be tested with made-up folders;
 * Resolve also creates the directory, so those tests work inside a temporary one.
 */
using Korvane.Platform.Storage;

namespace Korvane.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// The option is used as given, while the other two sources get a subfolder appended. An empty
    /// value counts as not set, and a relative XDG_DATA_HOME is passed over in favour of HOME.
    /// </summary>
    [Theory]
    [InlineData("/srv/games/korvane-data", "/xdg", "/home/p", "/srv/games/korvane-data")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/korvane")]
    [InlineData("", "/xdg", "/home/p", "/xdg/korvane")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/korvane")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/korvane")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/korvane")]
    public void FolderComesFromTheOptionThenXdgThenHome(string? overrideDir, string? xdg, string home, string expected)
    {
        // Stands in for the process environment, so the result does not depend on the machine.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };

        Assert.Equal(expected, DataFolder.Choose(overrideDir, Env));
    }

    [Fact]
    public void ResolveCreatesTheFolder()
    {
        using var temp = new TempFolder();
        var wanted = Path.Combine(temp.Path, "nested", "data");

        var resolved = DataFolder.Resolve(wanted);

        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void ResolveUsesXdgDataHomeWhenNoOptionIsGiven()
    {
        using var temp = new TempFolder();

        var resolved = DataFolder.Resolve(null, name => name == "XDG_DATA_HOME" ? temp.Path : null);

        Assert.Equal(Path.Combine(temp.Path, "korvane"), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void StoreOpenedInTheDataFolderKeepsItsFileThere()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "data");

        // The store is closed at the end of this statement, so the value read below must come from
        // the file.
        using (var store = PreferenceStore.OpenInDataFolder(folder)) store.SetInt("k", 1);

        Assert.True(File.Exists(Path.Combine(folder, "prefs.db")));
        using var reopened = PreferenceStore.OpenFile(Path.Combine(folder, "prefs.db"));
        Assert.Equal(1, reopened.GetInt("k"));
    }
}
