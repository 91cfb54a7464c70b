namespace Korvane.Game;

/// <summary>
/// What a weapon reads each frame of the player's body, in one place: stance, motion, swimming
/// and carrying from the movement controller, aiming and back-stab from the player, free aim from
/// the look and the camera's third-person and turning state.
/// </summary>
public struct WeaponHost
{
    public float inputX, inputY;
    public bool grounded, moving, jumping;
    public bool sprintActive, sprintReload, cancelSprint, prone, crouched, proneMove, canRun;
    public bool holdingBreath, lowerGunForSwim, lowerGunForClimb, holdingObject, forwardSprintOnly;
    public float fallingDistance, playerHeightMod;
    public bool hideWeapon, crouchedLow, proneRisen;
    public bool zoomed, canBackstab, dzAiming, thirdPerson, rotating;
    public float hitPoints;

    public static WeaponHost Read(zenkRigidBodyWalker? walker, zenkplayer? player, SmoothMouseLook? look = null, CameraControl? camera = null)
    {
        var h = new WeaponHost { canRun = true, playerHeightMod = 1f, hitPoints = player ? player!.hitPoints : 100f };
        if (walker)
        {
            var w = walker!;
            h.inputX = w.inputX;
            h.inputY = w.inputY;
            h.grounded = w.grounded;
            h.moving = w.moving;
            h.jumping = w.jumping;
            h.sprintActive = w.sprintActive;
            h.sprintReload = w.sprintReload;
            h.cancelSprint = w.cancelSprint;
            h.prone = w.prone;
            h.crouched = w.crouched;
            h.proneMove = w.proneMove;
            h.canRun = w.canRun;
            h.holdingBreath = w.holdingBreath;
            h.lowerGunForSwim = w.lowerGunForSwim;
            h.lowerGunForClimb = w.lowerGunForClimb;
            h.holdingObject = w.holdingObject;
            h.forwardSprintOnly = w.forwardSprintOnly;
            h.fallingDistance = w.fallingDistance;
            h.playerHeightMod = w.playerHeightMod;
            h.hideWeapon = w.hideWeapon;
            h.proneRisen = w.proneRisen;
            h.crouchedLow = w.midPos < w.standingCamHeight;
        }
        if (player)
        {
            h.zoomed = player!.zoomed;
            h.canBackstab = player.canBackstab;
        }
        if (look) h.dzAiming = look!.dzAiming;
        if (camera)
        {
            h.thirdPerson = camera!.thirdPersonActive;
            h.rotating = camera.rotating;
        }
        return h;
    }

    /// <summary>Adds a shot's climb to the look's pending recoil, which the look works off over time.</summary>
    public static void AddRecoil(SmoothMouseLook look, float x, float y)
    {
        look.recoilX += x;
        look.recoilY += y;
    }
}
