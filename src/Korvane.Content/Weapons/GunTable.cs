/*
 * Describes the weapons as fixed data and finds them by number. A row's position in the table is
 * also its slot in the mission's rack: WeaponRack walks the rows, builds one weapon object for
 * each and stores it under the row's slot. Shop guns have a second numbering that starts at 0 with
 * the first gun for sale, and Gun translates it to a slot. Lookups by number give null for
 * anything outside their range, so callers must handle a missing row.
 */
namespace Korvane.Content.Weapons;

/// <summary>
/// Every weapon of the game, one row each: the empty hands, the backup knife, the seven guns of
/// the shop in gun-number order, and the hand grenade. The shop shows the shop columns; the
/// mission's weapon rack is built from the weapon columns. Guns 0 and 1 are owned from the start;
/// the last two are bought with medals.
/// </summary>
public static class GunTable
{
    /// <summary>
    /// FirstShopSlot is the distance between the two numberings: gun 0 is slot 2 and gun 6 is slot
    /// 8. Gun rejects negative numbers before adding it, because -1 would otherwise land on slot 1,
    /// the knife. At the other end, number 7 reaches slot 9, the grenade, and is turned away by its
    /// role. If another row is ever placed ahead of the guns, this constant has to move with them.
    /// </summary>
    public const int HandsSlot = 0, BackupSlot = 1, FirstShopSlot = 2;

