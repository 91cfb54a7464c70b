using Korvane.Platform;

namespace Korvane.Game;

public partial class WeaponBehavior
{
    /// <summary>Light of a fresh muzzle flash (scene value).</summary>
    public float muzzleLightIntensity = 8f;
    /// <summary>The flash material's own colour, which the shot's tint multiplies (read at start).</summary>
    public Colour muzzleFlashTint = Colour.White;
    /// <summary>Opacity of a fresh flash as a share of the drawn tint's (scene value; alpha-blended flashes need more).</summary>
    public float muzzleFlashOpacity = 1f;

    /// <summary>A shot's flash at the muzzle: a turned, tinted flash, its light and a puff of smoke; a long enough run starts the barrel's trail.</summary>
    public void MuzzFlash()
    {
        if (!muzzleFlash) return;
        bool underwater = host.holdingBreath;
        if (!underwater)
        {
            if (muzzleLightComponent)
            {
                muzzleLightComponent!.Enabled = true;
                muzzleLightComponent.Intensity = muzzleLightIntensity;
            }
            MuzzleSmoke();
        }
        StartBarrelSmoke();
        var tint = underwater && PlayerWeaponsComponent is not null ? PlayerWeaponsComponent.waterMuzzleFlashColor : Colour.White;
        muzzleFlashColor = new Colour(tint.R * muzzleFlashTint.R, tint.G * muzzleFlashTint.G, tint.B * muzzleFlashTint.B,
            MathF.Min(1f, Rng.Range(0.4f, 0.5f) * muzzleFlashOpacity));
        muzzleFlash!.Placement.LocalRotation = Rotations.AngleAxis(Rng.Value * 360f, System.Numerics.Vector3.UnitZ);
        if (muzzleRendererComponent)
        {
            muzzleRendererComponent!.OwnMaterial.BaseColour = muzzleFlashColor;
            muzzleRendererComponent.Enabled = true;
        }
    }

    /// <summary>Each frame the flash fades by its reduction rate and the light dies soon after the shot.</summary>
    private void FadeMuzzle()
    {
        if (muzzleRendererComponent)
        {
            var r = muzzleRendererComponent!;
            if (host.thirdPerson) r.Enabled = false;
            else if (r.Enabled)
            {
                if (muzzleFlashColor.A > 0f)
                {
                    muzzleFlashColor = muzzleFlashColor.WithAlpha(MathF.Max(muzzleFlashColor.A - muzzleFlashReduction * Clock.Delta, 0f));
                    r.OwnMaterial.BaseColour = muzzleFlashColor;
                }
                else r.Enabled = false;
            }
        }
        if (muzzleLightComponent && !host.thirdPerson && muzzleLightComponent!.Enabled)
        {
            var light = muzzleLightComponent;
            if (light.Intensity <= 0f) light.Enabled = false;
            else if (Clock.Time - shootStartTime > muzzleLightDelay)
                light.Intensity = MathF.Max(0f, light.Intensity - muzzleLightReduction * Clock.Delta);
        }
    }
}
