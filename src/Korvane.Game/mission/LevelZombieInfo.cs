using System.Numerics;
using Korvane.Platform;

namespace Korvane.Game;

/// <summary>Builds the chosen mission's content in the mission scene and places the player.</summary>
public class LevelZombieInfo : Component
{
    public SceneObject? End_Zombie;
    public bool is_last_zombie_instantiate;
    public Template[] GOLevel = [];
    public SceneObject? FlyCamera;
    public SceneObject? Otherobject;
    public SceneObject? playerPosition;
    public SmoothMouseLook? playerRotation;
    public Vector3 playerrotation;
    public SceneObject? ObLevel;
    public int levelno;
    public SceneObject? menu;
    public SceneObject? fire;

    protected override void OnWake()
    {
        levelno = PlayerPref.LevelNo;
        if (PlayerPref.IsReplayGame) return; // the intro panel builds it at once instead
        BuildContent();
        CallLater(nameof(Delaysmall), 0.5f);
    }

    protected override void OnStart()
    {
        PlayerPref.Total_Enemy_Instantitale = 0;
        is_last_zombie_instantiate = false;
        PlayerPref.isSkipCamera = false;
    }

    protected override void OnFrame()
    {
        // One kill left: the mission's final enemy comes out.
        if (is_last_zombie_instantiate || PlayerPref.KillEnemy + 1 < PlayerPref.TotalEnemy || !End_Zombie) return;
        End_Zombie!.SetActive(true);
        is_last_zombie_instantiate = true;
    }

    /// <summary>Builds the mission's content, places the player and lets the set pieces play.</summary>
    public void startinfo()
    {
        BuildContent();
        if (Otherobject) Otherobject!.SetActive(true);
    }

    /// <summary>The intro's skip button: the fly-through ends at once and the set pieces are cut short.</summary>
    public void skipFlyCamera()
    {
        Flight()?.delay();
        if (Otherobject) Otherobject!.GetComponent<Skip>()?.SkipF();
        PlayerPref.isSkipCamera = true;
        HideSkipButton(); // on a replay the flight ended long before
    }

    /// <summary>
    /// A replay: play starts at once with everything the end of the flight switches on (the
    /// waves, the background, the HUD and the controls). Only the removal of the set pieces
    /// waits for the skip button, which stays up.
    /// </summary>
    public void StartPlayAtOnce()
    {
        var flight = Flight();
        if (flight) flight!.delay();
        else SetEnvironment();
        var skipButton = GetComponent<StartLevel_info>()?.SkipButton;
        if (skipButton) skipButton!.SetActive(true);
    }

    private FlythroughCameraController? Flight()
    {
        var camera = FlyCamera ? FlyCamera!.FindChild("Camera") : null;
        return camera ? camera!.GetComponent<FlythroughCameraController>() : null;
    }

    private void HideSkipButton()
    {
        var skipButton = GetComponent<StartLevel_info>()?.SkipButton;
        if (skipButton) skipButton!.SetActive(false);
    }

    /// <summary>The intro is over: the HUD comes on and the intro's skip button goes.</summary>
    public void SetEnvironment()
    {
        menu ??= SceneSearch.FindIncludingInactive("HUD");
        if (menu) menu!.SetActive(true);
        HideSkipButton();
    }

    /// <summary>Scheduled half a second after the content is built; there is nothing left to do by then.</summary>
    public void Delaysmall() { }

    /// <summary>
    /// Makes the mission's content once (a second call only places the player again) and takes the
    /// pieces the intro and the final-enemy check work with.
    /// </summary>
    private void BuildContent()
    {
        if (!ObLevel)
        {
            int index = levelno - 1;
            if (index < 0 || index >= GOLevel.Length || GOLevel[index] is null)
            {
                Log.Error($"There is no content for mission {levelno} ({GOLevel.Length} mission templates); nothing is built.");
                return;
            }
            ObLevel = GOLevel[index].Instantiate();
            FlyCamera = ObLevel.FindChild("FlyingCamera");
            Otherobject = ObLevel.FindChild("otherobject");
            End_Zombie = ObLevel.FindChild("FinalZombie");
            playerPosition = ObLevel.FindChild("PlayerPosition");
            foreach (var (piece, found) in new[] { ("FlyingCamera", FlyCamera), ("otherobject", Otherobject), ("FinalZombie", End_Zombie), ("PlayerPosition", playerPosition) })
                if (!found) Log.Warn($"Mission {levelno}'s content has no \"{piece}\"; that step is skipped.");
        }
        PlacePlayer();
    }

    private void PlacePlayer()
    {
        if (!playerPosition) return;
        var player = SceneObject.Find("FPS Player");
        if (player) player!.Placement.Position = playerPosition!.Placement.Position;

        var look = SceneObject.Find("FPS Camera");
        if (look) playerRotation = look!.GetComponent<SmoothMouseLook>() ?? playerRotation;
        var angle = playerPosition!.GetComponent<PlayerAngle>();
        if (angle is null || !playerRotation) return;
        playerRotation!.setrotation(angle.PlayerLookRation.Y);
        playerRotation.minimumX = angle.minimumX;
        playerRotation.maximumX = angle.maximumX;
    }
}
