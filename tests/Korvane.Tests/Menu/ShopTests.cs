/*
 * Drives the menu's shop through its manager and checks each outcome in the stored preferences,
 * the PlayerPref mirror or the widgets on screen. A test seeds Store with the wallet, ownership
 * and levels it needs, opens the menu or the shop, then calls the manager's handlers directly in
 * the order of the buttons: select, ask, confirm. Seeds that start-up or the opening view must see
 * have to be written before the menu opens. Confirmations are also called after the store has
 * changed, or with no question asked, because the stored balance, ownership and level have to be
 * tested again at that point. The later tests run game time to follow the animated counters and
 * the back key.
 */
using Korvane.Content.Menu;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Tests.Menu;

public class ShopTests : MenuTest
{
    // Gun numbers of the catalogue: 0 M9 and 1 MP5 owned from the start, 2 ShotGun for 250 cash, 4 AK-47 for 800, 5 FNP-90 for 40 medals.
    private const int ShotGun = 2, M4 = 3, Ak = 4, Fnp = 5;

    /// <summary>
    /// Looked up through the manager on each use, so a test may touch it only once the menu has
    /// been opened.
    /// </summary>
    private MM_manager.Weapon W => Manager.OBWeapon;

    /// <summary>
    /// Goes through the real Shop button rather than calling the manager, so the button's binding
    /// is exercised too. Anything the start-up or the first view depends on must be in Store before
    /// this call.
    /// </summary>
    private MM_manager OpenShop()
    {
        OpenMenu();
        ButtonOf("Shop").Click();
        return Manager;
    }

    /// <summary>
    /// Reads the message object's own flag, which says which message was picked; whether the panel
    /// around it is up is asserted separately through LOfMondy.
    /// </summary>
    private bool Message(string name) => W.LOfMondy!.FindChild("Panel/" + name)!.ActiveSelf;

    /// <summary>
    /// Filters the full list of messages, so comparing the result with a single name also proves
    /// that the others in the list are off.
    /// </summary>
    private string[] MessagesShown() => MM_manager.LackOfMoneyMessages.Where(Message).ToArray();

    /// <summary>
    /// Reads the stored balance and not the PlayerPref mirror; a key that was never written counts
    /// as an empty wallet.
    /// </summary>
    private int Cash => Store.GetInt(PrefKeys.TotalDoller, 0);
    private int Medals => Store.GetInt(PrefKeys.TotalMedal, 0);

    [Fact]
    public void The_first_start_owns_guns_zero_and_one_at_level_one_carries_them_and_writes_the_first_run_values()
    {
        var m = OpenMenu();
        Assert.Equal(1, Store.GetInt(PrefKeys.IsGunBuyed(0), 0));
        Assert.Equal(1, Store.GetInt(PrefKeys.IsGunBuyed(1), 0));
        Assert.Equal(0, Store.GetInt(PrefKeys.IsGunBuyed(2), 0));
        Assert.Equal(1, Store.GetInt(PrefKeys.Upgrade(0), 0));
        Assert.Equal(1, Store.GetInt(PrefKeys.Upgrade(1), 0));
        // HasKey is needed here because a read with default 0 could not tell a missing level from
        // a stored 0.
        Assert.False(Store.HasKey(PrefKeys.Upgrade(2)));
        // The default is -1 because 0 is a real gun number: with default 0, a key that was never
        // written would pass as gun 0.
        Assert.Equal(0, Store.GetInt(PrefKeys.Primary, -1));
        Assert.Equal(1, Store.GetInt(PrefKeys.Secandary, -1));
        Assert.Equal((0, 1), (PlayerPref.primarygun, PlayerPref.secondarygun));
        Assert.Equal(1, Store.GetInt(PrefKeys.TutotialComplete, 0));
        Assert.Equal(1, Store.GetInt(PrefKeys.Sound, 0)); // the settings' first-run values, through the shared routine
        Assert.Equal(7, m.GunCount);
    }

