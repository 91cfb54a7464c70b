namespace Korvane.Game;

/// <summary>The menu's side of the adverts: the wallet refresh after a video's reward, and the spaced interstitials.</summary>
public partial class MM_manager
{
    /// <summary>Every call of <see cref="ShowInterStitial"/> that shows an advert, counting from the first.</summary>
    public const int InterstitialEvery = 4;

    /// <summary>Writes the live wallet into every wallet text of the menu.</summary>
    public void ResetDoler()
    {
        SetText(OBMenu.TxtCash, Number(PlayerPref.TotalDoller));
        SetText(OBMenu.TxtMedal, Number(PlayerPref.TotalMedal));
        SetText(OBQuest.TxtCash, Number(PlayerPref.TotalDoller));
        SetText(OBQuest.TxtMedal, Number(PlayerPref.TotalMedal));
        SetText(OBWeapon.TxtTotalDaller, Number(PlayerPref.TotalDoller));
        SetText(OBWeapon.TxtTotalMedal, Number(PlayerPref.TotalMedal));
        SetText(OBWeapon.TxtTotalArmor, Number(PlayerPref.TotalArmor));
        SetText(OBWeapon.TxtTotalGarnade, Number(PlayerPref.TotalGrenade));
        TotalArmor = PlayerPref.TotalArmor;
        TotalGrenade = PlayerPref.TotalGrenade;
    }

    /// <summary>The menu's interstitial: the 4th, 8th, 12th … call shows one when it is loaded.</summary>
    public void ShowInterStitial()
    {
        if (Ads_fre < InterstitialEvery)
        {
            Ads_fre += 1;
            return;
        }
        Ads_fre = 1;
        var adverts = Ad_Controller.get_instances();
        if (adverts && adverts!.isKestrainterstitial_Loaded()) adverts.Show_Kestra_Interstitial();
    }
}
