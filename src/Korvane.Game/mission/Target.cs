using Korvane.Platform;

namespace Korvane.Game;

/// <summary>One area of enemies, released together.</summary>
public class GP_TargetArea
{
    public SceneObject[] Enemyies = [];
    public int killEnemy;
}

/// <summary>
/// Releases the mission's enemies area by area: only the first area's enemies are out at the
/// start, and each kill the mission counts goes to the current area; when it has had as many
/// kills as it has enemies, the next area's enemies come out.
/// </summary>
public class Target : Component
{
    public GP_TargetArea[] GPTargetArea = [];
    public int TotalArea;
    public int currentArea;

    protected override void OnStart()
    {
        GPTargetArea ??= [];
        TotalArea = GPTargetArea.Length;
        currentArea = 0;
        for (int i = 0; i < GPTargetArea.Length; i++) SetAreaActive(i, i == 0);
    }

    /// <summary>Counts one kill for the current area (whoever died) and releases the next area once it is cleared.</summary>
    public void checkClearArea()
    {
        // After the last area there is nothing left to release.
        if (GPTargetArea is null || currentArea < 0 || currentArea >= GPTargetArea.Length) return;
        var area = GPTargetArea[currentArea];
        if (area is null)
        {
            Log.Warn($"{this}: area {currentArea} is missing; kills go on to the next one.");
            currentArea += 1;
            SetAreaActive(currentArea, true);
            return;
        }
        area.killEnemy += 1;
        if (area.killEnemy < (area.Enemyies?.Length ?? 0)) return;
        currentArea += 1;
        SetAreaActive(currentArea, true);
    }

    private void SetAreaActive(int index, bool active)
    {
        if (index < 0 || index >= GPTargetArea.Length) return;
        var enemies = GPTargetArea[index]?.Enemyies;
        if (enemies is null) return;
        foreach (var enemy in enemies)
            if (enemy) enemy.SetActive(active);
    }
}