    [Fact]
    public void A_later_start_keeps_the_levels_bought_and_gives_a_bought_gun_without_a_level_its_first()
    {
        Store.SetInt(PrefKeys.Upgrade(0), 3);
        // Gun 4 is marked as bought but gets no level key, so start-up has to supply level 1 for
        // it while leaving gun 0's stored 3 alone.
        Store.SetInt(PrefKeys.IsGunBuyed(4), 1);
        Store.SetInt(PrefKeys.Primary, 4);
        Store.SetInt(PrefKeys.Secandary, 0);
        OpenMenu();
        Assert.Equal(3, Store.GetInt(PrefKeys.Upgrade(0), 0));
        Assert.Equal(1, Store.GetInt(PrefKeys.Upgrade(4), 0));
        Assert.Equal((4, 0), (PlayerPref.primarygun, PlayerPref.secondarygun));
    }

    /// <summary>
    /// The wallets sit on both sides of the price: 249 is one short of the shotgun's 250, while 250
    /// and 40 cover a price exactly. Being offline changes which message a short wallet gets, but
    /// does not stop a purchase, as the row with 400 shows.
    /// </summary>
    public static TheoryData<int, int, bool, bool, string?> Purchases => new()
    {
        // gun, wallet, online, bought, lack-of-money message
        { ShotGun, 249, true, false, "Cash" },
        { ShotGun, 249, false, false, "Cash_withoutnet" },
        { ShotGun, 250, true, true, null },
        { ShotGun, 400, false, true, null },
        { Fnp, 3, true, false, "Medal" },
        { Fnp, 3, false, false, "Medal_withoutnet" },
        { Fnp, 40, true, true, null },
    };

    [Theory, MemberData(nameof(Purchases))]
    public void Buying_a_gun_asks_when_the_wallet_covers_it_and_otherwise_shows_what_is_missing(int gun, int wallet, bool online, bool bought, string? message)
    {
        // Picks the currency for the whole test. It holds for the two guns in the table, where Fnp
        // is the one priced in medals; a new medal gun in the rows would need this line changed.
        bool cash = gun != Fnp;
        Store.SetInt(cash ? PrefKeys.TotalDoller : PrefKeys.TotalMedal, wallet);
        Online = online;
        var m = OpenShop();
        m.SelectGun(gun);
        Assert.True(W.Buy!.ActiveSelf);
        Assert.Equal(cash, W.CDoller!.ActiveSelf);
        Assert.Equal(!cash, W.CMedal!.ActiveSelf);
        m.Buy_Gun();
        Assert.Equal(bought, W.SWantoBuyGun!.ActiveSelf);
        // A purchase that is covered must leave the list empty, so a stray message fails the row
        // even when the question came up as well.
        Assert.Equal(message is null ? [] : [message], MessagesShown());
        Assert.Equal(message is not null, W.LOfMondy!.ActiveSelf);
        if (!bought)
        {
            // A refusal must leave the wallet untouched, and the row ends here because there is no
            // question to confirm.
            Assert.Equal(wallet, cash ? Cash : Medals);
            return;
        }
        // The advert offer of a cash gun's dialog works only online; a medal gun's is never disabled.
        var ads = W.SWantoBuyGun.FindChild("Panel/ADS")!.GetComponent<Button>()!;
        Assert.Equal(online || !cash, ads.Interactable);

        m.YesBuyGun();
        int price = W.GunPrice[gun];
        // The price comes from the shop's own table, so the rows fix just the wallets: 400 - 250
        // leaves 150, and 250 - 250 leaves 0.
        Assert.Equal(wallet - price, cash ? Cash : Medals);
        Assert.Equal(1, Store.GetInt(PrefKeys.IsGunBuyed(gun), 0));
        Assert.Equal(1, Store.GetInt(PrefKeys.Upgrade(gun), 0));
        Assert.False(W.SWantoBuyGun.ActiveSelf);
        Assert.False(W.Buy.ActiveSelf);
        // The gun is not selected again after the purchase, so the confirmation itself has to swap
        // the buy button for the upgrade and equip buttons.
        Assert.True(W.upgrade!.ActiveSelf);
        Assert.True(W.primary!.ActiveSelf && W.secondary!.ActiveSelf);
        Assert.False(m.WLock[gun]!.ActiveSelf);
        Assert.False(m.WPrice[gun]!.ActiveSelf);
    }

