using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// Sends simple zombies at a target: 0.1 s after it starts and then every
/// <see cref="timeinstantiate"/> seconds one comes out of the next spawn point, a template chosen
/// at random. It goes on while it is active, whatever the mission's enemy total, but never keeps
/// more than <see cref="maxAlive"/> of its zombies alive at once: a spawn falls due and is skipped
/// while the crowd is full, so a long mission does not pile up agents.
/// </summary>
public class ZombieInstantiate : Component
{
    public const string SpawnedName = "Enemy";
    public const float FirstSpawnSeconds = 0.1f;

    public Placement[] Point = [];
    public Template[] Zombie = [];
    public SceneObject? Target;
    public float timeinstantiate = 3f;
    public int temp;

    /// <summary>The most of this spawner's zombies alive at one time.</summary>
    public int maxAlive = 20;

    private readonly List<SceneObject> alive = new();

    /// <summary>This spawner's zombies still in the scene.</summary>
    public int AliveCount
    {
        get
        {
            alive.RemoveAll(z => !z || z.IsDestroying);
            return alive.Count;
        }
    }

    protected override void OnStart()
    {
        temp = 0;
        CallRepeating(nameof(inszombie), FirstSpawnSeconds, timeinstantiate);
    }

    public void inszombie()
    {
        if (Point.Length == 0 || Zombie.Length == 0 || AliveCount >= maxAlive) return;
        temp += 1;
        if (temp >= Point.Length) temp = 0;
        var point = Point[temp];
        var template = Zombie[Rng.Range(0, Zombie.Length)];
        if (point is null || !point.Object || template is null) return;
        var zombie = template.Instantiate(point.Position, point.Rotation);
        zombie.Name = SpawnedName;
        var ai = zombie.GetComponent<AI_For_Zombie>();
        if (ai) ai!.Target = Target;
        alive.Add(zombie);
    }
}
