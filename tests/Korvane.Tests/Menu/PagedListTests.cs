/*
 * Tests LevelSelection on a scene built in code: pages of numbered mission slots with locks, and a
 * vehicle picker that buys with stored coins. The page and the vehicle live in static fields, so
 * the fixture saves them, starts every test from 0 and puts them back afterwards. Build fills the
 * component and runs one frame so it can start; the tests then press its buttons through method
 * calls and read the labels, locks and store.
 */
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Device;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;
using Korvane.Tests.Platform;
using Korvane.Tests.State;

namespace Korvane.Tests.Menu;

/// <summary>The page-based mission list with its vehicle picker, on a small scene of its own.</summary>
public class PagedListTests : EngineTest, IDisposable
{
    private readonly LiveStateSnapshot saved = new();
    private readonly PreferenceStore store = PreferenceStore.InMemory();
    private readonly IDisposable installed;
    /// <summary>
    /// Field initialisers run before the constructor's body, so these hold the values from before
    /// it sets both to 0.
    /// </summary>
    private readonly int savedPage = LevelSelection.portion_no, savedCar = LevelSelection.carmodel;

    public PagedListTests()
    {
        installed = Prefs.Use(store);
        Devices.Reset();
        LevelSelection.portion_no = 0;
        LevelSelection.carmodel = 0;
    }

    /// <summary>
    /// Values a test stores must be in place before this call, since the frame at the end lets the
    /// list start and read them.
    /// </summary>
    private LevelSelection Build(int slots = 4, int cars = 3)
    {
        var root = new SceneObject("Pages");
        var list = root.AddComponent<LevelSelection>(l =>
        {
            l.Text_levelno = Enumerable.Range(0, slots).Select(i => new SceneObject("No" + i, root).AddComponent<Text>()).ToArray();
            l.lock_ = Enumerable.Range(0, slots).Select(i => new SceneObject("Lock" + i, root)).ToArray();
            l.level_slider = new SceneObject("Page", root).AddComponent<Slider>();
            l.Cars = Enumerable.Range(0, cars).Select(i => new SceneObject("Car" + i, root)).ToArray();
            l.car_price = [0, 300, 900];
            // An unowned vehicle shows the sprite at its own index, p1 for vehicle 1, and an owned
            // one shows the last entry.
            l.car_price_sprite = ["p0", "p1", "p2", "p3", "p4", "p5", "owned"];
            l.car_price_img = new SceneObject("Price", root).AddComponent<Image>();
            l.locks = new SceneObject("CarLock", root);
            l.Total_coins = new SceneObject("Coins", root).AddComponent<Text>();
        });
        Frames(1);
        return list;
    }

    [Fact]
    public void The_first_page_numbers_its_slots_and_locks_those_past_the_unlocked_count()
    {
        store.SetInt(PrefKeys.TotalUnlockLevels, 2);
        var list = Build();
        Assert.Equal(["1", "2", "3", "4"], list.Text_levelno.Select(t => t!.Value));
        Assert.Equal([false, false, true, true], list.lock_.Select(l => l!.ActiveSelf));
        Assert.Equal(1, store.GetInt(PrefKeys.IsCarBuyed(0), 0));
    }

    /// <summary>
    /// Turning on from page 9 gives 10 and an indicator of 10 / 10 = 1, and a further turn stays
    /// there. With four slots to a page, page 10 starts at mission 10 * 4 + 1 = 41.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 0.1f)]
    [InlineData(9, 1, 10, 1f)]
    [InlineData(10, 1, 10, 1f)]
    [InlineData(0, -1, 0, 0f)]
    [InlineData(3, -1, 2, 0.2f)]
    public void Pages_turn_between_zero_and_ten_and_show_every_lock(int page, int turn, int after, float indicator)
    {
        var list = Build();
        LevelSelection.portion_no = page;
        if (turn > 0) list.Btn_Next_level(); else list.Btn_Back_level();
        Assert.Equal(after, LevelSelection.portion_no);
        Assert.Equal(indicator, list.level_slider!.Value, 4);
        Assert.Equal((after * 4 + 1).ToString(), list.Text_levelno[0]!.Value);
        Assert.All(list.lock_, l => Assert.True(l!.ActiveSelf));
    }

    /// <summary>
    /// 301 coins against a price of 300 leave 1; a refused purchase leaves the coins and the sprite
    /// as they were.
    /// </summary>
    [Theory]
    [InlineData(301, true, 1)]
    [InlineData(300, false, 300)] // coins equal to the price do not buy
    [InlineData(10, false, 10)]
    public void A_vehicle_is_bought_only_with_more_coins_than_its_price(int coins, bool bought, int left)
    {
        store.SetInt(PrefKeys.TotalCoin, coins);
        var list = Build();
        list.Btn_car_next();
        Assert.Equal(1, LevelSelection.carmodel);
        Assert.True(list.locks!.ActiveSelf);
        list.Btn_buy();
        Assert.Equal(bought, list.is_car_buyed);
        Assert.Equal(bought ? 1 : 0, store.GetInt(PrefKeys.IsCarBuyed(1), 0));
        Assert.Equal(left, store.GetInt(PrefKeys.TotalCoin, 0));
        Assert.Equal(left.ToString(), list.Total_coins!.Value);
        Assert.Equal(bought ? "owned" : "p1", list.car_price_img!.Sprite);
    }

    [Fact]
    public void The_vehicles_wrap_round_both_ways()
    {
        var list = Build(cars: 3);
        list.Btn_car_back();
        Assert.Equal(2, LevelSelection.carmodel);
        list.Btn_car_next();
        Assert.Equal(0, LevelSelection.carmodel);
        Assert.Equal("owned", list.car_price_img!.Sprite); // vehicle 0 is owned from the start
        Assert.False(list.locks!.ActiveSelf);
    }

    /// <summary>
    /// Naming IDisposable again on the class makes a call through the interface reach this method,
    /// which hides the base one and so has to call it. The store is uninstalled before it is
    /// disposed.
    /// </summary>
    public new void Dispose()
    {
        LevelSelection.portion_no = savedPage;
        LevelSelection.carmodel = savedCar;
        Devices.Reset();
        installed.Dispose();
        store.Dispose();
        saved.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
