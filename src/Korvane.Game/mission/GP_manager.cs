using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>The referee of a mission: set-up, clock, kills, win and loss, result screens, pause, HUD.</summary>
public class GP_manager : Component
{
    /// <summary>HUD widgets.</summary>
    public class GP_MainC
    {
        public Text? TxtCash, TxtMedal, TxtHealth, TxtBulletLeft, TxtTime, TxtKill, TxtAmmo, TxtGarnade, TxtArmor;
        public Image? ImgArmor, PowerBar;
        public SceneObject? crossHair1, crossCentre, Menu, Pause, FPSMenu, GlowArmor, powerbar, ArmorAds, healthanimation;
    }

    /// <summary>Scope widgets.</summary>
    public class Zoom
    {
        public SceneObject? Zoomimage, MainMenu, Jump, garnade, Gun, MoveInput;
        public Slider? ZoomSlider;
        public Camera? WeaponCamera;
    }

    /// <summary>The mission-won screen.</summary>
    public class GP_GameComplete
    {
        public Text? TxtCash, TxtQuest, Hint;
        public SceneObject? Gamecompleted;
    }

    /// <summary>The pause screen and the mission music.</summary>
    public class GP_GamePause
    {
        public Text? hint;
        public SceneObject? Pause;
        public SoundSource? music;
    }

    /// <summary>The mission-lost screen.</summary>
    public class GP_GameOver
    {
        public SceneObject? GameOver;
        public Text? Cash, Quest, Hint;
    }

    /// <summary>The mission's extra-task and time-limit settings.</summary>
    public class GP_MissionInfo
    {
        public int TotalExtraItemTime;
        public bool IsExtraItemPick;
        public int TotalExtraItemPick;
    }

    public bool is_apply_change = true;
    public GP_MainC GPMain = new();
    public Zoom GPZoom = new();
    public GP_GameComplete GPGameCompleted = new();
    public GP_GamePause GPGamePause = new();
    public GP_GameOver GPGameOver = new();
    public GP_MissionInfo GPMissionInfo = new();
    public WeaponEffects? WeaponEffectsComponent;
    public SceneObject? RewardAds_panal;
    public float minutes;
    public float seconds;
    public float tempt;
    public static float timer;
    public float armortime = 1.0f;
    public int bulletLeft;
    public AllMissionInfo? info;
    public string[] hints = [];

    public void KillEnemy() { }
    public void CheckMissionCompleteCondition() { }
    public void GameCompleted() { }
    public void GameOver() { }
    public void Timeover(Vector3 point) { }
    public void TimeControll() { }
    public void SaveTotalHeadShoot(string shottype) { }
    public void Pause() { }
    public void Resume() { }
    public void Replay() { }
    public void NextMission() { }
    public void Home() { }
    public void setting() { }
    public void unsetting() { }
    public void EnjoyingWindow_out() { }
    public void RateUs(string url) { }
    public void musiconnoff() { }

    public void Health(float health) { }
    public void Ammo() { }
    public void Amo(int amo, int bulletleft) { }
    public void usegarnade() { }
    public void usearmor() { }
    public void StartArmor() { }
    public void UpdateArmor(float newvalue) { }
    public void armorend() { }
    public void ArmorAdsShow() { }
    public void CrossHairShow() { }
    public void CrossHairHide() { }
    public void CrossHairColer_red() { }
    public void CrossHairColer_white() { }
    public void Zoom_in1() { }
    public void Zoom_out() { }
    public void healthTextanimate() { }
    public void magzinefullanimation() { }
}
