using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The mission's short banners (health and ammunition received, health or magazine full, free
/// grenade, mines nearby, extra-task warning, head shot) and the two rating prompts. Each banner
/// plays its sound, slides in on its own and is taken out again by name a few seconds later.
/// </summary>
public class ExtraItemADs : Component
{
    public const float BannerSeconds = 3f;
    public const float HeadShotSeconds = 2f;

    public Canvas? m_Canvas;
    public SlidePanel? Cash, AmmoEquiped, armorEquiped, healthEquiped, healthFull, HeadShoot, MagazineFull, FreeGrenade, FreeArmor;
    public SlidePanel? EnjoyingWindow, RateusWindow, TextMinesNearby, TextExtraWarning;
    public Text? TxtCash, TxtAmo;
    public SoundSource? counting, AudioHeadShoot, AudioSwipe;
    public zenkplayer? player;
    public SceneObject? weaponObj;

    public void healthPick_in() => BannerIn(healthEquiped, AudioSwipe, nameof(healthPick_out), BannerSeconds);
    public void healthPick_out() => BannerOut(healthEquiped);
    public void ammoPick_in() => BannerIn(AmmoEquiped, AudioSwipe, nameof(ammoPick_out), BannerSeconds);
    public void ammoPick_out() => BannerOut(AmmoEquiped);
    public void armorPick_in() => BannerIn(armorEquiped, AudioSwipe, nameof(armorPick_out), BannerSeconds);
    public void armorPick_out() => BannerOut(armorEquiped);
    public void healthfull_in() => BannerIn(healthFull, AudioSwipe, nameof(healthFull_out), BannerSeconds);
    public void healthFull_out() => BannerOut(healthFull);
    public void MagazineFull_in() => BannerIn(MagazineFull, AudioSwipe, nameof(MagazineFull_out), BannerSeconds);
    public void MagazineFull_out() => BannerOut(MagazineFull);
    public void FreeGrenade_in() => BannerIn(FreeGrenade, AudioSwipe, nameof(FreeGrenade_out), BannerSeconds);
    public void FreeGrenade_out() => BannerOut(FreeGrenade);
    public void MinesNearby_in() => BannerIn(TextMinesNearby, AudioSwipe, nameof(Minesnearby_out), BannerSeconds);
    public void Minesnearby_out() => BannerOut(TextMinesNearby);
    public void ExtraTextShow_in() => BannerIn(TextExtraWarning, AudioSwipe, nameof(ExtraTextShow_out), BannerSeconds);
    public void ExtraTextShow_out() => BannerOut(TextExtraWarning);
    public void headshoot_in() => BannerIn(HeadShoot, AudioHeadShoot, nameof(headshoot_out), HeadShotSeconds);
    public void headshoot_out() => BannerOut(HeadShoot);

    /// <summary>"Enjoying the game?" slides in over the won screen.</summary>
    public void EnjoyingWindwoAnimate_in()
    {
        Log.Info("enjoying window");
        if (EnjoyingWindow) EnjoyingWindow!.SlideIn(true);
    }

    public void EnjoyingWindwoAnimate_out()
    {
        if (EnjoyingWindow) EnjoyingWindow!.SlideOut(true);
    }

    public void RateusAnimate_in()
    {
        if (RateusWindow) RateusWindow!.SlideIn(true);
    }

    public void RateusAnimate_out()
    {
        if (RateusWindow) RateusWindow!.SlideOut(true);
    }

    // The delays run on game time; the sounds play whatever the sound setting.
    private void BannerIn(SlidePanel? banner, SoundSource? sound, string outHandler, float seconds)
    {
        if (sound) sound!.Play();
        if (banner) banner!.SlideIn(false);
        // Shown again before it went, a banner stays its full time from the latest show.
        CancelCall(outHandler);
        CallLater(outHandler, seconds);
    }

    private static void BannerOut(SlidePanel? banner)
    {
        if (banner) banner!.SlideOut(false);
    }
}
