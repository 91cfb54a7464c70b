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
/// gun and item levels stay within 1..4 and the unlocked-mission count within 1..5. Reads obey
/// the same bounds: an impossible stored value (a hand-edited or damaged store) is corrected
/// where it is read, written back and logged once, instead of being played with.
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
    public static int Load(WalletItem item) => Mirror(item) = GetInt(KeyOf(item));

    /// <summary>Adds <paramref name="amount"/> (negative to take away) and returns the new balance.</summary>
    public static int Add(WalletItem item, int amount)
    {
        var key = KeyOf(item);
        Mirror(item) = SetInt(key, Sum(GetInt(key), amount));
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
        var total = TimePlayed();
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
    public static int Increment(string key, int amount = 1) => SetInt(key, Sum(GetInt(key), amount));

    /// <summary>Stores <paramref name="count"/> only when it beats the stored best; returns the best.</summary>
    public static int KeepBest(string key, int count)
    {
        var best = GetInt(key);
        return count > best ? SetInt(key, count) : best;
    }

    /// <summary>Reads an integer key (absent: <paramref name="defaultValue"/>), correcting a stored value it can never hold.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        int value = Prefs.GetInt(key, defaultValue);
        int allowed = Allowed(key, value);
        if (allowed == value || !Prefs.HasKey(key)) return value;
        Log.Warn($"'{key}' held {value}, which it can never hold; corrected to {allowed}.");
        Prefs.SetInt(key, allowed);
        return allowed;
    }

    /// <summary>The lifetime play time in seconds; a negative or broken stored value is corrected to 0.</summary>
    public static float TimePlayed()
    {
        var total = Prefs.GetFloat(PrefKeys.TotalTimePlayed, 0f);
        if (float.IsFinite(total) && total >= 0f) return total;
        Log.Warn($"'{PrefKeys.TotalTimePlayed}' held {total}, which it can never hold; corrected to 0.");
        Prefs.SetFloat(PrefKeys.TotalTimePlayed, 0f);
        return 0f;
    }

    /// <summary>
    /// Corrects every impossible value in the store at once (the host runs it when the store
    /// opens), so parts that read a key directly, such as a weapon reading its upgrade level,
    /// never see one either.
    /// </summary>
    public static void CorrectStoredValues()
    {
        foreach (var key in Prefs.Keys())
        {
            if (key == PrefKeys.TotalTimePlayed) TimePlayed();
            else if (IsBounded(key)) GetInt(key);
        }
    }

    private static bool IsBounded(string key) =>
        key is PrefKeys.TotalDoller or PrefKeys.TotalMedal or PrefKeys.TotalGarnade or PrefKeys.TotalArmor
            or PrefKeys.UpgradeGrenade or PrefKeys.UpgradeArmor or PrefKeys.TotalUnlockLevels
        || IsGunUpgrade(key);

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