    /// <summary>
    /// Each row's Slot must equal its index: BySlot goes by position, while the rack files the
    /// weapon under Slot, so a mismatch makes the two disagree and a duplicate leaves a hole in the
    /// rack. Shop rows stay together and the grenade stays last; a new gun goes in between as slot
    /// 9, and the grenade becomes 10. Model must spell a WeaponKind, or the weapon is built without
    /// a model. The shop figures are separate from the working ones: the M4 shows a damage of 55
    /// but is built with 24, so changing one leaves the other alone.
    /// </summary>
    public static readonly GunRow[] Rows =
    [
        new()
        {
            // The empty hands are a full row so that slot 0 has an object like the others. The
            // rack marks them as unarmed and as held from the start because of their role, not
            // because of the zeros. ReloadKind.None is what switches reloading off; an empty clip
            // alone would not. Columns left out here, as in the other rows, keep the defaults of
            // GunRow.
            Slot = 0, Role = GunRole.Hands, ObjectName = "Hands", DisplayName = "Hands", Model = "Hands",
            Reload = ReloadKind.None, BulletsPerClip = 0, Reserve = 0, Damage = 0, Force = 0, Range = 0f,
            UseTracers = false, SpawnShell = false, UseViewClimb = false,
        },
        new()
        {
            Slot = 1, Role = GunRole.Backup, ObjectName = "Knife", DisplayName = "Knife", Model = "Knife",
            Damage = 45, Force = 120, Range = 1.8f, FireRate = 0.55f, MeleeSwingDelay = 0.18f, PistolSprintAnim = true,
            Reload = ReloadKind.None, BulletsPerClip = 1, Reserve = 1, ReadyTime = 0.4f,
            KickUp = 2f, KickSide = 1f, KickRoll = 6f, UseTracers = false, SpawnShell = false, UseViewClimb = false,
        },
        new()
        {
            Slot = 2, Role = GunRole.Shop, ObjectName = "M1911", DisplayName = "M9", Model = "Pistol",
            Price = 0, Currency = GunCurrency.Cash, OwnedFromStart = true,
            ShopRange = 35, ShopDamage = 30, ShopAccuracy = 55, ShopUpgRange = 50, ShopUpgDamage = 45, ShopUpgAccuracy = 70,
            Damage = 28, Force = 240, Range = 70f, FireRate = 0.16f, SemiAuto = true,
            BulletsPerClip = 8, Reserve = 64, ReloadTime = 1.5f, ReadyTime = 0.45f, ShotSpread = 0.014f,
            KickUp = 9f, KickSide = 2.5f, KickRoll = 12f, PistolSprintAnim = true, CameraReloadClip = "CameraReloadPistol", BarrelSmokeShots = 4,
            FireSound = "shot.pistol", ReloadSound = "reload.pistol",
        },
        new()
        {
            Slot = 3, Role = GunRole.Shop, ObjectName = "MP5", DisplayName = "MP5", Model = "Smg",
            Price = 0, Currency = GunCurrency.Cash, OwnedFromStart = true,
            ShopRange = 45, ShopDamage = 35, ShopAccuracy = 60, ShopUpgRange = 60, ShopUpgDamage = 50, ShopUpgAccuracy = 75,
            Damage = 16, Force = 150, Range = 90f, FireRate = 0.075f, FireModeSelectable = true,
            BulletsPerClip = 30, Reserve = 180, ReloadTime = 1.8f, ShotSpread = 0.024f,
            KickUp = 4f, KickSide = 2f, KickRoll = 10f, UseRecoilIncrease = true, CameraReloadClip = "CameraReloadMP5",
            FireSound = "shot.smg", ReloadSound = "reload.rifle",
        },
        new()
        {
            Slot = 4, Role = GunRole.Shop, ObjectName = "Shotgun", DisplayName = "ShotGun", Model = "Shotgun",
            Price = 250, Currency = GunCurrency.Cash,
            ShopRange = 25, ShopDamage = 80, ShopAccuracy = 30, ShopUpgRange = 40, ShopUpgDamage = 95, ShopUpgAccuracy = 45,
            Damage = 14, Force = 110, Range = 40f, FireRate = 0.9f, SemiAuto = true, ProjectileCount = 8,
            BulletsPerClip = 8, Reserve = 40, Reload = ReloadKind.Shells, ShellsPerStep = 1, ReloadTime = 0.55f, ReloadLastTime = 0.9f,
            ReadyTime = 0.7f, ShotSpread = 0.075f, KickUp = 12f, KickSide = 4f, KickRoll = 18f, BarrelSmokeShots = 1, BarrelSmokeDuration = 2f,
            FireSound = "shot.shotgun", ReloadSound = "reload.shell", ReloadLastSound = "reload.shell_last",
        },
        new()
        {
            Slot = 5, Role = GunRole.Shop, ObjectName = "M4", DisplayName = "M4", Model = "Rifle",
            Price = 500, Currency = GunCurrency.Cash,
            ShopRange = 70, ShopDamage = 55, ShopAccuracy = 70, ShopUpgRange = 85, ShopUpgDamage = 70, ShopUpgAccuracy = 85,
            Damage = 24, Force = 200, Range = 120f, FireRate = 0.09f, FireModeSelectable = true, BurstAndAuto = true,
            BulletsPerClip = 30, Reserve = 180, ReloadTime = 1.9f, ShotSpread = 0.016f,
            KickUp = 5f, KickSide = 2f, KickRoll = 12f, UseRecoilIncrease = true, CameraReloadClip = "CameraReloadAK47",
            FireSound = "shot.rifle", ReloadSound = "reload.rifle",
        },
        new()
        {
            Slot = 6, Role = GunRole.Shop, ObjectName = "AK47", DisplayName = "AK-47", Model = "Ak",
            Price = 800, Currency = GunCurrency.Cash,
            ShopRange = 65, ShopDamage = 70, ShopAccuracy = 55, ShopUpgRange = 80, ShopUpgDamage = 85, ShopUpgAccuracy = 70,
            Damage = 30, Force = 260, Range = 110f, FireRate = 0.1f, FireModeSelectable = true,
            BulletsPerClip = 30, Reserve = 150, ReloadTime = 2.1f, ShotSpread = 0.022f,
            KickUp = 7f, KickSide = 3f, KickRoll = 15f, UseRecoilIncrease = true, CameraReloadClip = "CameraReloadAK47",
            FireSound = "shot.rifle", ReloadSound = "reload.rifle",
        },
        new()
        {
            Slot = 7, Role = GunRole.Shop, ObjectName = "FNP", DisplayName = "FNP-90", Model = "Bullpup",
            Price = 40, Currency = GunCurrency.Medals,
            ShopRange = 60, ShopDamage = 50, ShopAccuracy = 75, ShopUpgRange = 75, ShopUpgDamage = 65, ShopUpgAccuracy = 90,
            Damage = 19, Force = 160, Range = 100f, FireRate = 0.065f, FireModeSelectable = true,
            BulletsPerClip = 50, Reserve = 200, ReloadTime = 2.2f, ShotSpread = 0.018f,
            KickUp = 3.5f, KickSide = 1.5f, KickRoll = 8f, UseRecoilIncrease = true, CameraReloadClip = "CameraReloadAK47",
            FireSound = "shot.smg", ReloadSound = "reload.rifle",
        },
        new()
        {
            Slot = 8, Role = GunRole.Shop, ObjectName = "Sniper", DisplayName = "Sniper", Model = "Sniper",
            Price = 80, Currency = GunCurrency.Medals,
            ShopRange = 95, ShopDamage = 90, ShopAccuracy = 90, ShopUpgRange = 100, ShopUpgDamage = 100, ShopUpgAccuracy = 100,
            Damage = 110, Force = 500, Range = 300f, FireRate = 1.25f, SemiAuto = true,
            BulletsPerClip = 5, Reserve = 30, ReloadTime = 2.4f, ReadyTime = 0.8f, ShotSpread = 0.03f,
            KickUp = 14f, KickSide = 3f, KickRoll = 20f, CameraReloadClip = "CameraReloadMP5", ZoomFov = 20f, BarrelSmokeShots = 1, BarrelSmokeDuration = 2f,
            FireSound = "shot.sniper", ReloadSound = "reload.bolt",
        },
        new()
        {
            Slot = 9, Role = GunRole.Grenade, ObjectName = "Grenade", DisplayName = "Grenade", Model = "Grenade",
            Damage = 200, Force = 900, Range = 8f, FireRate = 1f, FireOnRelease = true, FuseTime = 2.5f, ProjectileForce = 14f,
            Reload = ReloadKind.None, BulletsPerClip = 0, Reserve = 0, ReadyTime = 0.5f, PistolSprintAnim = true,
            UseTracers = false, SpawnShell = false, UseViewClimb = false,
        },
    ];

