using System.Numerics;
using Korvane.Platform.Audio;

namespace Korvane.Game;

/// <summary>
/// What the player's vitals and movement read of the weapon in hand: whether it may aim or block,
/// how a block works, and where it looks. The weapon side implements it on the weapon's
/// behaviour and keeps <see cref="zenkplayer.WeaponBehaviorComponent"/> current; with none in
/// hand, the player aims freely and never blocks.
/// </summary>
public interface IWeaponInHand
{
    bool canZoom { get; }
    bool canJumpZoom { get; }
    bool zoomIsBlock { get; }
    float blockDefenseAmt { get; }
    bool onlyBlockMelee { get; }
    float blockCoverage { get; }
    bool hitCancelsBlock { get; }
    SoundClip? blockSound { get; }
    float shootStartTime { get; }
    float fireRate { get; }
    float meleeSwingDelay { get; }
    bool meleeActive { get; }
    /// <summary>The weapon is being reloaded (its aiming side's flag).</summary>
    bool reloading { get; }
    /// <summary>The direction the weapon's shots leave in (the use ray follows it in first person).</summary>
    Vector3 weaponLookDirection { get; }
    /// <summary>Where the weapon's shots start.</summary>
    Vector3 origin => Vector3.Zero;
    /// <summary>The empty hands.</summary>
    bool unarmed => false;
    /// <summary>The last shell of a reload is going in.</summary>
    bool lastReload => false;
    /// <summary>The weapon has a crosshair at all.</summary>
    bool showAimingCrosshair => true;
    /// <summary>Its crosshair stays up while aiming.</summary>
    bool showZoomedCrosshair => false;
}
