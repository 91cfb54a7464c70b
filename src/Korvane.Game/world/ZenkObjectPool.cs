using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>One slot of the object pool: copies of one template, handed out in turn.</summary>
public sealed class MultiDimensionalPool
{
    public Template? slotTemplate;
    public int poolSize;
    public int nextActive;
    /// <summary>Copies never touch the player's capsule.</summary>
    public bool ignorePlayerCollision;
    public List<SceneObject> pooledObjs = new();
}

/// <summary>
/// The scene's one object pool. Projectiles, marks and one-shot sound objects are built once
/// when the scene starts and handed out in rotation: asking for more than a slot holds takes
/// the oldest copy away from wherever it is. A copy that was destroyed with something it was
/// stuck to is built again from its slot's template when its turn comes, so nothing is ever
/// handed out dead.
/// </summary>
public class ZenkObjectPool : Component
{
    private static ZenkObjectPool? current;

    /// <summary>The running scene's pool, or none.</summary>
    public static ZenkObjectPool? instance
    {
        get => current && current!.Object.Engine == Engine.Current ? current : null;
        set => current = value;
    }

    public List<MultiDimensionalPool> objRegistry = new();
    public Collider? FPSWalkerCapsule;
    public Placement? myTransform;

    private readonly List<Collider> scratchColliders = new();

    protected override void OnWake() => instance = this;

    protected override void OnStart()
    {
        var control = Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        if (control?.playerObj is { } player && player) FPSWalkerCapsule = player.GetComponent<CapsuleCollider>();
        myTransform = Placement;
        foreach (var slot in objRegistry)
        {
            if (slot.slotTemplate is null) continue;
            for (int i = 0; i < slot.poolSize; i++) slot.pooledObjs.Add(BuildCopy(slot));
        }
    }

    protected override void OnDestroyed()
    {
        if (current == this) current = null;
    }

    private SceneObject BuildCopy(MultiDimensionalPool slot)
    {
        var copy = slot.slotTemplate!.Instantiate(Placement.Position, Placement.Rotation);
        if (slot.ignorePlayerCollision && FPSWalkerCapsule)
        {
            copy.GetComponentsInChildren(scratchColliders, includeInactive: true);
            foreach (var c in scratchColliders) Physics.IgnoreCollision(c, FPSWalkerCapsule!);
            scratchColliders.Clear();
        }
        copy.SetActive(false);
        copy.SetParent(Object, keepWorld: true);
        return copy;
    }

    /// <summary>Activates and places the next copy of slot <paramref name="objRegIndex"/>; none for an empty or unknown slot.</summary>
    public SceneObject? SpawnPooledObj(int objRegIndex, Vector3 spawnPosition, Quaternion spawnRotation)
    {
        if ((uint)objRegIndex >= (uint)objRegistry.Count) return null;
        var slot = objRegistry[objRegIndex];
        if (slot.pooledObjs.Count == 0) return null;
        if ((uint)slot.nextActive >= (uint)slot.pooledObjs.Count) slot.nextActive = 0;
        var item = slot.pooledObjs[slot.nextActive];
        if (!item)
        {
            // Destroyed along with whatever it was parented to.
            item = BuildCopy(slot);
            slot.pooledObjs[slot.nextActive] = item;
        }
        item.SetActive(true);
        item.Placement.SetPositionAndRotation(spawnPosition, spawnRotation);
        slot.nextActive++;
        if (slot.nextActive >= slot.pooledObjs.Count) slot.nextActive = 0;
        return item;
    }

    /// <summary>Puts <paramref name="obj"/> back under the pool, switched off; an object not of that slot is left alone.</summary>
    public SceneObject? RecyclePooledObj(int objRegIndex, SceneObject? obj)
    {
        if (obj is null || (uint)objRegIndex >= (uint)objRegistry.Count) return obj;
        if (!objRegistry[objRegIndex].pooledObjs.Contains(obj) || !obj) return obj;
        obj.SetParent(Object, keepWorld: true);
        obj.SetActive(false);
        return obj;
    }
}