    /// <summary>The seven shop guns, gun number 0 first.</summary>
    public static IEnumerable<GunRow> ShopGuns => Rows.Where(r => r.Role == GunRole.Shop);

    /// <summary>
    /// Counted from the rows on each read, so it follows the table when a gun is added. With the
    /// present ten rows it gives 7, and the valid gun numbers run from 0 to one less than this.
    /// </summary>
    public static int ShopGunCount => ShopGuns.Count();

    /// <summary>The row of a shop gun by its gun number, or none.</summary>
    public static GunRow? Gun(int gunNumber) => gunNumber >= 0 ? BySlot(gunNumber + FirstShopSlot) is { Role: GunRole.Shop } r ? r : null : null;

    /// <summary>The row of a rack slot, or none.</summary>
    public static GunRow? BySlot(int slot) => slot >= 0 && slot < Rows.Length ? Rows[slot] : null;

    /// <summary>
    /// Taken by position, not by role, so a row added after it would be used as the grenade.
    /// WeaponRack reads it twice: its slot picks the object for the list of grenades, and its
    /// Damage and Range become the blast damage and radius of the thrown one, here 200 and 8. For
    /// this row, then, Range is the reach of the explosion, while the distance of the throw is
    /// governed by ProjectileForce.
    /// </summary>
    public static GunRow Grenade => Rows[^1];
}
