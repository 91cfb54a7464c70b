using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>The mission's short banners and the rating prompts.</summary>
public class ExtraItemADs : Component
{
    public Canvas? m_Canvas;
    public SlidePanel? Cash, AmmoEquiped, armorEquiped, healthEquiped, healthFull, HeadShoot, MagazineFull, FreeGrenade, FreeArmor;
    public SlidePanel? EnjoyingWindow, RateusWindow, TextMinesNearby, TextExtraWarning;
    public Text? TxtCash, TxtAmo;
    public SoundSource? counting, AudioHeadShoot, AudioSwipe;
    public zenkplayer? player;
    public SceneObject? weaponObj;

    public void healthPick_in() { }
    public void healthPick_out() { }
    public void ammoPick_in() { }
    public void ammoPick_out() { }
    public void armorPick_in() { }
    public void armorPick_out() { }
    public void healthfull_in() { }
    public void healthFull_out() { }
    public void MagazineFull_in() { }
    public void MagazineFull_out() { }
    public void FreeGrenade_in() { }
    public void FreeGrenade_out() { }
    public void MinesNearby_in() { }
    public void Minesnearby_out() { }
    public void ExtraTextShow_in() { }
    public void ExtraTextShow_out() { }
    public void headshoot_in() { }
    public void headshoot_out() { }
    public void EnjoyingWindwoAnimate_in() { }
    public void EnjoyingWindwoAnimate_out() { }
    public void RateusAnimate_in() { }
    public void RateusAnimate_out() { }
}
