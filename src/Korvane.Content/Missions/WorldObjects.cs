/*
 * Equips a freshly built level by looking up named anchor objects under its root and handing them
 * to `WorldProps`, or by adding gameplay components to them directly. `Equip` is the entry point:
 * it places the pickups and loose boxes shared by the missions, then branches on the mission
 * number. The anchors' names are the contract with the level: a missing one yields null or an
 * empty sequence, and its step is skipped without an error. Nothing here remembers what was
 * placed, so a second call on the same root would add the objects again.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Content.Missions;

/// <summary>
/// Puts the world objects on each mission's level by its anchors: the factory's barrels and crates,
/// the railyard's burning wagon, the caves' chasm floor, the farm's mines, the relay station's
/// lift and icicles, first-aid kits on the health spots and loose boxes to carry near every start.
/// </summary>
public static class WorldObjects
{
    public const float FireDamage = 4f, FireDelay = 0.6f;
    public const float LiftSpeed = 1.2f;

    /// <summary>
    /// A mission number outside 1 to 5 matches no case and gets only the shared pickups and boxes.
    /// </summary>
    public static void Equip(int mission, SceneObject root)
    {
        foreach (var spot in Children(Find(root, "Pickups"), "Health")) WorldProps.FirstAidKit(spot);
        foreach (var spot in Children(Find(root, "Pickups"), "Ammo")) WorldProps.AmmoBox(spot);
        LooseBoxes(root);
        switch (mission)
        {
            case 1:
                Barrels(Find(root, "ExplosiveBarrels"));
                foreach (var crate in Children(Find(root, "BreakableCrates"), "Crate")) WorldProps.BreakableCrate(crate);
                break;
            case 2:
                BurningWagon(Find(root, "BurningWagon"));
                Canal(Find(root, "WaterZone"), Find(root, "WaterSurface"));
                // The gun appears only if both the rack and a "Shotgun" row exist. `LooseWeapon`
                // takes a world position, hence `Position` rather than `LocalPosition`; with
                // `loose: false` it gets no rigid body, so it stays 0.1 above the rack.
                if (Find(root, "Pickups")?.FindChild("Shotgun") is { } rack && GunTable.Rows.FirstOrDefault(r => r.ObjectName == "Shotgun") is { } shotgun)
                    WorldProps.LooseWeapon(rack, shotgun.Slot, WeaponKind.Shotgun, rack.Placement.Position + new Vector3(0f, 0.1f, 0f), loose: false);
                break;
            case 3:
                Find(root, "DeathFloor")?.AddComponent<InstantDeathCollider>();
                break;
            case 4:
                foreach (var spot in Children(Find(root, "MineSpots"), "Mine"))
                    if (spot.FindChild("Mine") is { } mine) WorldProps.ArmMine(mine);
                break;
            case 5:
                Lift(Find(root, "Lift"));
                // The collider is centred 0.45 below the icicle's pivot; with radius 0.12 it spans
                // local heights -0.57 to -0.33.
                foreach (var icicle in Children(Find(root, "Icicles"), "Icicle"))
                    WorldProps.HangingDrop(icicle, new Vector3(0f, -0.45f, 0f), 0.12f, 2f, "impact.glass.1");
                break;
        }
    }

    /// <summary>The level's barrel props become barrels that burst, standing where the props stood.</summary>
    private static void Barrels(SceneObject? group)
    {
        // `Children` returns an array, so replacing props does not disturb the loop, and the new
        // barrels, which keep the old names, are not visited in turn.
        foreach (var prop in Children(group, "Barrel"))
        {
            // Only position, yaw and name carry over; tilt and scale are dropped.
            // `ExplosiveBarrel` lifts the pivot by half of 0.9, so a foot at height 0 gives a body
            // centred at 0.45.
            var foot = prop.Placement.LocalPosition;
            float yaw = prop.Placement.LocalEulerAngles.Y;
            string name = prop.Name;
            prop.SetActive(false);
            SceneObject.Destroy(prop);
            WorldProps.ExplosiveBarrel(group!, name, foot, yaw);
        }
    }

    private static void BurningWagon(SceneObject? wagon)
    {
        if (wagon is null) return;
        wagon.FindChild("DamageArea")?.AddComponent<DamageArea>(d => { d.damage = FireDamage; d.delay = FireDelay; });
        foreach (var spot in Children(wagon, "Fire"))
        {
            var fire = WorldProps.Flames(spot);
            // `loop: true` also sets `PlayOnWake` in `Sound`, so the crackle needs no separate
            // start.
            WorldProps.Sound(fire, "fire.crackle", minDistance: 2f, maxDistance: 30f, loop: true, volume: 0.7f);
        }
    }

    /// <summary>The railyard's canal: swum through, with the murky green look and sound under its surface.</summary>
    private static void Canal(SceneObject? water, SceneObject? surface)
    {
        // The surface seen from below: the same sheet turned over, shown only under water.
        SceneObject? underside = null;
        if (surface?.GetComponent<MeshRenderer>() is { } sheet && surface.Parent is { } parent)
        {
            underside = new SceneObject("WaterSurface below", parent);
            underside.Placement.LocalPosition = surface.Placement.LocalPosition - new Vector3(0f, 0.02f, 0f);
            // The half turn is applied after the sheet's own rotation, about the parent's X axis,
            // so a level sheet faces down.
            underside.Placement.LocalRotation = Rotations.FromEuler(180f, 0f, 0f) * surface.Placement.LocalRotation;
            underside.Placement.LocalScale = surface.Placement.LocalScale;
            underside.AddComponent<MeshRenderer>(r => { r.Mesh = sheet.Mesh; r.Material = sheet.Material; });
        }
        water?.AddComponent<WaterZone>(w =>
        {
            w.underwaterSound = SoundLibrary.Get("underwater");
            w.waterPlaneTop = surface;
            w.waterPlane = underside;
            w.underwaterFogEnabled = true;
            w.underwaterFogColor = CanalMurk;
            w.underwaterLinearFogStart = 0f;
            w.underwaterLinearFogEnd = 9f;
            w.underwaterLightEnabled = true;
            w.underwaterLightColor = new Colour(0.2f, 0.34f, 0.36f);
            w.changeSunlightColor = true;
            w.underwaterSunightColor = new Colour(0.3f, 0.5f, 0.5f);
        });
    }

    private static readonly Colour CanalMurk = Colour.FromHex("#1F4A4C");

    private static void Lift(SceneObject? lift)
    {
        var platform = lift?.FindChild("Platform");
        var lower = lift?.FindChild("PointB");
        if (platform is null || lower is null) return;
        platform.AddComponent<MovingElevator>(e => { e.pointB = lower.Placement; e.speed = LiftSpeed; });
        platform.FindChild("CrushVolume")?.AddComponent<ElevatorCrushCollider>(c => c.squishSnd = SoundLibrary.Get("squish"));
    }

    /// <summary>A light box and a heavier crate to pick up and throw, beside the player's start.</summary>
    private static void LooseBoxes(SceneObject root)
    {
        // Local coordinates are reused under `root`, so the start must share the root's frame: no
        // moved or turned parent between them.
        var start = Find(root, "PlayerPosition");
        if (start is null) return;
        var group = new SceneObject("LooseBoxes", root);
        var at = start.Placement.LocalPosition;
        var turn = start.Placement.LocalRotation;
        // Offsets turn with the start, and the ground is taken as 0.95 below it. An unturned start
        // at (10, 1.95, 5) puts `Spot(1.6f, 1.8f)` at (11.6, 1, 6.8).
        Vector3 Spot(float right, float forward) =>
            new Vector3(at.X, 0f, at.Z) + Vector3.Transform(new Vector3(right, 0f, forward), turn) + new Vector3(0f, at.Y - 0.95f, 0f);
        WorldProps.LooseBox(group, "Box", Spot(1.6f, 1.8f), 0.4f, 0.5f, 20f);
        WorldProps.LooseBox(group, "Crate", Spot(1.9f, 2.8f), 0.7f, 4f, -10f);
    }

    /// <summary>
    /// Looks at direct children only, by case-sensitive prefix.
    /// </summary>
    private static IEnumerable<SceneObject> Children(SceneObject? parent, string prefix) =>
        parent is null ? [] : parent.Children.Where(c => c.Name.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Depth-first: an earlier child's whole subtree is searched before the next sibling, so a deep
    /// match can win over a shallower one. `o` itself is not tested.
    /// </summary>
    private static SceneObject? Find(SceneObject o, string name)
    {
        foreach (var child in o.Children)
        {
            if (child.Name == name) return child;
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}
