/*
 * Shows numbered mission slots a page at a time beside a vehicle picker, with progress, coins and
 * ownership kept in Prefs. OnStart fills both halves from the stored values, then button handlers
 * change the page or vehicle index and redraw through ShowPage or ShowCar. Both indices are
 * static, so they outlive the component and a later instance opens on the same page and vehicle.
 * Scene references may be missing, since the small helpers at the end skip null widgets and short
 * arrays.
 */
using System.Globalization;
using Korvane.Platform;
using Korvane.Platform.Device;
using Korvane.Platform.Input;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// A mission list in pages of numbered slots, with a vehicle picker that has its own coin
/// wallet ("total_coin"). The menu scene uses the card list of <see cref="MM_manager"/>
/// instead; a scene that wants pages and vehicles places this component. Nothing else reads its keys.
/// </summary>
public class LevelSelection : Component
{
    /// <summary>The last page index: <see cref="Btn_Next_level"/> stops there.</summary>
    public const int LastPage = 10;
    /// <summary>Index of the "owned" picture in <see cref="car_price_sprite"/>.</summary>
    public const int OwnedPriceSprite = 6;

    /// <summary>
    /// Slots are matched by index with lock_, and this array's length sets the page size.
    /// </summary>
    public Text?[] Text_levelno = [];
    public SceneObject?[] lock_ = [];
    /// <summary>Page indicator, 0..1 in tenths.</summary>
    public Slider? level_slider;
    public SceneObject?[] Cars = [];
    public Image? car_name_img, car_price_img;
    public string?[] car_name_sprite = [], car_price_sprite = [];
    public Canvas? m_Canvas;
    /// <summary>
    /// Number of open missions, read once in OnStart.
    /// </summary>
    public int total_level_unlock;
    public static int portion_no;
    public SceneObject? img_target_object, Level_target;
    public static int carmodel;
    public bool is_car_buyed;
    /// <summary>
    /// Prices by vehicle index; a vehicle beyond the end of the array counts as costing
    /// int.MaxValue and so cannot be bought.
    /// </summary>
    public int[] car_price = [];
    public Image? btn_play_car, btn_buy_car;
    public string?[] btn_play_car_img = [], btn_buy_car_img = [];
    public int[] power = [], speed = [], defence = [];
    public Slider? sliderPower, sliderspeed, sliderdefence;
    public SceneObject? locks;
    public Text? Total_coins;
    public Toggle? toggle_sound;
    public SceneObject? music, img;

    protected override void OnStart()
    {
        StartRoutine(Pause(0.5f));
        // Seeds the counter on first run, so the read below finds the minimum instead of 0.
        if (!Prefs.HasKey(PrefKeys.TotalUnlockLevels)) StoredCounters.SetInt(PrefKeys.TotalUnlockLevels, StoredCounters.MinUnlockedMissions);
        total_level_unlock = Prefs.GetInt(PrefKeys.TotalUnlockLevels, 0);
        for (int i = 0; i < Text_levelno.Length; i++)
        {
            // Zero-based mission index. With 10 slots, page 2 and slot 3 give 23: the label reads
            // 24, and the slot is open once at least 24 missions are unlocked.
            int n = portion_no * Text_levelno.Length + i;
            SetText(Text_levelno[i], Number(n + 1));
            bool open = n < total_level_unlock;
            Show(At(lock_, i), !open);
            Show(Text_levelno[i]?.Object, open);
        }

        // Vehicle 0 is owned from the start. This must be written before the ownership read below,
        // which may ask for that same vehicle.
        Prefs.SetInt(PrefKeys.IsCarBuyed(0), 1);
        is_car_buyed = Prefs.GetInt(PrefKeys.IsCarBuyed(carmodel), 0) != 0;
        ShowCarButtons();
        SetSprite(car_price_img, At(car_price_sprite, carmodel));
        SetText(Total_coins, Number(Prefs.GetInt(PrefKeys.TotalCoin, 0)));
        ShowCarBars();
    }

    private static System.Collections.IEnumerator Pause(float seconds)
    {
        yield return Wait.Seconds(seconds);
    }

    public void Btn_Next_level()
    {
        // Pages run from 0 to 10; at either end the handlers keep the index and just redraw.
        if (portion_no < LastPage) portion_no += 1;
        ShowPage();
    }

    public void Btn_Back_level()
    {
        if (portion_no >= 1) portion_no -= 1;
        ShowPage();
    }

