using System.Globalization;
using Korvane.Platform;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The quest list: a hundred long-term goals made from the lifetime statistics the missions
/// store. Quest number i = 10 × row + column; the column is the kind of goal (kills, minutes
/// played, a mission cleared, head shots, kills with a weapon, distance shots) and
/// <see cref="Target"/>[i] its size. At start the progress of every quest not yet claimed is
/// worked out and stored, and the quests ready to claim are counted; opening the panel fills the
/// rows, ready ones first, claimed ones last (a stable sort, so equal progress keeps quest order).
/// The rows are the children named "quest1 (1)", "quest1 (2)", … of this object.
/// </summary>
public class Quest : Component
{
    public const int QuestCount = 100;
    /// <summary>The progress a claimed quest sorts and shows as.</summary>
    public const int Claimed = -10;
    /// <summary>Progress from which a quest can be claimed.</summary>
    public const int Ready = 100;

    public List<QuestItem> items = new();
    public List<SceneObject> quest = new();
    public List<Text> TxtTarget = new();
    public List<int> percentage_acievement = new();
    public bool isRestData = true;
    public int[] Percentage_accievemetn = [];
    /// <summary>Medals a quest pays, by quest number.</summary>
    public int[] medal = [];
    public string[] QuestTask = [];
    /// <summary>The size of each quest's goal, by quest number (100 entries).</summary>
    public int[] Target = [];
    public int totalquest;
    public Text? TextTotalQuest;

    /// <summary>The name of the n-th row (from 1).</summary>
    public static string RowName(int n) => "quest1 (" + Number(n) + ")";

    protected override void OnStart()
    {
        QuestTask = new string[QuestCount];
        for (int i = 0; i < QuestCount; i++) QuestTask[i] = TaskText(i, TargetOf(i));
        StoreProgress();

        totalquest = 0;
        PlayerPref.TotalQuest = 0;
        foreach (var row in Rows())
        {
            int no = totalquest;
            int p = Prefs.GetInt(PrefKeys.TempPercentage(no), 0);
            if (!IsClaimed(no) && p >= Ready) PlayerPref.TotalQuest += 1;
            totalquest++;
        }
        items.Clear();
        quest.Clear();
        ShowTotal();
    }

    /// <summary>The quest panel's open button: the rows, sorted.</summary>
    public void resetQuest()
    {
        items.Clear();
        quest.Clear();
        totalquest = 0;
        foreach (var row in Rows())
        {
            int no = totalquest;
            int p = IsClaimed(no) ? Claimed : Prefs.GetInt(PrefKeys.TempPercentage(no), 0);
            quest.Add(row);
            items.Add(new QuestItem { No = no, Percentage = p, Task = TaskOf(no), medal = MedalOf(no) });
            totalquest++;
        }
        // OrderByDescending is stable: equal progress keeps the lower quest number first.
        var sorted = items.OrderByDescending(q => q.Percentage).ToList();
        items.Clear();
        items.AddRange(sorted);
        LogItems("");
        ShowTotal();
    }

    /// <summary>Fills row j with items[j].</summary>
    public void LogItems(string title)
    {
        for (int j = 0; j < items.Count && j < quest.Count; j++) Style(quest[j], items[j]);
    }

    /// <summary>Restyles the row showing quest <paramref name="no"/> as claimed, at once.</summary>
    public void MarkClaimed(int no)
    {
        for (int j = 0; j < items.Count && j < quest.Count; j++)
        {
            if (items[j].No != no) continue;
            items[j].Percentage = Claimed;
            Style(quest[j], items[j]);
        }
        ShowTotal();
    }

    /// <summary>The medals quest <paramref name="no"/> pays (0 outside the table).</summary>
    public int MedalOf(int no) => no >= 0 && no < medal.Length ? Math.Max(0, medal[no]) : 0;

    private int TargetOf(int no) => no >= 0 && no < Target.Length ? Target[no] : 0;

    private string TaskOf(int no) => no >= 0 && no < QuestTask.Length ? QuestTask[no] ?? "" : "";

    public static bool IsClaimed(int no) => Prefs.GetInt(PrefKeys.TaskCompleted(no), 0) != 0;

    public void ShowTotal()
    {
        if (TextTotalQuest) TextTotalQuest!.Value = PlayerPref.TotalQuest.ToString("00", CultureInfo.InvariantCulture);
    }

    // ----- the table -----

