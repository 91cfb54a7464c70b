/*
 * Tests the quest list from stored statistics to a paid claim. Build makes the tables, the manager
 * and the rows in code, then runs a frame in which the list works out percentages and counts the
 * quests that are ready, so statistics have to be stored before it. resetQuest sorts and restyles
 * the rows, so a row's position and a quest's number can differ after it. A claim goes through the
 * manager, which pays into the store, marks the quest and lowers the count.
 */
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;
using Korvane.Tests.Platform;
using Korvane.Tests.State;

namespace Korvane.Tests.Menu;

/// <summary>The quest list over a small set of rows, with stored statistics given per test.</summary>
public class QuestTests : EngineTest, IDisposable
{
    private readonly LiveStateSnapshot saved = new();
    private readonly PreferenceStore store = PreferenceStore.InMemory();
    private readonly IDisposable installed;
    private Quest quests = null!;
    private MM_manager manager = null!;
    private Text total = null!;

    public QuestTests()
    {
        installed = Prefs.Use(store);
        InputKit.Attach(Engine, new InputState());
    }

    /// <summary>The quest list with <paramref name="rows"/> rows; every target 10 and every reward 2 unless given.</summary>
    private void Build(int rows = 100, Action<int[], int[]>? table = null)
    {
        var targets = Enumerable.Repeat(10, 100).ToArray();
        var medals = Enumerable.Repeat(2, 100).ToArray();
        table?.Invoke(targets, medals);
        manager = new SceneObject("MM_manager").AddComponent<MM_manager>();
        total = new SceneObject("TextTotalQuest").AddComponent<Text>();
        // The manager and the list share one label, so a count written by either is read in the
        // same place.
        manager.TextTotalQuest = total;
        var list = new SceneObject("Quests");
        quests = list.AddComponent<Quest>(q => { q.Target = targets; q.medal = medals; q.TextTotalQuest = total; });
        new SceneObject("Header", list); // not a row: passed over
        for (int n = 1; n <= rows; n++)
        {
            var row = new SceneObject(Quest.RowName(n), list);
            new SceneObject("Task", row).AddComponent<Text>();
            new SceneObject("slider_percentage", row).AddComponent<Slider>(s => s.MaxValue = 100);
            new SceneObject("Txt_percent", row).AddComponent<Text>();
            new SceneObject("Text_medal", row).AddComponent<Text>();
            new SceneObject("Completed", row);
            new SceneObject("GOOD", row);
            var claim = new SceneObject("Claim", row);
            new SceneObject("No", claim).AddComponent<Slider>(s => s.MaxValue = 1000);
            new SceneObject("Price", claim).AddComponent<Slider>(s => s.MaxValue = 1000);
        }
        Frames(1);
    }

    /// <summary>
    /// Takes a position in the list, counted from 0, not a quest number; after resetQuest the
    /// number is in quests.items at the same index.
    /// </summary>
    private SceneObject Row(int j) => quests.quest[j];

    private static bool Shown(SceneObject row, string child) => row.FindChild(child)!.ActiveSelf;

    /// <summary>
    /// The default tells a key that was never written from a stored 0.
    /// </summary>
    private int Stored(int no) => store.GetInt("Temp_percentage =" + no, int.MinValue);

    [Fact]
    public void A_fresh_store_reads_every_quest_at_nothing_and_none_ready()
    {
        Build();
        // Numbers ending in 2 or 8 are left out: quest 22 below, for one, depends on a started
        // mission, and until then its percentage is not written.
        Assert.All(Enumerable.Range(0, 100).Where(i => i % 10 is not (2 or 8)), i => Assert.Equal(0, Stored(i)));
        Assert.Equal(0, PlayerPref.TotalQuest);
        Assert.Equal("00", total.Value);
        Assert.Equal("Kill 10 Zombies", quests.QuestTask[0]);
        Assert.Equal("Loyalty Bonus  10(MINUTE)", quests.QuestTask[1]);
        Assert.Equal("Clear Mission 14", quests.QuestTask[38]);
        Assert.Equal("M9 [10] Kills", quests.QuestTask[56]);
        Assert.Equal("DISTANCE SHOT 10(METERS)", quests.QuestTask[99]);
    }

