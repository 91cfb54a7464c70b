namespace Korvane.Game;

/// <summary>One quest as the list shows it.</summary>
public class QuestItem
{
    /// <summary>Quest number 0..99.</summary>
    public int No;
    /// <summary>Progress in percent (more than 100 when the statistic has gone past the target); <see cref="Quest.Claimed"/> once claimed.</summary>
    public int Percentage;
    public int Original_Percentage;
    public int medal;
    public string Task = "";
}
