using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Game;

public partial class MM_manager
{
    /// <summary>
    /// The shop's widgets and its catalogue. Every per-gun array has one entry per gun number;
    /// <see cref="upgradePrice"/>, <see cref="OtherItemPrice"/> and <see cref="CUpdrage"/> are
    /// indexed by level 0..4.
    /// </summary>
    public class Weapon
    {
        /// <summary>The 3D model per gun number.</summary>
        public SceneObject?[] Gun = [];
        /// <summary>Statistics of the gun on display, with the bonuses bought for it.</summary>
        public Slider? slRange, slDamage, slAccuracy;
        /// <summary>Its fully upgraded statistics.</summary>
        public Slider? slUpgRange, slUpgDamage, slUpgAccuracy;
        /// <summary>The upgrade dialog's bars: now, fully upgraded, and after this upgrade.</summary>
        public Slider? slBRange, slBDamage, slBAccuracy, slBUpgRange, slBUpgDamage, slBUpgAccuracy, slBPlusRange, slBPlusDamage, slBPlusAccuracy;
        public int[] range = [], damage = [], accuracy = [];
        public int[] upgRange = [], upgDamage = [], upgAccuracy = [];
        public Text? TxtTotalDaller, TxtTotalMedal, TxtTotalGarnade, TxtTotalArmor;
        public SceneObject? Buy, upgrade, ItemUpgrade;
        public Text? TxtGunName;
        public string[] GunName = [];
        /// <summary>Per gun: true when its price is in cash, false in medals.</summary>
        public bool[] IsBuyedByDoller = [];
        public int[] GunPrice = [];
        /// <summary>Cash price of raising a gun from level L.</summary>
        public int[] upgradePrice = [];
        /// <summary>Medal price of raising an item from level L.</summary>
        public int[] OtherItemPrice = [];
        /// <summary>The buttons that equip the gun on display as primary or secondary weapon.</summary>
        public SceneObject? primary, secondary;
        /// <summary>The two looks of the equip buttons (sprite names): chosen, not chosen.</summary>
        public string? Select_Pr_Sec, UnSelect_Pr_Sec;
        /// <summary>The lack-of-money panel: "Panel" with "Cash", "Medal", "Grenade", "Armor" and their "_withoutnet" variants.</summary>
        public SceneObject? LOfMondy;
        public SceneObject? SWantoBuyGun, SWantoBuyOtherItem, SWantoUpgradeGun, SWantoUpgradeItem;
        /// <summary>Price labels of the gun on display: its cash price and its medal price.</summary>
        public Text? txtCDollerBuy, TxtCMedalUpgrade;
        public SceneObject? CDoller, CMedal;
        /// <summary>Upgrade-level indicators, indexed by level 0..4.</summary>
        public SceneObject?[] CUpdrage = [];
        public Text? CTxtupgradePrice;
        public SceneObject? CSliders, CGarnade, CArmor;
        /// <summary>Markers of the items tab and of the guns tab.</summary>
        public SceneObject? BtnOtherItem, BtnGuns;
        public int grenadePrice = 100, ArmorPrice = 100;
        /// <summary>The list entry per gun, with the children "lock", "primary", "secondary" and "price" (with "Text").</summary>
        public SceneObject?[] GunPanel = [];
        // Kept for the scene; no behaviour.
        public SceneObject? Btnprimary, BtnSecodary, BtnCheck, BtnUncheck, SWantoUpgradeOtherItem;
    }

    /// <summary>Guns in the catalogue.</summary>
    public int GunCount => OBWeapon.GunPrice.Length;
}
