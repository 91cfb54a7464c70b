using Korvane.Platform.Storage;
using Korvane.Platform;

namespace Korvane.Game;

/// <summary>The four wallet figures: each a stored key with a mirror in the live state.</summary>
public enum WalletItem { Cash, Medals, Grenades, Armor }

/// <summary>
/// The one place that changes stored counters. A mirrored figure is reloaded from its key,
/// changed and written back in the same step, so a stale mirror never overwrites the store; a
/// counter that lives only in the store is read, added to and written back. Writes through
/// <see cref="SetInt"/> never leave an impossible value: wallet figures are never negative,
/// gun and item levels stay within 1..4 and the unlocked-mission count within 1..5. A value that
/// had to be corrected is logged.
/// </summary>
public static class StoredCounters
{
    public const int MinLevel = 1;
    public const int MaxLevel = 4;
    public const int MinUnlockedMissions = 1;
    public const int MaxUnlockedMissions = AllMissionInfo.MissionCount;

    public static string KeyOf(WalletItem item) => item switch
    {
        WalletItem.Cash => PrefKeys.TotalDoller,
        WalletItem.Medals => PrefKeys.TotalMedal,
        WalletItem.Grenades => PrefKeys.TotalGarnade,
        _ => PrefKeys.TotalArmor,
    };

    /// <summary>Loads all four wallet mirrors from the store (when a mission or the menu starts).</summary>
    public static void LoadWallet()
    {
        foreach (var item in Enum.GetValues<WalletItem>()) Load(item);
    }

    /// <summary>Loads one mirror from its key and returns it.</summary>
    public static int Load(WalletItem item) => Mirror(item) = Prefs.GetInt(KeyOf(item), 0);

    /// <summary>Adds <paramref name="amount"/> (negative to take away) and returns the new balance.</summary>
    public static int Add(WalletItem item, int amount)
    {
        var key = KeyOf(item);
        Mirror(item) = SetInt(key, Sum(Prefs.GetInt(key, 0), amount));
        return Mirror(item);
    }

    /// <summary>Takes <paramref name="amount"/> only when the stored balance covers it.</summary>
    public static bool TrySpend(WalletItem item, int amount)
    {
        if (amount < 0)
        {
            Log.Warn($"Refused to spend a negative amount ({amount}) of {item}.");
            return false;
        }
        if (Load(item) < amount) return false;
        Add(item, -amount);
        return true;
    }

    /// <summary>Adds to the lifetime play time, mirror and key together, and returns the new total.</summary>
    public static float AddTimePlayed(float seconds)
    {
        var total = Prefs.GetFloat(PrefKeys.TotalTimePlayed, 0f);
        if (float.IsFinite(seconds) && seconds >= 0f)
        {
            total += seconds;
            Prefs.SetFloat(PrefKeys.TotalTimePlayed, total);
        }
        else
        {
            Log.Warn($"Play time cannot grow by {seconds} s; keeping {total} s.");
        }
        PlayerPref.TotalTimePlayed = total;
        return total;
    }

    /// <summary>Reads a store-only counter, adds <paramref name="amount"/> and writes the sum back.</summary>
    public static int Increment(string key, int amount = 1) => SetInt(key, Sum(Prefs.GetInt(key, 0), amount));

    /// <summary>Stores <paramref name="count"/> only when it beats the stored best; returns the best.</summary>
    public static int KeepBest(string key, int count)
    {
        var best = Prefs.GetInt(key, 0);
        return count > best ? SetInt(key, count) : best;
    }

    /// <summary>Writes an integer key, first correcting a value the key can never hold. Returns what was stored.</summary>
    public static int SetInt(string key, int value)
    {
        var stored = Allowed(key, value);
        if (stored != value)
            Log.Warn($"'{key}' cannot hold {value}; storing {stored}.");
        Prefs.SetInt(key, stored);
        return stored;
    }

    internal static int Allowed(string key, int value)
    {
        if (key is PrefKeys.TotalDoller or PrefKeys.TotalMedal or PrefKeys.TotalGarnade or PrefKeys.TotalArmor)
            return Math.Max(0, value);
        if (key is PrefKeys.UpgradeGrenade or PrefKeys.UpgradeArmor || IsGunUpgrade(key))
            return Math.Clamp(value, MinLevel, MaxLevel);
        if (key == PrefKeys.TotalUnlockLevels)
            return Math.Clamp(value, MinUnlockedMissions, MaxUnlockedMissions);
        return value;
    }

    private static bool IsGunUpgrade(string key)
    {
        const string prefix = "upgrade";
        return key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal)
            && !key.AsSpan(prefix.Length).ContainsAnyExceptInRange('0', '9');
    }

    private static ref int Mirror(WalletItem item)
    {
        switch (item)
        {
            case WalletItem.Cash: return ref PlayerPref.TotalDoller;
            case WalletItem.Medals: return ref PlayerPref.TotalMedal;
            case WalletItem.Grenades: return ref PlayerPref.TotalGrenade;
            default: return ref PlayerPref.TotalArmor;
        }
    }

    // Counters saturate instead of wrapping round to a negative number.
    private static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
