using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// The weapon model darkens out of the sun: a few times a second a line from just below the eye
/// toward the sun tells whether the player stands in shade, and the model's materials ease toward
/// the shade colour or back to their own.
/// </summary>
public partial class WeaponBehavior
{
    public bool shadeWeapon, manualShadingMode, shaded;
    public Light? sunLightObj;
    public Vector3 litPos;
    /// <summary>A renderer left as it is (a sight's glowing dot, say).</summary>
    public MeshRenderer? ignoreMeshShading;
    public MeshRenderer[] meshRenderers = [];
    public List<Material> materialList = new();
    public float updateInterval = 0.25f, lastUpdate = -16f;
    public Colour shadeColor = new(0.55f, 0.55f, 0.6f);
    /// <summary>The tint on the model now. It starts lit: from black a weapon drawn in the shade would stay black.</summary>
    public Colour smoothedColor = Colour.White;

    /// <summary>How far toward a sun that only has a direction the shade line reaches, metres.</summary>
    public const float SunReach = 200f;

    /// <summary>Takes the shade colour and sun from the rack and gives each renderer of the model its own material to tint.</summary>
    private void LinkShading()
    {
        var rack = PlayerWeaponsComponent;
        if (rack is not null)
        {
            shadeColor = rack.shadeColor;
            sunLightObj ??= rack.sunLightObj;
        }
        materialList.Clear();
        if (!weaponMesh) return;
        meshRenderers = weaponMesh!.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var r in meshRenderers)
            if (r != ignoreMeshShading) materialList.Add(r.OwnMaterial);
    }

    /// <summary>Each frame: tests for shade every <see cref="updateInterval"/> and eases the model's tint.</summary>
    private void ShadeWeapon()
    {
        float now = Clock.Time, step = 5f * Clock.SmoothDelta;
        if (!shadeWeapon)
        {
            shaded = false;
            Tint(Colour.Lerp(smoothedColor, Colour.White, step));
            return;
        }
        if (now > lastUpdate + updateInterval)
        {
            sunLightObj ??= RenderSettings.Sun;
            if (sunLightObj && mainCamTransform is { } cam)
            {
                litPos = cam.Position - cam.Up * 0.25f;
                if (!manualShadingMode) shaded = Physics.Linecast(litPos, TowardSun(sunLightObj!), bulletMask, QueryTriggers.Ignore);
            }
            lastUpdate = now;
        }
        if (shaded)
        {
            if (smoothedColor.R > shadeColor.R) Tint(Colour.Lerp(smoothedColor, shadeColor, step));
        }
        else Tint(Colour.Lerp(smoothedColor, Colour.White, step));
    }

    /// <summary>The far end of the shade line: the light itself, or far back along a sun's rays.</summary>
    private Vector3 TowardSun(Light sun) =>
        sun.Kind == LightKind.Directional ? litPos - sun.Placement.Forward * SunReach : sun.Placement.Position;

    private void Tint(Colour colour)
    {
        smoothedColor = colour;
        var tint = colour.WithAlpha(1f);
        for (int i = 0; i < materialList.Count; i++) materialList[i].Tint = tint;
    }
}
