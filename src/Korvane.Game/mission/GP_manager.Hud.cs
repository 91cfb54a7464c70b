using System.Collections;
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>The HUD side of the mission manager: health bar, counters, consumables, crosshair and zoom.</summary>
public partial class GP_manager
{
    private bool warnedAboutGun;
    private int ammoShown;

    // ----- health and ammunition -----

    /// <summary>Shows the player's hit points: the bar, and the low-health look under 40.</summary>
    public void Health(float health)
    {
        if (!float.IsFinite(health))
        {
            Log.Warn($"{this}: health {health} is not a number; the bar keeps {PlayerPref.Health}.");
            return;
        }
        PlayerPref.Health = (int)Math.Clamp(health, 0f, 100f);
        int rounded = (int)Math.Clamp(MathF.Round(health, MidpointRounding.ToEven), 0f, 100f);

        var bar = GPMain.powerbar ? GPMain.powerbar!.FindChild("bar_simple") : null;
        var glow = GPMain.powerbar ? GPMain.powerbar!.FindChild("bar_glow") : null;
        bool low = rounded < LowHealth;
        SetActive(bar, !low);
        SetActive(glow, low);
        SetActive(GPMain.healthanimation, low);
        var fill = bar ? bar!.GetComponent<Image>() : null;
        if (fill) fill!.FillAmount = Math.Clamp(PlayerPref.Health * 0.01f, 0f, 1f);
        // The number beside the bar follows the bar.
        SetText(GPMain.TxtHealth, Number(PlayerPref.Health));
    }

    /// <summary>Redraws the magazine counter when the rounds in the magazine or the reserve changed.</summary>
    public void Ammo()
    {
        if (bulletLeft == PlayerPref.BulletLeft && ammoShown == PlayerPref.Ammo) return;
        bulletLeft = PlayerPref.BulletLeft;
        ammoShown = PlayerPref.Ammo;
        SetText(GPMain.TxtAmmo, Number(PlayerPref.BulletLeft) + "/" + Number(PlayerPref.Ammo));
    }

    public void Amo(int amo, int bulletleft) =>
        SetText(GPMain.TxtBulletLeft, Number(amo) + "/" + Number(bulletleft));

    // ----- consumables -----

    /// <summary>A grenade was thrown: one fewer, never below none.</summary>
    public void usegarnade()
    {
        if (StoredCounters.Load(WalletItem.Grenades) > 0) StoredCounters.Add(WalletItem.Grenades, -1);
        SetText(GPMain.TxtGarnade, Number(PlayerPref.TotalGrenade));
    }

    /// <summary>Arms the shield with one armour charge; nothing while one is armed or none is left.</summary>
    public void usearmor()
    {
        StoredCounters.Load(WalletItem.Armor);
        if (PlayerPref.IsPickArmor || PlayerPref.TotalArmor <= 0) return;
        StoredCounters.Add(WalletItem.Armor, -1);
        SetText(GPMain.TxtArmor, TwoDigits(PlayerPref.TotalArmor));
        if (GPMain.ImgArmor) GPMain.ImgArmor!.FillAmount = 1f;
        PlayerPref.IsPickArmor = true;
        SetActive(GPMain.GlowArmor, true);
        var items = GetComponent<ExtraItemADs>();
        if (items) items!.armorPick_in();
    }

    /// <summary>The first hit on an armed shield starts its 15 s countdown.</summary>
    public void StartArmor()
    {
        armortime = 1f;
        armorCountdown?.Stop();
        armorCountdown = Tween.Value(this, armortime, 0f, ArmorSeconds)
            .SetEase(Ease.Linear)
            .OnUpdate(nameof(UpdateArmor))
            .OnComplete(nameof(armorend));
    }

    public void UpdateArmor(float newvalue)
    {
        if (GPMain.ImgArmor) GPMain.ImgArmor!.FillAmount = newvalue;
    }

    public void armorend()
    {
        PlayerPref.IsPickArmor = PlayerPref.IsStartArmor = false;
        SetActive(GPMain.GlowArmor, false);
        ArmorAdsShow();
    }

    /// <summary>Clears the shield flags and offers armour by video when no charge is left.</summary>
    public void ArmorAdsShow()
    {
        PlayerPref.IsPickArmor = PlayerPref.IsStartArmor = false;
        SetActive(GPMain.ArmorAds, PlayerPref.TotalArmor < 1);
    }

    // ----- crosshair -----

    public void CrossHairShow() => SetActive(GPMain.crossHair1, true);

    public void CrossHairHide() => SetActive(GPMain.crossHair1, false);

    public void CrossHairColer_red() => TintCrosshair(Colour.Red);

