using System.Numerics;
using Korvane.Platform.Effects;
using Korvane.Platform.Rendering;
using Korvane.Platform;

namespace Korvane.Content.Showrooms;

/// <summary>
/// The gallery's effects corner: a small range booth with dark walls, so the lights show. A rifle
/// resting on a crate fires bursts at a swaying steel plate (tracers, muzzle flash, smoke and a
/// flickering muzzle light, sparks, bullet holes that ride on the plate and fade), now and then
/// at a dummy (blood) or short into the floor (dust); a barrel burns in the corner, a flashlight
/// beside the rifle throws its cone on the plate, and every few seconds a blast goes off by the
/// back wall. The lights reach only the booth and stay within the few the
/// renderer shades with.
/// </summary>
public static class GalleryEffectsBay
{
    public const string Name = "Effects Bay";

    private static readonly Colour PadColour = Colour.FromHex("#3A3B37");
    private static readonly Colour WallColour = Colour.FromHex("#24262B");
    private static readonly Vector3 PadSize = new(4.2f, 0.08f, 3.6f);
    private const float WallHeight = 2.8f;

    /// <summary>
    /// Builds the booth with the middle of its floor at <paramref name="centre"/>, its open front
    /// turned <paramref name="yaw"/> degrees toward the viewer; returns its root.
    /// </summary>
    public static SceneObject Build(Vector3 centre, float yaw)
    {
        var bay = new SceneObject(Name);
        bay.Placement.SetPositionAndRotation(centre, Rotations.FromEuler(0f, yaw, 0f));
        float top = PadSize.Y, halfX = PadSize.X / 2f, halfZ = PadSize.Z / 2f;
        // Places in the booth: x to the viewer's left, z toward the open front.
        Vector3 At(float x, float y, float z) => bay.Placement.TransformPoint(new Vector3(x, y, z));

        var pad = Block(bay, "Bay Floor", new Vector3(0f, top / 2f, 0f), PadSize, PadColour);
        var wall = new Material("Bay Wall", WallColour);
        Block(bay, "Bay Back Wall", new Vector3(0f, WallHeight / 2f, -halfZ - 0.1f), new Vector3(PadSize.X, WallHeight, 0.2f), wall);
        Block(bay, "Bay Side Wall", new Vector3(-halfX - 0.1f, WallHeight / 2f, -0.6f), new Vector3(0.2f, WallHeight, PadSize.Z - 1.2f), wall);

        // Along the back, left to right: the burning barrel, the dummy, the blast pit; the plate on
        // the right, the rifle low at the front left firing across.
        // No light over the fire: the renderer shades every lit pixel on the screen for each point
        // or spot light that is on, near it or not, so the booth keeps to the flashlight and the
        // brief muzzle and blast flashes.
        var (_, smoke) = EffectRecipes.BurningBarrel(At(1.45f, top, -1.25f), bay, lit: false);
        // Big soft puffs are paid for by every pixel they cover: a thinner column than the yard's.
        smoke.EmissionRate = 3.5f;
        smoke.SizeOverLifetime = LinearCurve.FromTo(0.6f, 1.8f);
        smoke.MaxParticles = 16;
        var dummy = EffectRecipes.Dummy(At(0.3f, top, -1.0f), yaw + 25f, bay);
        dummy.AddComponent<Sway>(s =>
        {
            s.Amplitude = new Vector3(0.3f, 0f, 0f);
            s.Speed = new Vector3(1.1f, 0f, 0f);
            s.YawAmplitude = 12f;
            s.YawSpeed = 0.8f;
        });
        var plate = EffectRecipes.SteelPlate(At(-1.5f, top, 0.3f), yaw - 130f, bay, height: 1.25f, size: 1f);
        plate.Parent!.AddComponent<Sway>(s =>
        {
            s.Amplitude = new Vector3(0.2f, 0f, 0.25f);
            s.Speed = new Vector3(0.9f, 0f, 0.7f);
            s.YawAmplitude = 18f;
            s.YawSpeed = 0.6f;
        });

        var gun = RifleOnCrate(bay, At(1.55f, top, 1.3f), aimAt: plate.Placement.Position);
        bay.AddComponent<RangeGun>(g =>
        {
            g.Gun = gun;
            g.Muzzle = gun.FindDescendant(WeaponModels.Muzzle) ?? gun;
            g.Plate = plate;
            g.Dummy = dummy;
            g.Ground = pad;
            g.GroundEvery = 7;
            g.Kick = Vector3.Zero;      // the rifle's own fire clip kicks it
            g.Hole = g.Hole with { HoldTime = 3f, FadeTime = 2.5f };
            // Seen from across the gallery: bigger puffs and streaks than in the hand.
            g.EffectScale = 2.5f;
            g.FlashRange = 4.5f;
            g.Streak = g.Streak with { Width = 0.06f, Length = 1.6f };
        }).BuildEmitters();

        var blast = new SceneObject("Blast", bay);
        blast.Placement.Position = At(-0.75f, top, -1.25f);
        blast.AddComponent<ExplosionBurst>(b =>
        {
            b.Ground = pad;
            b.FirstAt = 4f;
            b.Period = 5f;
            b.FlashRange = 6f;
        }).BuildEmitters();

        // Beside the rifle on its crate, lighting up the plate.
        Flashlight(bay, At(1.62f, top + 0.69f, 1.5f), aimAt: plate.Placement.Position);
        return bay;
    }

