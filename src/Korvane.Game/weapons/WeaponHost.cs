namespace Korvane.Game;

/// <summary>
/// What a weapon reads each frame of the player's body: stance and motion from the movement
/// controller (grounded, moving, jumping, the move input, sprint and stance) and aiming from the
/// player; the swimming and breath flags read as their resting values.
/// </summary>
public struct WeaponHost
{
    public float inputX, inputY;
    public bool grounded, moving, jumping;
    public bool sprintActive, sprintReload, cancelSprint, prone, crouched, proneMove, canRun;
    public bool holdingBreath, lowerGunForSwim, lowerGunForClimb, holdingObject, forwardSprintOnly;
    public float fallingDistance, playerHeightMod;
    public bool zoomed, canBackstab, dzAiming, thirdPerson, rotating;
    public float hitPoints;

    public static WeaponHost Read(zenkRigidBodyWalker? walker, zenkplayer? player)
    {
        var h = new WeaponHost { canRun = true, playerHeightMod = 1f, hitPoints = player ? player!.hitPoints : 100f };
        if (walker)
        {
            h.inputX = walker!.inputX;
            h.inputY = walker.inputY;
            h.grounded = walker.grounded;
            h.moving = walker.moving;
            h.jumping = walker.jumping;
            h.sprintActive = walker.sprintActive;
            h.sprintReload = walker.sprintReload;
            h.cancelSprint = walker.cancelSprint;
            h.prone = walker.prone;
            h.crouched = walker.crouched;
            h.proneMove = walker.proneMove;
            h.canRun = walker.canRun;
            h.forwardSprintOnly = walker.forwardSprintOnly;
            h.fallingDistance = walker.fallingDistance;
            h.holdingObject = walker.holdingObject;
        }
        if (player) h.zoomed = player!.zoomed;
        return h;
    }

    /// <summary>Turns the view by a shot's climb (degrees up and to the right).</summary>
    public static void AddRecoil(SmoothMouseLook look, float x, float y)
    {
        look.rotationX += x;
        look.rotationY += y;
    }
}
