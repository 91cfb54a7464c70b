using Korvane.Platform;

namespace Korvane.Game;

/// <summary>One area of enemies, released together.</summary>
public class GP_TargetArea
{
    public SceneObject[] Enemyies = [];
    public int killEnemy;
}

/// <summary>Releases the mission's enemies area by area.</summary>
public class Target : Component
{
    public GP_TargetArea[] GPTargetArea = [];
    public int TotalArea;
    public int currentArea;

    public void checkClearArea() { }
}
