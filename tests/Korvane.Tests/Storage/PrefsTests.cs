/*
 * Checks that the static Prefs calls go to the store most recently installed with Prefs.Use, and
 * that disposing the returned scope puts the earlier store back.
 */
using Korvane.Platform.Storage;

namespace Korvane.Tests.Storage;

public sealed class PrefsTests
{
    [Fact]
    public void FacadeWorksOnTheInstalledStoreAndUseRestoresThePreviousOne()
    {
        using var outer = PreferenceStore.InMemory();
        using var inner = PreferenceStore.InMemory();
        using var outerScope = Prefs.Use(outer);

        using (Prefs.Use(inner))
        {
            Prefs.SetInt("TotalDoller", 40);
            Prefs.SetFloat("sensivity", 0.75f);
            Prefs.SetString("name", "x");

            Assert.Equal(40, inner.GetInt("TotalDoller"));
            Assert.Equal(0.75f, Prefs.GetFloat("sensivity"));
            Assert.Equal("x", Prefs.GetString("name"));
            Assert.True(Prefs.HasKey("name"));
        }

        // The inner scope has ended, so reads reach outer, which never received the key.
        Assert.Same(outer, Prefs.Store);
        Assert.False(Prefs.HasKey("TotalDoller"));
    }
}