    /// <summary>A rifle resting on a crate, pointing at <paramref name="aimAt"/> across the booth; returns the rifle.</summary>
    private static SceneObject RifleOnCrate(SceneObject bay, Vector3 foot, Vector3 aimAt)
    {
        const float height = 0.6f;
        var crate = Block(bay, "Gun Crate", bay.Placement.InverseTransformPoint(foot) + new Vector3(0f, height / 2f, 0f),
            new Vector3(0.5f, height, 0.5f), Colour.FromHex("#7A5A36"));
        var rifle = WeaponModels.Build(WeaponKind.Rifle, "Bay Rifle", bay, hands: false);
        var at = foot + new Vector3(0f, height + 0.12f, 0f);
        rifle.Placement.SetPositionAndRotation(at, Rotations.LookRotation(aimAt - at));
        rifle.Placement.LocalScale = new Vector3(1.15f);
        crate.Placement.LocalEulerAngles = new Vector3(0f, 20f, 0f);
        return rifle;
    }

    /// <summary>A flashlight lying at <paramref name="at"/>, its spot light and faint beam falling on <paramref name="aimAt"/>.</summary>
    private static void Flashlight(SceneObject bay, Vector3 at, Vector3 aimAt)
    {
        const float spotAngle = 34f;
        var torch = new SceneObject("Flashlight", bay);
        torch.Placement.Position = at;
        torch.Placement.LookAt(aimAt);
        float reach = Vector3.Distance(torch.Placement.Position, aimAt);
        var shape = new MeshBuilder()
            .Add(LowPolyShapes.Cylinder, Matrix4x4.CreateScale(0.17f, 0.18f, 0.17f) * Matrix4x4.CreateRotationX(MathF.PI / 2f)
                * Matrix4x4.CreateTranslation(0f, 0f, -0.05f), Colour.FromHex("#2B2D31"))
            .Build("GalleryTorch");
        torch.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = shape;
            r.Material = ModelKit.Material;
        });
        var lens = new SceneObject("Lens", torch);
        lens.Placement.LocalPosition = new Vector3(0f, 0f, 0.135f);
        lens.Placement.LocalScale = new Vector3(0.15f, 0.01f, 0.15f);
        lens.Placement.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        lens.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = LowPolyShapes.Cylinder;
            r.Material = new Material("Lens", Colour.FromHex("#FFF3D6")) { Unlit = true, IgnoreFog = true };
        });
        torch.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Spot;
            l.Colour = Colour.FromHex("#FFF3D6");
            l.Intensity = 3f;
            l.Range = reach + 1f;
            l.SpotAngle = spotAngle;
        });

        // The cone the light fills, as a faint glow as far as the target: the point at the lens, opening forward.
        // It stops short of the target, so its end does not cut through it.
        float length = reach * 0.85f;
        float across = 2f * length * MathF.Tan(spotAngle * 0.5f * MathX.Deg2Rad);
        var beam = new SceneObject("Beam", torch);
        beam.Placement.LocalPosition = new Vector3(0f, 0f, 0.14f + length / 2f);
        beam.Placement.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        beam.Placement.LocalScale = new Vector3(across, length / 2f, across);
        beam.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = LowPolyShapes.Cone;
            r.Material = new Material("Beam", new Colour(1f, 0.95f, 0.8f, 0.09f)) { Unlit = true, Transparent = true, IgnoreFog = true };
        });
    }

    private static SceneObject Block(SceneObject bay, string name, Vector3 local, Vector3 size, Colour colour) =>
        Block(bay, name, local, size, new Material(name, colour));

    private static SceneObject Block(SceneObject bay, string name, Vector3 local, Vector3 size, Material material)
    {
        var o = new SceneObject(name, bay);
        o.Placement.LocalPosition = local;
        o.Placement.LocalScale = size;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PrimitiveMesh.Box;
            r.Material = material;
        });
        return o;
    }
}