    [Fact]
    public void Confirming_pays_only_what_the_stored_wallet_holds_then_and_never_sells_an_owned_gun_again()
    {
        Store.SetInt(PrefKeys.TotalDoller, 250);
        var m = OpenShop();
        m.SelectGun(ShotGun);
        m.Buy_Gun();
        Assert.True(W.SWantoBuyGun!.ActiveSelf);
        Store.SetInt(PrefKeys.TotalDoller, 100); // spent meanwhile
        // The question was raised with 250 in the wallet, but the confirmation reads the store
        // again, finds 100 against a price of 250, sells nothing and shows the cash message.
        m.YesBuyGun();
        Assert.Equal(100, Cash);
        Assert.Equal(0, Store.GetInt(PrefKeys.IsGunBuyed(ShotGun), 0));
        Assert.Equal(["Cash"], MessagesShown());

        Store.SetInt(PrefKeys.TotalDoller, 5000);
        m.SelectGun(0);
        // Called without Buy_Gun and with ample cash, so ownership of gun 0 is the one thing that
        // can stop the charge.
        m.YesBuyGun();
        Assert.Equal(5000, Cash);
    }

    [Fact]
    public void The_advert_offer_comes_back_when_the_network_does()
    {
        Store.SetInt(PrefKeys.TotalDoller, 5000);
        Online = false;
        var m = OpenShop();
        m.SelectGun(ShotGun);
        var ads = W.SWantoBuyGun!.FindChild("Panel/ADS")!;
        // Taken before the dialog is first opened offline, while the button still has its normal
        // colour, so it can serve as the reference after the network returns.
        var look = ads.GetComponent<Image>()!.Colour;
        m.Buy_Gun();
        Assert.False(ads.GetComponent<Button>()!.Interactable);
        Assert.Equal(m.ColorLowAlpha, ads.FindChild("icon")!.GetComponent<Image>()!.Colour);
        m.CloseShopDialog();
        Online = true;
        // The network state is applied when the dialog opens, so the test closes it, changes
        // Online and asks again before looking at the button.
        m.Buy_Gun();
        Assert.True(ads.GetComponent<Button>()!.Interactable);
        Assert.Equal(look, ads.GetComponent<Image>()!.Colour);
    }

    /// <summary>
    /// From slots (0, 1), choosing gun 1 as primary gives (1, 0), because the displaced gun 0 moves
    /// to the slot gun 1 left. Choosing gun 3 as secondary gives (0, 3), and gun 1 is no longer
    /// carried. Choosing a gun for the slot it already holds changes nothing.
    /// </summary>
    public static TheoryData<int, int, int, bool, int, int> Equipping => new()
    {
        // primary, secondary, gun shown, the primary button (else secondary), primary after, secondary after
        { 0, 1, 1, true, 1, 0 },
        { 0, 1, 3, false, 0, 3 },
        { 0, 1, 0, false, 1, 0 },
        { 0, 1, 3, true, 3, 1 },
        { 0, 1, 0, true, 0, 1 },
    };

