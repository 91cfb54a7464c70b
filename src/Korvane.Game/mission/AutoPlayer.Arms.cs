using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Input;

namespace Korvane.Game;

/// <summary>The bot's hands on its weapons: which gun for the distance, reloading, grenades.</summary>
public partial class AutoPlayer
{
    /// <summary>A hostile nearer than this calls for the gun that hits hardest; one beyond <see cref="FarOut"/> for the steadiest.</summary>
    private const float CloseIn = 9f, FarOut = 13f;
    /// <summary>Seconds between two presses of a weapon key, so a switch under way is not asked for again.</summary>
    private const float SwitchPressSeconds = 0.6f;
    /// <summary>A hostile within this distance leaves no time to reload a magazine that is not empty.</summary>
    private const float LullBeyond = 16f;

    private float switchPressedAt = float.NegativeInfinity;
    private bool reloadHeldLastFrame, grenadeHeldLastFrame;
    private float grenadeAt = float.NegativeInfinity;

    private static PlayerWeapons? Rack()
    {
        var weapons = WorldLinks.CameraController?.weaponObj;
        return weapons ? weapons!.GetComponentInChildren<PlayerWeapons>(true) : null;
    }

    private static int Rounds(WeaponBehavior? w) => w is { haveWeapon: true } ? w.bulletsLeft + w.ammo : 0;

    /// <summary>The guns under the number keys 1 and 2 and the blade under 3, as the rack selects them.</summary>
    private static (WeaponBehavior? First, WeaponBehavior? Second, WeaponBehavior? Blade) Keys(PlayerWeapons rack) =>
        (rack.Behavior(PlayerPref.primarygun + 2), rack.Behavior(PlayerPref.secondarygun + 2), rack.Behavior(rack.backupWeapon));

    /// <summary>
    /// Takes up the weapon that suits the nearest hostile in sight: close in, the gun that hits
    /// hardest; farther, the one that spreads least; an empty gun is put away for one with rounds,
    /// the blade when none has any. With nothing in sight the gun in hand stays. True once the weapon wanted is in hand and ready.
    /// </summary>
    private bool ChooseWeapon(InputState state, PlayerWeapons rack, float? threat)
    {
        var (first, second, blade) = Keys(rack);
        var current = rack.CurrentWeaponBehaviorComponent;
        // A grenade on its way out of the off hand: a weapon key now would put it away unthrown.
        if (rack.offhandThrowActive || rack.pullGrenadeState || current is { IsGarnade: true }) return false;
        var want = Preferred(first, second, current, threat) ?? (blade is { haveWeapon: true } ? blade : current);
        if (want is null || want == current) return !rack.switching;
        if (rack.switching || Clock.Time - switchPressedAt < SwitchPressSeconds) return false;
        var key = want == first ? Key.D1 : want == second ? Key.D2 : want == blade ? Key.D3 : (Key?)null;
        if (key is { } k)
        {
            state.Keys[(int)k] = true;
            switchPressedAt = Clock.Time;
        }
        return false;
    }

    private static WeaponBehavior? Preferred(WeaponBehavior? first, WeaponBehavior? second, WeaponBehavior? current, float? threat)
    {
        bool a = Rounds(first) > 0 && first!.IsGun, b = Rounds(second) > 0 && second!.IsGun;
        if (!a && !b) return null;
        if (!a) return second;
        if (!b) return first;
        if (first == second) return first;
        float hardest(WeaponBehavior w) => w.damage * MathF.Max(1, w.projectileCount);
        var heavy = hardest(first!) >= hardest(second!) ? first! : second!;
        var steady = first!.shotSpread <= second!.shotSpread ? first : second;
        if (threat is < CloseIn) return heavy;
        if (threat is > FarOut) return steady;
        // Between the two, or with nothing in sight, the gun in hand will do.
        return current == first || current == second ? current : steady;
    }

    /// <summary>An empty magazine is reloaded at once; one that is not full, in a lull with nothing near.</summary>
    private void Reload(InputState state, WeaponBehavior? weapon, float? threat, float nearest)
    {
        bool reload = weapon is { IsGun: true, reloading: false, ammo: > 0 } w && w.bulletsLeft < w.bulletsPerClip
                      && (w.bulletsLeft <= 0 || (threat is null && nearest > LullBeyond));
        if (reload && !reloadHeldLastFrame) state.Keys[(int)Key.R] = true;
        reloadHeldLastFrame = reload && !reloadHeldLastFrame;
    }

    /// <summary>Hostiles this close together make a pack worth a grenade; none is thrown nearer than its blast or near the hostage.</summary>
    private const int PackSize = 3;
    private const float PackRadius = 4f, ThrowMin = 9f, ThrowMax = 16f, GrenadeSeconds = 3f, HostageClear = 9f;
    /// <summary>Seconds the trigger stays still after G, while the grenade is pulled and thrown.</summary>
    private const float GrenadeHoldOff = 0.4f;

    /// <summary>
    /// A grenade into a pack in sight that holds its ground, when the bot has one (a pack running
    /// at the bot would be on it before the fuse burns down): the gun stops firing (a weapon still
    /// firing takes no grenade), then G goes down. True while the throw is wanted or under way.
    /// </summary>
    private bool ThrowGrenade(InputState state, WeaponBehavior? weapon, Hostile target, Vector3 position, float distance)
    {
        if (Clock.Time - grenadeAt < GrenadeHoldOff) return true;
        bool throwIt = PlayerPref.TotalGrenade > 0 && distance is >= ThrowMin and <= ThrowMax
                       && Clock.Time - grenadeAt > GrenadeSeconds && HostilesWithin(target.Point, PackRadius) >= PackSize && !Coming(target, position)
                       && !(FindFirst<Hostage>() is { isDead: false } hostage && LevelDistance(hostage.Placement.Position, target.Point) < HostageClear);
        if (!throwIt) return false;
        bool press = weapon is not { shooting: true } && !grenadeHeldLastFrame;
        if (press)
        {
            state.Keys[(int)Key.G] = true;
            grenadeAt = Clock.Time;
        }
        grenadeHeldLastFrame = press;
        return true;
    }
}