    /// <summary>A page change numbers the slots anew and shows every lock (the page's openings are shown at start only).</summary>
    private void ShowPage()
    {
        // Page 10 puts the slider at 1.
        if (level_slider) level_slider!.Value = portion_no * 0.1f;
        for (int i = 0; i < Text_levelno.Length; i++)
        {
            SetText(Text_levelno[i], Number(portion_no * Text_levelno.Length + i + 1));
            Show(At(lock_, i), true);
        }
    }

    public void Btn_car_next()
    {
        // The minimum of 1 avoids a division by zero when no vehicles are assigned; the index then
        // stays 0.
        int count = Math.Max(1, Cars.Length);
        carmodel = (carmodel + 1) % count;
        ShowCar();
    }

    public void Btn_car_back()
    {
        int count = Math.Max(1, Cars.Length);
        // Adding count keeps the result from going negative, as % keeps the sign in C#: with three
        // vehicles, stepping back from 0 gives (0 - 1 + 3) % 3 = 2.
        carmodel = (carmodel - 1 + count) % count;
        ShowCar();
    }

    private void ShowCar()
    {
        SetSprite(car_name_img, At(car_name_sprite, carmodel));
        ShowCarBars();
        // Ownership must be refreshed before the lines below, because the buttons, price picture
        // and lock all depend on it.
        is_car_buyed = Prefs.GetInt(PrefKeys.IsCarBuyed(carmodel), 0) != 0;
        ShowCarButtons();
        SetSprite(car_price_img, At(car_price_sprite, is_car_buyed ? OwnedPriceSprite : carmodel));
        Show(locks, !is_car_buyed);
    }

    /// <summary>Buys the vehicle on show when the coins are more than its price.</summary>
    public void Btn_buy()
    {
        int coins = Prefs.GetInt(PrefKeys.TotalCoin, 0);
        SetText(Total_coins, Number(coins));
        // Stops an owned vehicle from being charged twice.
        if (is_car_buyed) return;
        int price = carmodel < car_price.Length ? car_price[carmodel] : int.MaxValue;
        // With a price of 500, a wallet of 500 is refused and 501 leaves 1 coin.
        if (coins > price)
        {
            Prefs.SetInt(PrefKeys.TotalCoin, coins - price);
            SetText(Total_coins, Number(coins - price));
            is_car_buyed = true;
            SetSprite(car_price_img, At(car_price_sprite, OwnedPriceSprite));
            ShowCarButtons();
            Show(locks, false);
            // Stored per vehicle, so ShowCar finds it when the player returns to this one.
            Prefs.SetInt(PrefKeys.IsCarBuyed(carmodel), 1);
        }
        else
        {
            StartRoutine(Pause(1f));
        }
    }

    /// <summary>
    /// A missing toggle counts as off and mutes the sound.
    /// </summary>
    public void soundonoff() => Devices.Audio.Volume = toggle_sound is { IsOn: true } ? 1f : 0f;

    // Bound in the scene; they do nothing.
    public void btn_leveltomainmenu() { }
    public void btn_shoptomainmenu() { }
    public void Btn_m_play() { }
    public void Level_nmbr(int level) { }

    protected override void OnFrame()
    {
        if (InputKit.BackPressed) Devices.Lifetime.Quit();
    }

    private void ShowCarButtons()
    {
        // Each picture array holds two states. The play button uses entry 0 when the vehicle is
        // owned and the buy button uses entry 1, so the two always show opposite states.
        SetSprite(btn_play_car, At(btn_play_car_img, is_car_buyed ? 0 : 1));
        SetSprite(btn_buy_car, At(btn_buy_car_img, is_car_buyed ? 1 : 0));
    }

    private void ShowCarBars()
    {
        // A vehicle without an entry leaves the bar at its previous value.
        if (sliderPower && carmodel < power.Length) sliderPower!.Value = power[carmodel];
        if (sliderspeed && carmodel < speed.Length) sliderspeed!.Value = speed[carmodel];
        if (sliderdefence && carmodel < defence.Length) sliderdefence!.Value = defence[carmodel];
    }

    /// <summary>
    /// Invariant culture keeps the digits and sign the same under any system language.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns null when the index is out of range, so callers can pass short or empty arrays.
    /// </summary>
    private static T? At<T>(T?[] array, int index) where T : class => index >= 0 && index < array.Length ? array[index] : null;

    private static void SetText(Text? text, string value)
    {
        // The bool test covers null, but the compiler does not infer that from it, hence the ! on
        // the next use.
        if (text) text!.Value = value;
    }

    private static void SetSprite(Image? image, string? sprite)
    {
        if (image) image!.Sprite = sprite;
    }

    private static void Show(SceneObject? o, bool shown)
    {
        if (o) o!.SetActive(shown);
    }
}