    [Theory, MemberData(nameof(Equipping))]
    public void Equipping_puts_the_gun_in_one_slot_and_swaps_when_it_held_the_other(int primary, int secondary, int gun, bool asPrimary, int primaryAfter, int secondaryAfter)
    {
        // Guns 0 and 1 are owned from the start, but gun 3 has to be marked as bought or the rows
        // that equip it would be refused.
        Store.SetInt(PrefKeys.IsGunBuyed(3), 1);
        Store.SetInt(PrefKeys.Primary, primary);
        Store.SetInt(PrefKeys.Secandary, secondary);
        var m = OpenShop();
        m.SelectGun(gun);
        if (asPrimary) m.Primary(); else m.Secondary();
        Assert.Equal((primaryAfter, secondaryAfter), (PlayerPref.primarygun, PlayerPref.secondarygun));
        // The mirror and the store must agree after a change of slots, so the same pair is checked
        // in both.
        Assert.Equal((primaryAfter, secondaryAfter), (Store.GetInt(PrefKeys.Primary, -1), Store.GetInt(PrefKeys.Secandary, -1)));
        // Runs over all the guns rather than the two carried, so a displaced gun whose marker
        // stayed on would fail.
        for (int g = 0; g < m.GunCount; g++)
        {
            Assert.Equal(g == primaryAfter, m.WPrimary[g]!.ActiveSelf);
            Assert.Equal(g == secondaryAfter, m.WSeconary[g]!.ActiveSelf);
        }
        Assert.Equal(gun == primaryAfter ? MenuArt.EquipOn : MenuArt.EquipOff, W.primary!.GetComponent<Image>()!.Sprite);
        Assert.Equal(gun == secondaryAfter ? MenuArt.EquipOn : MenuArt.EquipOff, W.secondary!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_gun_not_owned_cannot_be_carried()
    {
        var m = OpenShop();
        m.SelectGun(M4);
        Assert.False(W.primary!.ActiveSelf);
        // Both handlers are called although the equip buttons are hidden, so the refusal has to
        // come from the handlers and not from the layout.
        m.Primary();
        m.Secondary();
        Assert.Equal((0, 1), (PlayerPref.primarygun, PlayerPref.secondarygun));
    }

    public static TheoryData<int, int, int> Upgrades => new()
    {
        // level before, bonus stored (gun 0: range 35 → 50, damage 30 → 45, accuracy 55 → 70: step 5), level after
        { 1, 5, 2 },
        { 2, 10, 3 },
        { 3, 15, 4 },
    };

    /// <summary>
    /// The stored bonus is a total and not an increment: the level before the upgrade times the
    /// step of 5. At level 2 that is 10, so gun 0's range bar goes to 35 + 10 = 45.
    /// </summary>
    [Theory, MemberData(nameof(Upgrades))]
    public void An_upgrade_charges_its_level_price_raises_the_level_and_stores_the_bonus_the_bars_show(int level, int bonus, int after)
    {
        Store.SetInt(PrefKeys.Upgrade(0), level);
        Store.SetInt(PrefKeys.TotalDoller, 10000);
        var m = OpenShop();
        // Prices are indexed by the level the gun has now, so entry 1 pays for the step from level
        // 1 to level 2.
        int price = W.upgradePrice[level];
        Assert.Equal(price.ToString(), W.CTxtupgradePrice!.Value);
        m.WeaponUpgrade(1);
        Assert.True(W.SWantoUpgradeGun!.ActiveSelf);
        // The second slider previews the new range while the question is open, before anything is
        // paid; the main slider must match it after the confirmation.
        Assert.Equal(W.range[0] + bonus, (int)W.slBPlusRange!.Value);
        m.YesUpdrage(1);
        Assert.Equal(10000 - price, Cash);
        Assert.Equal(after, Store.GetInt(PrefKeys.Upgrade(0), 0));
        Assert.Equal(bonus, Store.GetInt(PrefKeys.PlusRange(0), 0));
        Assert.Equal(bonus, Store.GetInt(PrefKeys.PlusDamage(0), 0));
        Assert.Equal(bonus, Store.GetInt(PrefKeys.PlusAccuracy(0), 0));
        Assert.Equal(W.range[0] + bonus, (int)W.slRange!.Value);
        // Level 4 is the top, so the upgrade button stays after reaching 2 or 3 and goes after
        // reaching 4.
        Assert.Equal(after < 4, W.upgrade!.ActiveSelf);
        // The level markers are indexed by level, with entry 0 used for a gun that is not owned.
        Assert.Same(W.CUpdrage[after], m.CurrentUpgradeGun_Level);

        // Every view of the gun shows the bonus it has: the shop opened again, and the gun chosen again.
        m.ShoptoMenu();
        m.Open_Waapon();
        Assert.Equal(W.range[0] + bonus, (int)W.slRange!.Value);
    }

    [Fact]
    public void A_gun_at_level_four_or_not_owned_is_not_upgraded_and_nothing_is_charged()
    {
        Store.SetInt(PrefKeys.Upgrade(0), 4);
        Store.SetInt(PrefKeys.TotalDoller, 10000);
        var m = OpenShop();
        Assert.False(W.upgrade!.ActiveSelf);
        m.WeaponUpgrade(1);
        Assert.False(W.SWantoUpgradeGun!.ActiveSelf);
        // The confirmation is called though the question never opened, so it has to test the level
        // for itself.
        m.YesUpdrage(1);
        Assert.Equal(4, Store.GetInt(PrefKeys.Upgrade(0), 0));

        m.SelectGun(M4);
        m.YesUpdrage(1);
        // Gun 3 is not owned and must not gain a level key, since start-up treats a stored level
        // as one to keep.
        Assert.False(Store.HasKey(PrefKeys.Upgrade(M4)));
        Assert.Equal(10000, Cash);
    }

    [Fact]
    public void An_upgrade_with_too_little_cash_shows_the_cash_message_and_a_confirmation_after_the_money_went_pays_nothing()
    {
        // 99 does not cover the first upgrade, so the message appears in place of the question.
        Store.SetInt(PrefKeys.TotalDoller, 99);
        var m = OpenShop();
        m.WeaponUpgrade(1);
        Assert.Equal(["Cash"], MessagesShown());
        Assert.False(W.SWantoUpgradeGun!.ActiveSelf);

        Store.SetInt(PrefKeys.TotalDoller, 100);
        m.WeaponUpgrade(1);
        Store.SetInt(PrefKeys.TotalDoller, 50);
        // The stored cash dropped to 50 after the upgrade was requested; the confirmation tests
        // the balance again and leaves both cash and level as they were.
        m.YesUpdrage(1);
        Assert.Equal(50, Cash);
        Assert.Equal(1, Store.GetInt(PrefKeys.Upgrade(0), 0));
    }

    /// <summary>
    /// The step is the difference divided by three with the fraction dropped: (70 - 40) / 3 = 10
    /// and (51 - 50) / 3 = 0. (30 - 40) / 3 gives -3, where rounding down would give -4.
    /// </summary>
    [Theory]
    [InlineData(70, 40, 10)]
    [InlineData(51, 50, 0)]
    [InlineData(30, 40, -3)]
    public void The_upgrade_step_is_a_third_of_the_way_truncated_toward_zero(int upgraded, int original, int step)
    {
        var m = OpenMenu();
        Assert.Equal(step, m.upgragevalue(upgraded, original));
    }

    [Fact]
    public void The_items_view_starts_both_items_at_level_one_once_and_keeps_their_levels()
    {
        var m = OpenShop();
        // Opening the shop alone must not create the item levels; the items view writes them, and
        // opening it for one item sets both.
        Assert.False(Store.HasKey(PrefKeys.UpgradeGrenade));
        m.openOtherItem(MM_manager.GrenadeItem);
        Assert.Equal(1, Store.GetInt(PrefKeys.UpgradeGrenade, 0));
        Assert.Equal(1, Store.GetInt(PrefKeys.UpgradeArmor, 0));
        Assert.True(W.CGarnade!.ActiveSelf);
        Assert.False(W.CArmor!.ActiveSelf);
        Assert.False(W.CSliders!.ActiveSelf);
        // Guns and items share the same screen, so the gun's model and its sliders have to make
        // way for an item and come back with BWeapon.
        Assert.False(m.CurrentGun!.ActiveSelf);
        Assert.Equal("GRENADE", W.TxtGunName!.Value);

        Store.SetInt(PrefKeys.UpgradeArmor, 3);
        // The view is opened a second time with a stored armor level of 3, which would fall back
        // to 1 if the first values were written on each opening.
        m.openOtherItem(MM_manager.ArmorItem);
        Assert.Equal(3, Store.GetInt(PrefKeys.UpgradeArmor, 0));
        Assert.True(W.CArmor.ActiveSelf);
        Assert.Equal("ARMOR", W.TxtGunName.Value);
        m.BWeapon();
        Assert.False(W.CArmor.ActiveSelf);
        Assert.True(W.CSliders.ActiveSelf);
        Assert.True(m.CurrentGun.ActiveSelf);
    }

    /// <summary>
    /// Both items cost 50 cash, so 50 passes with nothing left and 49 is refused.
    /// </summary>
    [Theory]
    [InlineData(MM_manager.GrenadeItem, 50, true, "Grenade")]
    [InlineData(MM_manager.GrenadeItem, 49, false, "Grenade")]
    [InlineData(MM_manager.ArmorItem, 50, true, "Armor")]
    [InlineData(MM_manager.ArmorItem, 49, false, "Armor")]
    public void An_item_is_bought_for_its_cash_price_or_the_panel_names_it(string item, int cash, bool bought, string message)
    {
        Store.SetInt(PrefKeys.TotalDoller, cash);
        var m = OpenShop();
        m.openOtherItem(item);
        m.Buy_OtherItem();
        Assert.Equal(bought, W.SWantoBuyOtherItem!.ActiveSelf);
        if (!bought)
        {
            Assert.Equal([message], MessagesShown());
            return;
        }
        // The same name serves twice: for the message in the lack-of-money panel and for the
        // item's child in the question dialog.
        Assert.True(W.SWantoBuyOtherItem.FindChild("Panel/" + message)!.ActiveSelf);
        m.YesBuyOtherItem();
        Assert.Equal(0, Cash);
        var key = item == MM_manager.GrenadeItem ? PrefKeys.TotalGarnade : PrefKeys.TotalArmor;
        Assert.Equal(1, Store.GetInt(key, 0));
        var counter = item == MM_manager.GrenadeItem ? W.TxtTotalGarnade! : W.TxtTotalArmor!;
        Assert.Equal("1", counter.Value);
        // No frame runs between the confirmation and this read, so the cash label has to show the
        // new balance at once.
        Assert.Equal("0", W.TxtTotalDaller!.Value);
        m.YesBuyOtherItem(); // pressed again with no cash left
        Assert.Equal(1, Store.GetInt(key, 0));
    }

    [Fact]
    public void An_item_upgrade_shows_and_tests_its_own_medal_price_against_the_stored_medals()
    {
        var m = OpenShop();
        m.openOtherItem(MM_manager.GrenadeItem);
        // Item prices are indexed by the current level as well: entry 1 is shown and charged at
        // level 1, entry 2 once the grenade reaches level 2.
        int price = W.OtherItemPrice[1];
        var label = W.ItemUpgrade!.FindChild("price")!.GetComponent<Text>()!;
        Assert.Equal(price.ToString(), label.Value);
        Assert.Equal(price.ToString(), W.CTxtupgradePrice!.Value);

        PlayerPref.TotalMedal = 999; // a stale mirror buys nothing
        m.ItemUpgrade();
        Assert.Equal(["Medal"], MessagesShown());

        // The wallet gets exactly the price, so a successful upgrade leaves 0 medals and any other
        // charge shows up.
        Store.SetInt(PrefKeys.TotalMedal, price);
        m.CloseShopDialog();
        m.ItemUpgrade();
        Assert.True(W.SWantoUpgradeItem!.ActiveSelf);
        m.YesUpgradeItem();
        Assert.Equal(0, Medals);
        Assert.Equal(2, Store.GetInt(PrefKeys.UpgradeGrenade, 0));
        Assert.Equal(W.OtherItemPrice[2].ToString(), label.Value);
    }

    [Fact]
    public void An_item_at_level_four_hides_its_upgrade_and_is_not_raised_further()
    {
        Store.SetInt(PrefKeys.UpgradeGrenade, 4);
        Store.SetInt(PrefKeys.UpgradeArmor, 4);
        Store.SetInt(PrefKeys.TotalMedal, 1000);
        var m = OpenShop();
        m.openOtherItem(MM_manager.GrenadeItem);
        Assert.False(W.ItemUpgrade!.ActiveSelf);
        // The price label is still filled at level 4 although its button is hidden, so the price
        // table needs an entry 4.
        Assert.Equal(W.OtherItemPrice[4].ToString(), W.ItemUpgrade.FindChild("price")!.GetComponent<Text>()!.Value);
        // The confirmation is called directly with 1000 medals in store, so the level is the one
        // thing that can stop it.
        m.YesUpgradeItem();
        Assert.Equal(4, Store.GetInt(PrefKeys.UpgradeGrenade, 0));
        Assert.Equal(1000, Medals);
    }

    [Fact]
    public void The_tutorial_steps_charge_nothing_and_the_last_marks_it_passed()
    {
        var m = OpenShop();
        // A store that has not seen the tutorial yet (the start-up marks it passed before any button works).
        using var store = PreferenceStore.InMemory();
        // The replacement store is installed after the shop is open, since start-up would mark its
        // tutorial as passed. The two using declarations end in reverse order, so the installation
        // is undone before the store is disposed.
        using var installed = Prefs.Use(store);
        store.SetInt(PrefKeys.TotalDoller, 300);
        store.SetInt(PrefKeys.TotalMedal, 300);
        store.SetInt(PrefKeys.IsGunBuyed(1), 1);
        // The shop is opened again so that it lays itself out from the new store, where the
        // tutorial key is missing.
        m.Open_Waapon();
        Assert.False(W.primary!.ActiveSelf); // the first-run layout
        Assert.True(m.Tutorial_Lock_gun1!.ActiveSelf);
        m.Tutorial_Gun1();
        m.Tutorial_Gun2();
        // Both currencies are seeded with 300, so a charge in either one by a tutorial step would
        // show.
        Assert.Equal((300, 300), (store.GetInt(PrefKeys.TotalDoller, 0), store.GetInt(PrefKeys.TotalMedal, 0)));
        Assert.Equal(1, store.GetInt(PrefKeys.TutotialComplete, 0));
    }

    [Fact]
    public void A_locked_gun_shows_its_own_price_in_its_own_currency()
    {
        var m = OpenShop();
        m.SelectGun(Fnp);
        Assert.Equal(W.GunPrice[Fnp].ToString(), W.TxtCMedalUpgrade!.Value);
        Assert.True(W.CMedal!.ActiveSelf);
        // An unowned gun has no level, so marker 0 stands in for one.
        Assert.Same(W.CUpdrage[0], m.CurrentUpgradeGun_Level);
        Assert.Equal(W.GunPrice[Fnp].ToString(), m.WTextPrice[Fnp]!.Value);
    }

    /// <summary>
    /// The total does not simply grow with the change, because the time per unit falls: 7 units
    /// take 0.08 s each, 12 take 0.05 s, 150 take 0.005 s, and 250 or 500 take 0.002 s. That is why
    /// 250 units finish sooner than 150.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(7, 0.56f)]
    [InlineData(12, 0.6f)]
    [InlineData(150, 0.75f)]
    [InlineData(250, 0.5f)]
    [InlineData(500, 1f)]
    public void A_count_takes_longer_per_unit_the_smaller_the_change(int units, float seconds) =>
        Assert.Equal(seconds, MM_manager.CountSeconds(units), 4);

    [Theory]
    [InlineData(0, 7, 0.56f)]
    [InlineData(5, 5, 0f)]
    public void A_count_ticks_for_as_long_as_it_lasts(int from, int to, float seconds)
    {
        var m = OpenShop();
        // The figure to count is named by its animation method, and counts are told apart by that
        // name; nameof keeps the text in step with a rename.
        m.animation_number(from, to, nameof(MM_manager.shopMedalAnaimation));
        // Checked before any frame runs, so even a count from 5 to 5 that lasts 0 s must start
        // first and then end within the extra 0.05 s.
        Assert.True(m.counting!.IsPlaying);
        RunFor(seconds + 0.05f);
        Assert.False(m.counting.IsPlaying);
        Assert.Equal(to.ToString(), W.TxtTotalMedal!.Value);
    }

    [Fact]
    public void A_new_count_of_a_figure_stops_only_that_figures_old_count()
    {
        var m = OpenShop();
        m.animation_number(0, 1000, nameof(MM_manager.shopCashAnaimation));   // 2 s
        m.animation_number(0, 60, nameof(MM_manager.shopMedalAnaimation));    // 0.6 s
        RunFor(0.2f);
        m.animation_number(0, 5, nameof(MM_manager.shopCashAnaimation));      // 0.5 s, replaces the cash count
        // The clock is now at 0.9 s: the new cash count ended at 0.7 s and the medal count at 0.6
        // s, which it reaches only if replacing the cash count left it running.
        RunFor(0.7f);
        Assert.Equal("5", W.TxtTotalDaller!.Value);
        Assert.Equal("60", W.TxtTotalMedal!.Value);
        // Runs past 2 s, when the replaced count to 1000 would have ended, so one that was still
        // alive would have overwritten the 5.
        RunFor(2f);
        Assert.Equal("5", W.TxtTotalDaller.Value);
        Assert.False(m.IsCounting(nameof(MM_manager.shopCashAnaimation)));
    }

    [Fact]
    public void Buying_counts_the_shop_figure_down_while_the_store_holds_the_new_balance_at_once()
    {
        Store.SetInt(PrefKeys.TotalDoller, 900);
        var m = OpenShop();
        m.SelectGun(Ak); // 800: counted down over 1.6 s
        m.Buy_Gun();
        m.YesBuyGun();
        Assert.Equal(100, Cash);
        Assert.Equal(100, PlayerPref.TotalDoller);
        RunFor(0.5f);
        int shown = int.Parse(W.TxtTotalDaller!.Value);
        // At 0.5 s of 1.6 s the label must lie strictly between the old 900 and the new 100, while
        // the store and the mirror already hold 100.
        Assert.InRange(shown, 101, 899);
        RunFor(3f);
        Assert.Equal("100", W.TxtTotalDaller.Value);
        // Leaving the shop has to carry the new balance over to the main menu's own cash label.
        m.ShoptoMenu();
        Assert.Equal("100", m.OBMenu.TxtCash!.Value);
    }

    [Fact]
    public void In_the_shop_the_back_key_closes_the_open_dialog_first_then_leaves_the_shop()
    {
        var m = OpenShop();
        Settle();
        m.SelectGun(M4);
        // No cash is seeded here, so asking for gun 3 raises the lack-of-money panel, which is the
        // dialog the first Escape has to close.
        m.Buy_Gun();
        Assert.True(W.LOfMondy!.ActiveSelf);
        PressAndRelease(Key.Escape);
        Assert.False(W.LOfMondy.ActiveSelf);
        // The first press may close just the panel; the shop and its gun stay, and it takes the
        // second press to leave.
        Assert.Equal(MM_Animation.ShopStatus, Panels.status);
        Assert.True(m.CurrentGun!.ActiveSelf);
        PressAndRelease(Key.Escape);
        Assert.Equal(MM_Animation.MenuStatus, Panels.status);
        Assert.False(m.CurrentGun.ActiveSelf);
    }
}
