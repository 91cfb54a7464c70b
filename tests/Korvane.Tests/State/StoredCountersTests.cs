/*
 * Checks the counters and wallet that live both in the preference store and in the static
 * PlayerPref mirrors. StoredCounters reads the store, applies the change, keeps the result within
 * its allowed range and writes it to both places, so the tests seed the store directly and then
 * look at both sides. Corrections must leave a warning, which LogCapture records. Each test has
 * its own in-memory store, and the live fields are restored at the end.
 */
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Storage;
using Korvane.Tests.Storage;

namespace Korvane.Tests.State;

public sealed class StoredCountersTests : IDisposable
{
    private readonly LiveStateSnapshot state = new();
    private readonly PreferenceStore store = PreferenceStore.InMemory();
    private readonly IDisposable installed;
    private readonly LogCapture log = new();

    public StoredCountersTests() => installed = Prefs.Use(store);

    /// <summary>
    /// Prefs lets go of the store before it closes, and the live fields are put back last, after
    /// everything that could still use them.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        installed.Dispose();
        store.Dispose();
        state.Dispose();
    }

    [Fact]
    public void TwoKillsWithAWeaponAddTwoUnderItsOwnKey()
    {
        foreach (var weapon in new[] { "M4", "M4", "Crossbow" })
        {
            PlayerPref.CurrentWeaponName = weapon;
            StoredCounters.Increment(PrefKeys.KillsByWeapon(PlayerPref.CurrentWeaponName));
        }

        Assert.Equal(2, store.GetInt("Total Enemies Kills By Weapon M4"));
        // A weapon the quests never ask about still keeps its own count.
        Assert.Equal(1, store.GetInt("Total Enemies Kills By Weapon Crossbow"));
    }

    [Fact]
    public void BestKillCountOnlyGrows()
    {
        var key = PrefKeys.TotalEnemiesKillInMission(3);

        // KeepBest returns the best value after the call and not the one passed in: 9, then still
        // 9 for a 4, then 12.
        Assert.Equal(9, StoredCounters.KeepBest(key, 9));
        Assert.Equal(9, StoredCounters.KeepBest(key, 4));
        Assert.Equal(12, StoredCounters.KeepBest(key, 12));

        Assert.Equal(12, store.GetInt("Total Enemies Kill In Mission3"));
    }

    [Fact]
    public void WalletChangesReloadTheMirrorBeforeWritingItBack()
    {
        store.SetInt("TotalDoller", 100);
        PlayerPref.TotalDoller = 5; // stale: another screen paid out since it was loaded

        // The sum starts from the stored 100 and not from the stale 5, so the result is 110 and
        // not 15.
        Assert.Equal(110, StoredCounters.Add(WalletItem.Cash, 10));

        Assert.Equal(110, PlayerPref.TotalDoller);
        Assert.Equal(110, store.GetInt("TotalDoller"));
    }

    [Fact]
    public void LoadWalletFillsAllFourMirrors()
    {
        // Four different amounts make a swapped key or mirror show up. The store keys keep their
        // own spelling, which differs from the property name for grenades.
        store.SetInt("TotalDoller", 1);
        store.SetInt("TotalMedal", 2);
        store.SetInt("TotalGarnade", 3);
        store.SetInt("TotalArmor", 4);

        StoredCounters.LoadWallet();

        Assert.Equal((1, 2, 3, 4), (PlayerPref.TotalDoller, PlayerPref.TotalMedal, PlayerPref.TotalGrenade, PlayerPref.TotalArmor));
    }

    [Fact]
    public void SpendingNeedsTheWholeAmount()
    {
        store.SetInt("TotalMedal", 30);

        // A price of 31 against 30 medals takes nothing at all. A negative price is refused too,
        // as subtracting it would add medals.
        Assert.False(StoredCounters.TrySpend(WalletItem.Medals, 31));
        Assert.Equal(30, store.GetInt("TotalMedal"));
        Assert.False(StoredCounters.TrySpend(WalletItem.Medals, -5));
        Assert.True(StoredCounters.TrySpend(WalletItem.Medals, 30));

        Assert.Equal(0, store.GetInt("TotalMedal"));
        Assert.Equal(0, PlayerPref.TotalMedal);
    }

    /// <summary>
    /// Each row is key, value given and value kept. Wallet items stop at 0 from below, upgrades
    /// stay within 1 to 4 and unlocked levels within 1 to 5. Rows with equal numbers must pass
    /// unchanged and without a warning.
    /// </summary>
    public static TheoryData<string, int, int> Clamps => new()
    {
        { "TotalDoller", -20, 0 },
        { "TotalMedal", -1, 0 },
        { "TotalGarnade", -3, 0 },
        { "TotalArmor", -1, 0 },
        { "TotalDoller", 250, 250 },
        { PrefKeys.Upgrade(3), 5, 4 },
        { PrefKeys.Upgrade(0), 0, 1 },
        { PrefKeys.Upgrade(12), 3, 3 },
        { "upgradegrenade", 9, 4 },
        { "upgradearmor", -2, 1 },
        { "Total_unlock_levels", 6, 5 },
        { "Total_unlock_levels", 0, 1 },
        { "Total_unlock_levels", 3, 3 },
        // Keys outside the rules are stored as given.
        { "upgraded", 9, 9 },
        { "Total HeadShot", -4, -4 },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void ImpossibleValuesAreCorrectedOnWriteAndLogged(string key, int value, int stored)
    {
        Assert.Equal(stored, StoredCounters.SetInt(key, value));

        // The default is int.MinValue, which no row expects, so a key that was not written cannot
        // pass by accident.
        Assert.Equal(stored, store.GetInt(key, int.MinValue));
        Assert.Equal(stored != value, log.AtLeast(LogLevel.Warning).Any(m => m.Contains(key)));
    }

    [Theory]
    [MemberData(nameof(Clamps))]
    public void ImpossibleStoredValuesAreCorrectedOnceWhenTheStoreOpens(string key, int value, int corrected)
    {
        // Writing through the store itself skips the correction in StoredCounters.SetInt, which
        // leaves an impossible value to be found.
        store.SetInt(key, value);
        store.SetFloat("Total Time Played", -50f);

        StoredCounters.CorrectStoredValues();
        // The second pass must find nothing left to correct, so each bad value is logged once.
        StoredCounters.CorrectStoredValues();

        Assert.Equal(corrected, store.GetInt(key, int.MinValue));
        Assert.Equal(0f, store.GetFloat("Total Time Played", -1f));
        // The quotes are part of the search, so only messages naming this exact key are counted.
        Assert.Equal(corrected != value ? 1 : 0, log.AtLeast(LogLevel.Warning).Count(m => m.Contains($"'{key}'")));
        Assert.Single(log.AtLeast(LogLevel.Warning), m => m.Contains("'Total Time Played'"));
    }

    [Fact]
    public void An_impossible_balance_is_corrected_where_it_is_read_so_it_cannot_eat_a_payment()
    {
        // Without the correction on reading, -500 plus 32 would leave -468 and swallow the
        // payment; with it the sum starts at 0 and gives 32.
        store.SetInt("TotalDoller", -500);
        store.SetInt("TotalArmor", -1);

        Assert.Equal(0, StoredCounters.Load(WalletItem.Armor));
        Assert.Equal(32, StoredCounters.Add(WalletItem.Cash, 32));
        // An absent key reads as 0 although the smallest level allowed in the store is 1, and
        // reading must not create the key.
        Assert.Equal(0, StoredCounters.GetInt("Total_unlock_levels")); // absent is not impossible
        Assert.False(store.HasKey("Total_unlock_levels"));
    }

    [Fact]
    public void TakingMoreThanTheWalletHoldsStopsAtZero()
    {
        store.SetInt("TotalGarnade", 1);

        // 1 minus 2 would be -1, so the result is held at 0 in the store's answer and in the
        // mirror.
        Assert.Equal(0, StoredCounters.Add(WalletItem.Grenades, -2));
        Assert.Equal(0, PlayerPref.TotalGrenade);
    }

    [Fact]
    public void CountersSaturateInsteadOfWrappingNegative()
    {
        // Adding 12 here would pass int.MaxValue and wrap to a negative number, which the wallet
        // rule would then turn into 0.
        store.SetInt("TotalDoller", int.MaxValue - 1);
        store.SetInt("Total Enemies Kills In All Missions", int.MaxValue);

        Assert.Equal(int.MaxValue, StoredCounters.Add(WalletItem.Cash, 12));
        Assert.Equal(int.MaxValue, StoredCounters.Increment(PrefKeys.TotalEnemiesKillsInAllMissions));
    }

    [Fact]
    public void PlayTimeAddsToTheStoredTotalAndRefusesNonsense()
    {
        store.SetFloat("Total Time Played", 100f);

        Assert.Equal(130.5f, StoredCounters.AddTimePlayed(30.5f));
        // NaN and negative times return the current total unchanged and log one warning each,
        // which makes the two counted at the end.
        Assert.Equal(130.5f, StoredCounters.AddTimePlayed(float.NaN));
        Assert.Equal(130.5f, StoredCounters.AddTimePlayed(-10f));

        Assert.Equal(130.5f, store.GetFloat("Total Time Played"));
        Assert.Equal(130.5f, PlayerPref.TotalTimePlayed);
        Assert.Equal(2, log.AtLeast(LogLevel.Warning).Count());
    }
}
