using System.Numerics;
using Korvane.Content.Weapons;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Tests.Mission;

namespace Korvane.Tests.Weapons;

/// <summary>
/// The mission scene with the real player rig and its weapons on a floor, facing +z, past the
/// level's settling time, with the HUD up so the player is in control.
/// </summary>
public abstract class WeaponRangeTest : MissionTest
{
    protected PlayerWeapons Rack = null!;

    protected WeaponRangeTest()
    {
        PlayerPref.primarygun = 3;   // M4 (slot 5)
        PlayerPref.secondarygun = 2; // shotgun (slot 4)
        PlayerPref.IsSoundOn = true;
    }

    /// <summary>Starts mission 1 with the player and lets the level settle; the weapon in hand.</summary>
    protected WeaponBehavior StartRange()
    {
        Start(1, player: true);
        Rack = Component.FindFirst<PlayerWeapons>()!;
        RunFor(WeaponBehavior.LevelSettleSeconds + 0.6f);
        return Rack.CurrentWeaponBehaviorComponent!;
    }

    protected WeaponBehavior Slot(int slot) => Rack.Behavior(slot)!;

    /// <summary>Switches to <paramref name="slot"/> and waits until it is ready to fire.</summary>
    protected WeaponBehavior Hold(int slot)
    {
        Rack.StartRoutine(Rack.SelectWeapon(slot, false, false));
        RunFor(PlayerWeapons.SwitchSeconds + 0.1f);
        var w = Rack.CurrentWeaponBehaviorComponent!;
        RunFor(w.readyTime + 0.05f);
        return w;
    }

    protected bool Trigger
    {
        set => Input.MouseButtons[(int)MouseButton.Left] = value;
    }

    protected void Press(Key key)
    {
        Input.Keys[(int)key] = true;
        Frames(1);
        Input.Keys[(int)key] = false;
        Frames(1);
    }

    protected void Click()
    {
        Trigger = true;
        Frames(1);
        Trigger = false;
        Frames(1);
    }

    /// <summary>A box in front of the eyes, <paramref name="distance"/> metres ahead.</summary>
    protected static SceneObject Target(string name, float distance, int layer = 0, string tag = "Untagged", float size = 1f)
    {
        var camera = Korvane.Platform.Rendering.Camera.Main!.Placement;
        var o = new SceneObject(name) { Layer = layer, Tag = tag };
        o.Placement.Position = camera.Position + camera.Forward * distance;
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(size));
        return o;
    }

    protected int Fired(WeaponBehavior w, int clipBefore) => clipBefore - w.bulletsLeft;
}
