using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Navigation;

namespace Korvane.Game;

/// <summary>A hostage that runs to safety once enough of its guards are dead.</summary>
public class Hostage : Component
{
    public NavAgent? agent;
    public string behavior = "default";
    public Placement? Target;
    public Placement? Player;
    public StateController? anim;
    public bool isDead;
    public GP_manager? Ob_GPmanaer;
    public float playerDistance;
    public float TargetDistance;
    public int RescueAfterKillEnemies = 2;
    public int KillEnemies;

    public void Rescue_hostage() { }
    public void Die() { }
    public void ShowWindowGameover() { }
}
