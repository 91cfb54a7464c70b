using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;

namespace Korvane.Game;

/// <summary>The bot's supplies: a first-aid kit when hurt, a box of rounds when its guns run low.</summary>
public partial class AutoPlayer
{
    /// <summary>Below these the bot goes for a first-aid kit, or for a box of rounds (all its guns' rounds together).</summary>
    public const float LowHealth = 60f;
    public const int LowRounds = 24;
    /// <summary>A pickup farther than this along the mesh is not worth the walk.</summary>
    private const float PickupWalk = 70f;
    /// <summary>Within this level distance the bot stops, looks at the pickup and taps use.</summary>
    private const float PickupStand = 0.9f;
    /// <summary>Seconds at a pickup before the bot gives it up (it could not take it).</summary>
    private const float PickupPatience = 4f;

    private readonly NavPath pickupPath = new();
    private readonly HashSet<SceneObject> givenUp = new();
    private Component? going;
    private float standingSince = float.NaN;
    private bool useHeldLastFrame;

    /// <summary>
    /// Low on health with a first-aid kit in reach, or low on rounds with a box: walks to it, looks at
    /// it and taps use (the box fills the gun in hand, so the emptier gun is taken up first). True while
    /// doing so.
    /// </summary>
    private bool Supplies(InputState state, SmoothMouseLook look, zenkplayer vitals, PlayerWeapons? rack, Vector3 forward, Vector3 eye, Vector3 position)
    {
        Component? pickup = null;
        if (vitals.hitPoints < LowHealth) pickup = NearestPickup<HealthPickup>(position);
        if (pickup is null && rack is not null && LowOnRounds(rack, out var emptier)) pickup = NearestPickup<AmmoPickup>(position);
        else emptier = null;
        if (pickup is null)
        {
            going = null;
            useHeldLastFrame = false;
            return false;
        }
        if (pickup != going)
        {
            going = pickup;
            standingSince = float.NaN;
        }
        // A box fills the gun in hand: hold the one that needs it (the weapon keys belong to the choice otherwise).
        if (emptier is not null && rack!.CurrentWeaponBehaviorComponent != emptier && !rack.switching
            && Clock.Time - switchPressedAt >= SwitchPressSeconds)
        {
            var (first, second, _) = Keys(rack);
            state.Keys[(int)(emptier == first ? Key.D1 : Key.D2)] = true;
            switchPressedAt = Clock.Time;
        }
        var at = pickup.Placement.Position;
        if (LevelDistance(position, at) > PickupStand)
        {
            standingSince = float.NaN;
            Walk(state, look, forward, position, at);
            return true;
        }
        if (float.IsNaN(standingSince)) standingSince = Clock.Time;
        if (Clock.Time - standingSince > PickupPatience)
        {
            givenUp.Add(pickup.Object);
            return false;
        }
        var collider = pickup.GetComponent<Collider>();
        var centre = collider ? collider!.Bounds.Center : at;
        Turn(state, look, forward, centre - eye);
        // A short tap of use while the view's ray is on it (the key goes down one frame, up the next).
        bool onIt = collider && Physics.Raycast(eye, forward, out var hit, vitals.reachDistance, ViewMask, QueryTriggers.Ignore) && hit.Collider == collider;
        bool tap = onIt && !useHeldLastFrame;
        if (tap) state.Keys[(int)Key.F] = true;
        useHeldLastFrame = tap;
        return true;
    }

    /// <summary>
    /// All the guns' rounds together are low; <paramref name="emptier"/> is the gun with the most
    /// room in its reserve, the one a box should fill.
    /// </summary>
    private static bool LowOnRounds(PlayerWeapons rack, out WeaponBehavior? emptier)
    {
        var (first, second, _) = Keys(rack);
        emptier = null;
        int total = 0;
        foreach (var w in new[] { first, second })
        {
            if (w is not { haveWeapon: true, IsGun: true }) continue;
            total += Rounds(w);
            if (w.ammo < w.maxAmmo && (emptier is null || w.maxAmmo - w.ammo > emptier.maxAmmo - emptier.ammo)) emptier = w;
        }
        return total < LowRounds && emptier is not null;
    }

    /// <summary>The nearest pickup of its kind the bot can walk to within <see cref="PickupWalk"/> metres, not given up.</summary>
    private T? NearestPickup<T>(Vector3 position) where T : Component
    {
        var mesh = NavigationSystem.Current?.Mesh;
        if (mesh is null) return null;
        T? best = null;
        float bestLength = PickupWalk;
        foreach (var p in FindAll<T>())
        {
            if (!p.IsActiveAndEnabled || givenUp.Contains(p.Object)) continue;
            if (LevelDistance(position, p.Placement.Position) > bestLength) continue;
            if (!mesh.CalculatePath(Feet(position), p.Placement.Position, pickupPath) || pickupPath.Status != NavPathStatus.Complete) continue;
            if (pickupPath.Length >= bestLength) continue;
            best = p;
            bestLength = pickupPath.Length;
        }
        return best;
    }
}
