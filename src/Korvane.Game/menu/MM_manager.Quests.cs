using System.Globalization;
using Korvane.Platform;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;
// The menu's nested Quest record (its wallet texts) hides the quest list's class in here.
using QuestList = Korvane.Game.Quest;

namespace Korvane.Game;

/// <summary>
/// Claiming a quest. A quest pays once, only when its stored progress has reached 100 %, and
/// what it pays comes from the quest table, whatever a row's hidden fields say. The row shows it
/// claimed at once and the count of quests ready to claim never goes below none.
/// </summary>
public partial class MM_manager
{
    /// <summary>A row's claim button, passing itself: pays the quest named by its "No" child.</summary>
    public void QuestTaskComplete(SceneObject gm)
    {
        var number = gm ? gm.FindChild("No")?.GetComponent<Slider>() : null;
        if (number is null)
        {
            Log.Warn($"{this}: the claim button '{gm?.Name}' names no quest.");
            return;
        }
        int n = (int)number.Value;
        var quests = FindFirst<QuestList>(includeInactive: true);
        if (n < 0 || n >= QuestList.QuestCount || quests is null)
        {
            Log.Warn($"{this}: quest {n} cannot be claimed here.");
            return;
        }
        if (QuestList.IsClaimed(n) || Prefs.GetInt(PrefKeys.TempPercentage(n), 0) < QuestList.Ready)
        {
            Log.Info($"Quest {n} is claimed already or not finished; nothing paid.");
            return;
        }

        Prefs.SetInt(PrefKeys.TaskCompleted(n), 1);
        int reward = quests.MedalOf(n);
        StoredCounters.Load(WalletItem.Cash);
        int before = StoredCounters.Load(WalletItem.Medals);
        animation_number(before, before + reward, nameof(questmadal));
        StoredCounters.Add(WalletItem.Medals, reward);
        SetText(OBQuest.TxtCash, Number(PlayerPref.TotalDoller));
        PlayerPref.TotalQuest = Math.Max(0, PlayerPref.TotalQuest - 1);
        SetText(TextTotalQuest, PlayerPref.TotalQuest.ToString("00", CultureInfo.InvariantCulture));
        quests.MarkClaimed(n);
    }
}
