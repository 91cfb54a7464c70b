namespace Korvane.Game;

// The gun shop: the catalogue on display, buying, equipping and the wallet's counting figures.
public partial class MM_manager
{
    /// <summary>Leaves the shop: the gun on display goes, and the main menu shows the live wallet.</summary>
    public void ShoptoMenu()
    {
        Show(CurrentGun, false);
        SetText(OBMenu.TxtCash, Number(PlayerPref.TotalDoller));
        SetText(OBMenu.TxtMedal, Number(PlayerPref.TotalMedal));
    }
}
