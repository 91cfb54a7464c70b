using System.Globalization;
using Korvane.Platform;
using Korvane.Platform.Device;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Game;

// The mission list, the score screen, sharing, links and quitting.
public partial class MM_manager
{
    /// <summary>The star count a mission's entry is given the first time the list is built.</summary>
    public const int FirstStars = 2;

    /// <summary>How long the "copied" note stays after sharing, in real seconds.</summary>
    public const float ToastSeconds = 2.5f;

    /// <summary>The note that tells the player the share text is on the clipboard.</summary>
    public SceneObject? ShareToast;
    public Text? ShareToastText;

    /// <summary>
    /// Builds the mission list from the store: names and tasks from the mission data, each entry's
    /// loading bar hidden, stars on the completed missions, and a lock on every mission past the
    /// unlocked count. A locked entry's button does not react and the focus passes it by.
    /// </summary>
    public void BuildMissionList()
    {
        var list = OBLevelselection;
        var entries = list.LevelSelectionO;
        list.LoadingSlder = new Slider?[entries.Length];
        if (!Prefs.HasKey(PrefKeys.TotalUnlockLevels)) StoredCounters.SetInt(PrefKeys.TotalUnlockLevels, StoredCounters.MinUnlockedMissions);
        total_level_unlock = Prefs.GetInt(PrefKeys.TotalUnlockLevels, 0);

        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (!entry) continue;
            if (list.info is { } info)
            {
                if (i < info.MissionName.Length) SetText(Child(entry, "LevelName")?.GetComponent<Text>(), info.MissionName[i]);
                if (i < info.MissionTask.Length) SetText(Child(entry, "TargetTask")?.GetComponent<Text>(), info.MissionTask[i]);
            }
            var bar = Child(entry, "Slider")?.GetComponent<Slider>();
            list.LoadingSlder[i] = bar;
            if (bar) bar!.Object.SetActive(false);

            var starsKey = PrefKeys.StarsKey(i);
            if (!Prefs.HasKey(starsKey)) Prefs.SetInt(starsKey, FirstStars);

            bool open = i < total_level_unlock;
            var stars = Child(entry, "Stars")?.GetComponent<Image>();
            if (open)
            {
                if (IsCompleted(i) && stars) stars!.Sprite = StarPicture(Prefs.GetInt(starsKey, 0)) ?? stars.Sprite;
                Show(Child(entry, "Lock"), false);
            }
            else
            {
                Show(Child(entry, "Lock"), true);
                if (stars) stars!.Sprite = StarPicture(0);
            }
            var button = entry!.GetComponent<Button>();
            if (button) button!.Interactable = open;
        }
    }

    /// <summary>Whether the mission at list index <paramref name="index"/> has been won (the first by the unlock, the others by their played-levels key).</summary>
    private bool IsCompleted(int index)
    {
        if (index == 0) return total_level_unlock >= 2;
        var key = PrefKeys.PlayedLevels(index + 1);
        return key is not null && Prefs.GetInt(key, 0) == PrefKeys.PlayedLevelsDone;
    }

    private string? StarPicture(int count) => count >= 0 && count < OBLevelselection.Star.Length ? OBLevelselection.Star[count] : null;

    /// <summary>
    /// Hands mission <paramref name="missionno"/> over and starts loading it behind its entry's bar.
    /// Only missions 1 to the stored unlocked count start, and a press while a mission is loading
    /// does nothing.
    /// </summary>
    public void OpenLevel(int missionno)
    {
        var loader = GetComponent<Loading>();
        if (loader is { is_open_scene: true }) return;
        int unlocked = Prefs.GetInt(PrefKeys.TotalUnlockLevels, StoredCounters.MinUnlockedMissions);
        var bars = OBLevelselection.LoadingSlder;
        if (missionno < 1 || missionno > unlocked || missionno > bars.Length)
        {
            Log.Warn($"Mission {missionno} is not open (missions 1 to {Math.Min(unlocked, bars.Length)} are); nothing is loaded.");
            return;
        }
        if (!loader)
        {
            Log.Error("The menu has no mission loader; nothing is loaded.");
            return;
        }
        PlayerPref.LevelNo = PlayerPref.MissionNo = missionno;
        var bar = bars[missionno - 1];
        PlayerPref.Menu_Loading = bar;
        if (bar) bar!.Object.SetActive(true);
        SendToAdverts("Show_Kestra_Interstitial");
        loader!.LoadLevel(missionno);
    }

    /// <summary>The mission being loaded, or 0.</summary>
    public int LoadingMission
    {
        get
        {
            var loader = GetComponent<Loading>();
            return loader is { is_open_scene: true } ? PlayerPref.MissionNo : 0;
        }
    }

    /// <summary>Fills the score screen with the lifetime statistics from the store.</summary>
    public void MenuToScore()
    {
        SetText(OBScore.TxtKill, Number(Prefs.GetInt(PrefKeys.TotalEnemiesKillsInAllMissions, 0)));
        SetText(OBScore.TxtHeadshot, Number(Prefs.GetInt(PrefKeys.TotalHeadShot, 0)));
        SetText(OBScore.TxtMedal, Number(Prefs.GetInt(PrefKeys.TotalMedal, 0)));
        SetText(OBScore.TxtCash, Number(Prefs.GetInt(PrefKeys.TotalDoller, 0)));
        SetText(OBScore.TxtTotalTime, PlayTime(Prefs.GetFloat(PrefKeys.TotalTimePlayed, 0f)));
    }

    /// <summary>
    /// Lifetime play time as minutes and seconds, at least two digits each. The time is rounded
    /// to whole seconds before it is split, as the mission clock does, so 59.6 s reads 01:00.
    /// </summary>
    public static string PlayTime(float seconds)
    {
        double s = float.IsFinite(seconds) ? Math.Max(0.0, seconds) : 0.0;
        long whole = (long)Math.Min(Math.Round(s, MidpointRounding.AwayFromZero), 1e12);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / 60, whole % 60);
    }

    /// <summary>Shares <paramref name="body"/> with the game's title: on the desktop it goes to the clipboard and a note says so.</summary>
    public void ShareLink(string body)
    {
        if (!Devices.Share.Share(GameName, body)) return;
        SetText(ShareToastText, Devices.Share.Toast ?? ShareSheet.CopiedToast);
        Show(ShareToast, true);
        CancelCall(nameof(HideShareToast));
        CallLater(nameof(HideShareToast), ToastSeconds, realTime: true);
    }

    public void HideShareToast()
    {
        Show(ShareToast, false);
        Devices.Share.DismissToast();
    }

    /// <summary>Opens a web address in the desktop's browser (only http and https addresses are opened).</summary>
    public void openurl(string url)
    {
        if (!Devices.Opener.Open(url)) Log.Warn($"The address '{url}' was not opened.");
    }

    /// <summary>The quit confirmation's yes: ends the application.</summary>
    public void exitGame()
    {
        Log.Info("Quit chosen in the menu.");
        Devices.Lifetime.Quit();
    }

    /// <summary>Calls a handler of the advert controller when the scene has one.</summary>
    private static void SendToAdverts(string handler, object? argument = null)
    {
        var adverts = SceneObject.Find("Ad_Controller");
        if (adverts) adverts!.SendMessage(handler, argument, requireReceiver: false);
    }
}
