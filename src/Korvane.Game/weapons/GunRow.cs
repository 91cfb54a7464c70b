namespace Korvane.Game;

/// <summary>What a thing in the weapon rack is: the empty hands, the backup weapon, a shop gun or a grenade.</summary>
public enum GunRole { Hands, Backup, Shop, Grenade }

/// <summary>What the shop takes for a gun.</summary>
public enum GunCurrency { Cash, Medals }

/// <summary>How a weapon is reloaded: not at all, a whole magazine at once, or shell by shell.</summary>
public enum ReloadKind { None, Magazine, Shells }

/// <summary>
/// One row of the gun table: everything the shop shows about a weapon and every value the
/// weapon in the player's hands is built with. The table has one row per rack slot: the empty
/// hands (slot 0), the backup weapon (slot 1), the shop's guns in gun-number order (slot = gun
/// number + 2) and the grenade. The menu reads the shop columns; the mission's rack builder
/// copies the weapon columns into each weapon's scene values.
/// </summary>
public sealed record GunRow
{
    // ----- identity -----

    /// <summary>Rack slot, the weapon's <c>weaponNumber</c>. Shop guns sit at gun number + 2.</summary>
    public required int Slot { get; init; }

    public required GunRole Role { get; init; }

    /// <summary>
    /// The weapon object's name in the mission (what <c>CurrentWeaponName</c> holds, and the key of
    /// the per-weapon kill counters the quests read: "Sniper", "M4", "AK47", "Shotgun", "M1911", "MP5", "FNP").
    /// </summary>
    public required string ObjectName { get; init; }

    /// <summary>The name the shop shows (the quests' labels: "M9", "AK-47", "FNP-90", ...).</summary>
    public required string DisplayName { get; init; }

    /// <summary>The shop's gun number (the suffix of "IsGunBuyed", "upgrade" and the other per-gun keys); −1 for non-shop rows.</summary>
    public int GunNumber => Role == GunRole.Shop ? Slot - 2 : -1;

    /// <summary>The content's model for this weapon (a model kind name the content's weapon models know).</summary>
    public required string Model { get; init; }

    // ----- the shop (shop guns only) -----

    /// <summary>Price in <see cref="Currency"/>; 0 for the guns owned from the first start.</summary>
    public int Price { get; init; }

    /// <summary>Cash ("TotalDoller") or medals ("TotalMedal"); the shop's <c>IsBuyedByDoller</c> is <c>Currency == Cash</c>.</summary>
    public GunCurrency Currency { get; init; }

    /// <summary>Owned without buying (guns 0 and 1).</summary>
    public bool OwnedFromStart { get; init; }

    /// <summary>The shop's statistics sliders, 0–100: range, damage and accuracy of a newly bought gun (<c>range</c>, <c>damage</c>, <c>accuracy</c>).</summary>
    public int ShopRange { get; init; }
    public int ShopDamage { get; init; }
    public int ShopAccuracy { get; init; }

    /// <summary>The same three fully upgraded (<c>upgRange</c>, <c>upgDamage</c>, <c>upgAccuracy</c>), 0–100.</summary>
    public int ShopUpgRange { get; init; }
    public int ShopUpgDamage { get; init; }
    public int ShopUpgAccuracy { get; init; }

    // ----- the weapon in hand -----

    /// <summary>Damage of one hit (per pellet), at upgrade level 1; the weapon scales it by its level at start.</summary>
    public int Damage { get; init; } = 10;

    /// <summary>Push given to a struck rigid body (newtons × 100 per physics step).</summary>
    public int Force { get; init; } = 200;

    /// <summary>Reach of a shot or swing, metres.</summary>
    public float Range { get; init; } = 100f;

    /// <summary>Seconds between shots.</summary>
    public float FireRate { get; init; } = 0.097f;

    /// <summary>Pellets per shot.</summary>
    public int ProjectileCount { get; init; } = 1;

    /// <summary>Fire modes: starts semi-automatic; the mode can be changed; burst is in the cycle; shots per burst.</summary>
    public bool SemiAuto { get; init; }
    public bool FireModeSelectable { get; init; }
    public bool BurstAndAuto { get; init; }
    public int BurstShots { get; init; } = 3;

    /// <summary>Cartridges in a full clip, cartridges the player starts with in reserve, and the reserve's limit.</summary>
    public int BulletsPerClip { get; init; } = 30;
    public int Reserve { get; init; } = 150;
    public int MaxAmmo { get; init; } = 999;

    public ReloadKind Reload { get; init; } = ReloadKind.Magazine;

    /// <summary>Shells loaded per step of a shell-by-shell reload (the whole clip for a magazine).</summary>
    public int ShellsPerStep { get; init; } = 1;

    /// <summary>Seconds of a magazine reload, or of one shell step; seconds the final shell takes.</summary>
    public float ReloadTime { get; init; } = 1.75f;
    public float ReloadLastTime { get; init; } = 1.2f;

    /// <summary>Seconds after coming up before the weapon can fire.</summary>
    public float ReadyTime { get; init; } = 0.6f;

    /// <summary>Spread of a shot (the largest sideways share of the aim, before aiming and crouching halve it).</summary>
    public float ShotSpread { get; init; }

    /// <summary>Kick of the view per shot, in degrees: up, sideways and roll.</summary>
    public float KickUp { get; init; } = 7f;
    public float KickSide { get; init; } = 2f;
    public float KickRoll { get; init; } = 15f;

    /// <summary>The view climbs with each shot; the climb and spread grow in long strings of fire.</summary>
    public bool UseViewClimb { get; init; } = true;
    public bool UseRecoilIncrease { get; init; }

    /// <summary>Seconds from a swing's start to its hit test; above 0 makes the weapon a melee weapon.</summary>
    public float MeleeSwingDelay { get; init; }

    /// <summary>Uses the lowered pistol pose when sprinting (and the pistol's camera reload clip).</summary>
    public bool PistolSprintAnim { get; init; }

    /// <summary>The camera clip of a magazine reload ("CameraReloadPistol", "CameraReloadAK47" or "CameraReloadMP5").</summary>
    public string CameraReloadClip { get; init; } = "CameraReloadMP5";

    /// <summary>Sound library names: the shot, the magazine or shell reload, the last shell.</summary>
    public string FireSound { get; init; } = "";
    public string ReloadSound { get; init; } = "";
    public string ReloadLastSound { get; init; } = "";

    /// <summary>Thrown with pull and release (the grenade); seconds of fuse; throw strength.</summary>
    public bool FireOnRelease { get; init; }
    public float FuseTime { get; init; } = 2f;
    public float ProjectileForce { get; init; }

    /// <summary>Shots draw a tracer; shots throw out a casing.</summary>
    public bool UseTracers { get; init; } = true;
    public bool SpawnShell { get; init; } = true;

    /// <summary>Shots in a run before the barrel trails smoke; seconds the trail lasts, its first 0.45 s of waiting included.</summary>
    public int BarrelSmokeShots { get; init; } = 6;
    public float BarrelSmokeDuration { get; init; } = 1.6f;

    /// <summary>The aimed field of view (the scope's for the sniper rifle comes from the live state).</summary>
    public float ZoomFov { get; init; } = 55f;
}
