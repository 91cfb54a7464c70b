using Korvane.Platform;
using Korvane.Platform.Effects;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// The player's hit points, damage, healing and death, and the screen glue of a mission:
/// the pointer is captured while the player is in control, and the pause input opens the
/// mission's pause screen.
/// </summary>
[RunOrder(PlayerFrameOrder.Vitals)]
public class zenkplayer : Component
{
    /// <summary>Set while the scene is being restarted: input and movement stand still.</summary>
    public bool restarting;
    public float hitPoints = 100f;
    public float maximumHitPoints = 200f;
    public bool invulnerable;
    public GP_manager? Ob_GPmanaer;
    public WeaponEffects? WeaponEffectsComponent;
    public SmoothMouseLook? MouseLookComponent;

    /// <summary>The HUD root: the player is in control only while it shows.</summary>
    public SceneObject? hud;

    protected override void OnStart()
    {
        hitPoints = Math.Clamp(hitPoints, 0f, 100f);
        if (PlayerPref.is_apply_chang)
        {
            var manager = SceneObject.Find("GP_Manager");
            Ob_GPmanaer = manager ? manager!.GetComponent<GP_manager>() : null;
        }
        Ob_GPmanaer?.Health(hitPoints);
        hud ??= Ob_GPmanaer ? Ob_GPmanaer!.GetComponent<LevelZombieInfo>()?.menu : null;

        var cameraControl = Camera.Main ? Camera.Main!.GetComponent<CameraControl>() : null;
        if (cameraControl?.weaponObj is { } weapons && weapons)
            WeaponEffectsComponent ??= weapons.GetComponentInChildren<WeaponEffects>();
        MouseLookComponent ??= SceneObject.Find("FPS Camera")?.GetComponent<SmoothMouseLook>();
        Clock.Scale = 1f;
    }

    protected override void OnFrame()
    {
        bool inControl = Clock.Scale > 0f && !PlayerPref.IsGameOver && !PlayerPref.IsGamePause
                         && hitPoints >= 1f && (hud is null || hud.ActiveInHierarchy) && Screen.HasFocus;
        Cursor.Captured = inControl;
        if (Ob_GPmanaer is not null && !PlayerPref.IsZoom)
        {
            // The aiming cross shows while the player is in control and not looking through a scope.
            if (inControl) Ob_GPmanaer.CrossHairShow();
            else Ob_GPmanaer.CrossHairHide();
        }
        if (PlayerPref.IsGameOver || Ob_GPmanaer is null) return;
        if (InputKit.GetButtonDown("Pause"))
        {
            if (PlayerPref.IsGamePause) Ob_GPmanaer.Resume();
            else if (Clock.Scale > 0f) Ob_GPmanaer.Pause();
        }
    }

    public void ApplyDamage(float damage, Placement? attacker, bool isMeleeAttack)
    {
        if (PlayerPref.IsPickArmor)
        {
            if (!PlayerPref.IsStartArmor)
            {
                Ob_GPmanaer?.StartArmor();
                PlayerPref.IsStartArmor = true;
            }
            return;
        }
        if (hitPoints < 1f) return;
        if (!invulnerable) hitPoints -= damage;
        Ob_GPmanaer?.Health(hitPoints);
        if (hitPoints < 1f) SendMessage("Die");
    }

    public void HealPlayer(float healAmt, bool isHungryThirsty)
    {
        if (hitPoints < 1f) return;
        if (hitPoints + healAmt > maximumHitPoints) hitPoints = maximumHitPoints;
        else if (healAmt < 0f && !isHungryThirsty) ApplyDamage(healAmt, null, false);
        else hitPoints += healAmt;
        hitPoints = Math.Clamp(hitPoints, 0f, 100f);
        Ob_GPmanaer?.Health(hitPoints);
    }

    public void Die()
    {
        PlayerPref.IsGameOver = true;
        var walker = GetComponent<zenkRigidBodyWalker>();
        if (walker) walker!.inputX = walker.inputY = 0f;
        CallLater(nameof(gameover), 1f);
    }

    public void gameover()
    {
        var correction = Camera.Main ? Camera.Main!.GetComponent<ScreenColourEffect>() : null;
        if (correction) correction!.Enabled = true;
        Ob_GPmanaer?.GameOver();
    }
}
