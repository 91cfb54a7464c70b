using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;
using Korvane.Tests.Platform;

namespace Korvane.Tests.WorldObjects;

/// <summary>A floor and helpers to put barrels, mines, crates and targets on it.</summary>
public abstract class WorldTest : EngineTest
{
    protected WorldTest()
    {
        PlayerPref.IsSoundOn = true;
        PlayerPref.IsPickArmor = false;
        var floor = new SceneObject("Floor") { Layer = WorldLayers.World };
        floor.Placement.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(80f, 1f, 80f));
    }

    /// <summary>A short clip: one tenth of a second of quiet noise.</summary>
    protected static SoundClip ShortClip(float seconds = 0.1f) =>
        new("test", Enumerable.Range(0, (int)(SoundMixer.SampleRate * seconds)).Select(i => (i % 7) * 0.01f).ToArray());

    /// <summary>A barrel standing with its centre at <paramref name="at"/> (its pivot is its centre).</summary>
    protected static ExplosiveObject Barrel(Vector3 at, bool withSound = true, string name = "Barrel")
    {
        var o = new SceneObject(name) { Layer = WorldLayers.World };
        o.Placement.Position = at;
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 0.9f; });
        if (withSound) o.AddComponent<SoundSource>(s => { s.Clip = ShortClip(); s.PlayOnWake = false; });
        return o.AddComponent<ExplosiveObject>();
    }

    /// <summary>A world-layer crate with plenty of hit points, to read the damage it takes.</summary>
    protected static BreakableObject Target(Vector3 at, float hitPoints = 10_000f, int layer = WorldLayers.World, string name = "Target")
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Placement.Position = at;
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
        return o.AddComponent<BreakableObject>(b => b.hitPoints = hitPoints);
    }

    protected static SceneObject Wall(Vector3 at, Vector3 size)
    {
        var o = new SceneObject("Wall") { Layer = WorldLayers.World };
        o.Placement.Position = at;
        o.AddComponent<BoxCollider>(c => c.Size = size);
        return o;
    }

    /// <summary>A player body: a capsule on the player's layer with the player's hit points.</summary>
    protected static zenkplayer PlayerAt(Vector3 at)
    {
        var o = new SceneObject("FPS Player") { Layer = WorldLayers.Player, Tag = "Player" };
        o.Placement.Position = at;
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; });
        o.AddComponent<RigidBody>(b => { b.Mass = 70f; b.FreezeRotation = true; b.IsKinematic = true; });
        return o.AddComponent<zenkplayer>();
    }
}