    /// <summary>
    /// Percentages are whole numbers. 75 kills of 50 give 150, and 125 s count as 2 full minutes,
    /// so 2 of 3 gives 66. Quest 22 measures kills against the mission's enemies, 9 of 12 being 75,
    /// and stops at 100, while the weapon quest with 30 of 10 reaches 300.
    /// </summary>
    public static TheoryData<string, int, int, int> Progress => new()
    {
        { "Total Enemies Kills In All Missions=75", 0, 50, 150 },
        { "Total Time Played=125", 1, 3, 66 },
        { "Total Enemy In Mission 3=12;Total Enemies Kill In Mission3=9", 22, 1, 75 },
        { "Total Enemy In Mission 3=12;Total Enemies Kill In Mission3=15", 22, 1, 100 },
        { "Temp_percentage =22=40", 22, 1, 40 }, // never started: the stored value stays
        { "Total HeadShot=7", 3, 0, 0 }, // a target of 0 stays at 0 %
        { "Total Enemies Kills By Weapon M1911=4", 56, 8, 50 },
        { "Total Enemies Kills By Weapon Shotgun=30", 45, 10, 300 },
        { "TaskCompleted0=1;Temp_percentage =0=100;Total Enemies Kills In All Missions=500", 0, 10, 100 }, // claimed: never recomputed
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Progress_comes_from_the_stored_statistics(string statistics, int quest, int target, int expected)
    {
        foreach (var entry in statistics.Split(';'))
        {
            // Keys may contain '=' themselves, so the last one divides: "Temp_percentage =22=40"
            // becomes the key "Temp_percentage =22" and the value 40.
            int eq = entry.LastIndexOf('=');
            var (key, value) = (entry[..eq], entry[(eq + 1)..]);
            if (key == "Total Time Played") store.SetFloat(key, float.Parse(value));
            else store.SetInt(key, int.Parse(value));
        }
        Build(table: (targets, _) => targets[quest] = target);
        Assert.Equal(expected, Stored(quest));
    }

    [Fact]
    public void The_list_shows_ready_quests_first_then_progress_then_claimed_and_equal_ones_in_quest_order()
    {
        store.SetInt("Total Enemies Kills In All Missions", 4); // quest 0 at 40 %
        store.SetInt("Total HeadShot", 4); // quest 3 at 40 %
        store.SetInt("Total Enemies Kills By Weapon Sniper", 12); // quest 4 at 120 %
        store.SetInt("TaskCompleted1", 1);
        Build(rows: 6);
        Assert.Equal(1, PlayerPref.TotalQuest);
        quests.resetQuest();

        // Quest 4 is ready at 120 %, 0 and 3 tie at 40 %, 2 and 5 tie at 0 %, and 1 is last
        // because it is claimed. Ties keep the lower number first.
        Assert.Equal([4, 0, 3, 2, 5, 1], quests.items.Select(q => q.No));
        Assert.True(Shown(Row(0), "Claim"));
        Assert.False(Shown(Row(0), "slider_percentage"));
        Assert.Equal("40%", Row(1).FindChild("Txt_percent")!.GetComponent<Text>()!.Value);
        Assert.False(Shown(Row(1), "Claim"));
        Assert.True(Shown(Row(5), "Completed") && Shown(Row(5), "GOOD"));
        Assert.False(Shown(Row(5), "Text_medal"));
        // The No field carries the quest's number, 4, although the row is the first.
        Assert.Equal(4, Row(0).FindChild("Claim/No")!.GetComponent<Slider>()!.Value);
    }

    [Fact]
    public void A_claim_pays_the_tables_reward_once_restyles_its_row_and_never_takes_the_count_below_none()
    {
        store.SetInt("Total Enemies Kills In All Missions", 20); // quest 0 at 200 %
        store.SetInt("Total HeadShot", 5); // quest 3 at 50 %
        store.SetInt("TotalMedal", 20);
        Build(rows: 4, table: (_, medals) => medals[0] = 5);
        quests.resetQuest();
        var claim = Row(0).FindChild("Claim")!;
        claim.FindChild("Price")!.GetComponent<Slider>()!.Value = 999; // a hidden field is not what pays

        manager.QuestTaskComplete(claim);
        Assert.Equal(25, store.GetInt("TotalMedal", 0));
        Assert.Equal(1, store.GetInt("TaskCompleted0", 0));
        Assert.Equal(0, PlayerPref.TotalQuest);
        Assert.Equal("00", total.Value);
        Assert.True(Shown(Row(0), "Completed"));
        Assert.False(Shown(Row(0), "Claim"));

        manager.QuestTaskComplete(claim); // pressed again
        // Rows are in sorted order, so quest 3 is looked up by its number to find its row.
        var unfinished = quests.quest[quests.items.FindIndex(q => q.No == 3)].FindChild("Claim")!;
        manager.QuestTaskComplete(unfinished); // not finished
        Assert.Equal(25, store.GetInt("TotalMedal", 0));
        Assert.Equal(0, store.GetInt("TaskCompleted3", 0));
        // Neither the repeated nor the unfinished claim may lower the count, which would otherwise
        // fall below 0.
        Assert.Equal(0, PlayerPref.TotalQuest);

        quests.resetQuest();
        Assert.Equal(0, quests.items[^1].No); // claimed sorts last
    }

    /// <summary>
    /// The store is uninstalled before it is disposed, and base.Dispose must be called by hand
    /// because this method hides it.
    /// </summary>
    public new void Dispose()
    {
        installed.Dispose();
        store.Dispose();
        saved.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