    public void CrossHairColer_white() => TintCrosshair(Colour.White);

    /// <summary>The crosshair's colour (its alpha says how the weapon aims).</summary>
    public void CrossHairTint(Colour colour) => TintCrosshair(colour);

    /// <summary>
    /// Moves the crosshair and its centre dot to a point given as fractions of the screen from the
    /// top-left corner (the middle is (0.5, 0.5)).
    /// </summary>
    public void CrossHairPlace(Vector2 screenFraction)
    {
        Anchor(GPMain.crossHair1, screenFraction);
        Anchor(GPMain.crossCentre, screenFraction);
    }

    private static void Anchor(SceneObject? widget, Vector2 at)
    {
        var layout = widget ? widget!.GetComponent<RectLayout>() : null;
        if (layout is null || (layout.AnchorMin == at && layout.AnchorMax == at)) return;
        layout.AnchorMin = layout.AnchorMax = at;
    }

    private void TintCrosshair(Colour colour)
    {
        var image = GPMain.crossHair1 ? GPMain.crossHair1!.GetComponent<Image>() : null;
        if (image && image!.Colour != colour) image.Colour = colour;
    }

    // ----- zoom -----

    /// <summary>The scope view: the touch controls go, the gun moves to the scope layer after 0.25 s, zoom 25.</summary>
    public void Zoom_in1()
    {
        SetTouchControls(false);
        RestartLayerRoutine(ScopeLayer, 0.25f);
        if (GPZoom.ZoomSlider)
        {
            GPZoom.ZoomSlider!.Value = ZoomInFov;
            PlayerPref.Fov = (int)GPZoom.ZoomSlider.Value;
        }
        else PlayerPref.Fov = (int)ZoomInFov;
        PlayerPref.IsZoom = true;
        SetImageEnabled(GPMain.crossHair1, false);
        SetImageEnabled(GPMain.crossCentre, false);
        CrossHairHide();
    }

    public void Zoom_out()
    {
        PlayerPref.IsZoom = false;
        SetActive(GPZoom.Zoomimage, false);
        SetTouchControls(true);
        RestartLayerRoutine(WeaponLayer, 0f);
        if (GPZoom.WeaponCamera) GPZoom.WeaponCamera!.FieldOfView = WeaponCameraFov;
        SetImageEnabled(GPMain.crossHair1, true);
        SetImageEnabled(GPMain.crossCentre, true);
        CrossHairHide();
    }

    /// <summary>
    /// After <paramref name="delay"/> game seconds puts the gun in hand and everything below it on
    /// <paramref name="layer"/>; the scope layer also brings up the scope overlay.
    /// </summary>
    public IEnumerator SetLayerOnAll(int layer, float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        CrossHairHide();
        switch (PlayerPref.CurrentGun)
        {
            case SceneObject gun when gun:
                gun.SetLayerInChildren(layer);
                break;
            case null or SceneObject:
                break;
            default:
                if (!warnedAboutGun) Log.Warn($"{this}: the gun in hand is a {PlayerPref.CurrentGun.GetType().Name}, not a scene object; its layer is left alone.");
                warnedAboutGun = true;
                break;
        }
        if (layer == ScopeLayer) SetActive(GPZoom.Zoomimage, true);
    }

    // A zoom-out before the zoom-in's 0.25 s have passed must not bring the scope back afterwards.
    private void RestartLayerRoutine(int layer, float delay)
    {
        StopRoutine(layerRoutine);
        layerRoutine = StartRoutine(SetLayerOnAll(layer, delay));
    }

    private void OnZoomChanged(float value)
    {
        if (float.IsFinite(value)) PlayerPref.Fov = (int)value;
    }

    private void SetTouchControls(bool shown)
    {
        SetActive(GPZoom.MainMenu, shown);
        SetActive(GPZoom.Jump, shown);
        SetActive(GPZoom.garnade, shown);
        SetActive(GPZoom.Gun, shown);
        SetActive(GPZoom.MoveInput, shown);
    }

    private static void SetImageEnabled(SceneObject? o, bool enabled)
    {
        var image = o ? o!.GetComponent<Image>() : null;
        if (image) image!.Enabled = enabled;
    }

    // ----- pickup banners -----

    public void healthTextanimate()
    {
        var items = GetComponent<ExtraItemADs>();
        if (items) items!.healthfull_in();
    }

    /// <summary>The magazine-full banner, with the weapon in hand's rounds shown.</summary>
    public void magzinefullanimation()
    {
        var items = GetComponent<ExtraItemADs>();
        if (items) items!.Resetmagzine();
    }
}
