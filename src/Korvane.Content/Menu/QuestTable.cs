namespace Korvane.Content.Menu;

/// <summary>
/// The hundred quests: quest number = 10 × row + column. The column is the kind of goal (the
/// quest list's texts say which), the entry its size: kills, minutes played, head shots, kills
/// with a weapon, metres; the mission columns (2 and 8) take their size from the mission itself.
/// </summary>
public static class QuestTable
{
    //                         kills  minutes mission heads sniper  gun5  gun6  gun7 mission metres
    private static readonly int[,] Targets =
    {
        /* row 0 */ {   25,     5,     1,    10,    10,    10,    10,    10,     1,    50 },
        /* row 1 */ {   50,    10,     1,    25,    25,    25,    25,    25,     1,   100 },
        /* row 2 */ {  100,    20,     1,    50,    50,    50,    50,    50,     1,   150 },
        /* row 3 */ {  200,    30,     1,   100,   100,   100,   100,   100,     1,   200 },
        /* row 4 */ {  350,    45,     1,   150,   150,   200,   200,   200,     1,   250 },
        /* row 5 */ {  500,    60,     1,   250,   200,    10,    10,    10,     1,   300 },
        /* row 6 */ {  750,    90,     1,   400,   300,    25,    25,    25,     1,   400 },
        /* row 7 */ { 1000,   120,     1,   600,   400,    50,    50,    50,     1,   500 },
        /* row 8 */ { 1500,   180,     1,   800,   500,   100,   100,   100,     1,   750 },
        /* row 9 */ { 2000,   240,     1,  1000,   750,   200,   200,   200,     1,  1000 },
    };

    // Medals each quest pays.
    private static readonly int[,] Medals =
    {
        /* row 0 */ {  2,  1,  3,  2,  2,  2,  2,  2,  5,  2 },
        /* row 1 */ {  3,  2,  3,  3,  3,  3,  3,  3,  5,  3 },
        /* row 2 */ {  4,  3,  4,  4,  4,  4,  4,  4,  6,  4 },
        /* row 3 */ {  6,  4,  4,  6,  6,  6,  6,  6,  6,  6 },
        /* row 4 */ {  8,  5,  5,  8,  8,  8,  8,  8,  7,  8 },
        /* row 5 */ { 10,  6,  5, 10, 10,  2,  2,  2,  7, 10 },
        /* row 6 */ { 12,  8,  6, 12, 12,  3,  3,  3,  8, 12 },
        /* row 7 */ { 15, 10,  6, 15, 15,  4,  4,  4,  8, 15 },
        /* row 8 */ { 20, 12,  7, 20, 20,  6,  6,  6,  9, 20 },
        /* row 9 */ { 25, 15,  7, 25, 25,  8,  8,  8, 10, 25 },
    };

    public static int[] TargetByQuest() => Flatten(Targets);

    public static int[] MedalByQuest() => Flatten(Medals);

    private static int[] Flatten(int[,] table)
    {
        var flat = new int[table.Length];
        int columns = table.GetLength(1);
        for (int r = 0; r < table.GetLength(0); r++)
            for (int c = 0; c < columns; c++) flat[r * columns + c] = table[r, c];
        return flat;
    }
}