    /// <summary>The text of quest <paramref name="no"/> with the goal <paramref name="t"/>.</summary>
    public static string TaskText(int no, int t)
    {
        int row = no / 10, column = no % 10;
        string T = Number(t);
        return column switch
        {
            0 => "Kill " + T + " Zombies",
            1 => "Loyalty Bonus  " + T + "(MINUTE)",
            2 => "Clear Mission " + Number(row + 1),
            3 => T + " HeadShots",
            4 => "Sniper [" + T + "] Kills",
            5 => (row < 5 ? "ShotGun [" : "M4 [") + T + "] Kills",
            6 => (row < 5 ? "AK-47 [" : "M9 [") + T + "] Kills",
            7 => (row < 5 ? "MP5 [" : "FNP-90 [") + T + "] Kills",
            8 => "Clear Mission " + Number(row + 11),
            _ => "DISTANCE SHOT " + T + "(METERS)",
        };
    }

    /// <summary>The stored statistic an integer-statistic quest reads; none for the minutes and mission quests.</summary>
    public static string? StatisticKey(int no)
    {
        int row = no / 10, column = no % 10;
        return column switch
        {
            0 => PrefKeys.TotalEnemiesKillsInAllMissions,
            3 => PrefKeys.TotalHeadShot,
            4 => PrefKeys.KillsByWeapon("Sniper"),
            5 => PrefKeys.KillsByWeapon(row < 5 ? "Shotgun" : "M4"),
            6 => PrefKeys.KillsByWeapon(row < 5 ? "AK47" : "M1911"),
            7 => PrefKeys.KillsByWeapon(row < 5 ? "MP5" : "FNP"),
            9 => PrefKeys.TotalDistanceShot,
            _ => null,
        };
    }

    /// <summary>Works out and stores the progress of every quest not yet claimed.</summary>
    private void StoreProgress()
    {
        float minutes = MathF.Floor(Math.Max(0f, Prefs.GetFloat(PrefKeys.TotalTimePlayed, 0f)) / 60f) * 100f;
        for (int i = 0; i < QuestCount; i++)
        {
            if (IsClaimed(i)) continue;
            int t = TargetOf(i), column = i % 10;
            int? p;
            if (column is 2 or 8)
            {
                int mission = i / 10 + (column == 2 ? 1 : 11);
                int needed = Prefs.GetInt(PrefKeys.TotalEnemyInMission(mission), 0);
                int kills = Prefs.GetInt(PrefKeys.TotalEnemiesKillInMission(mission), 0);
                // A mission never started keeps what is stored.
                p = needed == 0 ? null : (int)Math.Clamp(kills * 100L / needed, Claimed, Ready);
            }
            else if (column == 1)
                p = t == 0 ? 0 : (int)Math.Clamp(minutes / t, int.MinValue, int.MaxValue);
            else
                p = t == 0 ? 0 : (int)Math.Clamp(Math.Max(0L, Prefs.GetInt(StatisticKey(i)!, 0)) * 100L / t, int.MinValue, int.MaxValue);
            if (p is int value) Prefs.SetInt(PrefKeys.TempPercentage(i), value);
        }
    }

    /// <summary>The row children in order: each must be the next "quest1 (n)"; any other child is passed over.</summary>
    private IEnumerable<SceneObject> Rows()
    {
        int next = 1;
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Name != RowName(next)) continue;
            next++;
            yield return children[i];
        }
    }

    private static void Style(SceneObject row, QuestItem q)
    {
        Show(row, "slider_percentage", true);
        Show(row, "Txt_percent", true);
        Show(row, "Text_medal", true);
        Show(row, "Completed", false);
        Show(row, "GOOD", false);
        Show(row, "Claim", false);
        SetText(row, "Txt_percent", Number(q.Percentage) + "%");
        SetText(row, "Text_medal", "+" + Number(q.medal));
        SetSlider(row, "Claim/No", q.No);
        SetSlider(row, "Claim/Price", q.medal);
        SetSlider(row, "slider_percentage", q.Percentage);
        SetText(row, "Task", q.Task);
        if (q.Percentage >= Ready)
        {
            Show(row, "slider_percentage", false);
            Show(row, "Txt_percent", false);
            Show(row, "Claim", true);
        }
        else if (q.Percentage < 0)
        {
            Show(row, "slider_percentage", false);
            Show(row, "Txt_percent", false);
            Show(row, "Completed", true);
            Show(row, "GOOD", true);
            Show(row, "Text_medal", false);
        }
    }

    private static void Show(SceneObject row, string path, bool shown)
    {
        var o = row.FindChild(path);
        if (o) o!.SetActive(shown);
    }

    private static void SetText(SceneObject row, string path, string value)
    {
        var text = row.FindChild(path)?.GetComponent<Text>();
        if (text) text!.Value = value;
    }

    private static void SetSlider(SceneObject row, string path, float value)
    {
        var slider = row.FindChild(path)?.GetComponent<Slider>();
        if (slider) slider!.Value = value;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
