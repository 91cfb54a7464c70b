using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;

namespace Korvane.Content.Menu;

/// <summary>
/// The shop's 3D stand: every gun of the catalogue on a turning stand in front of the menu
/// camera, where the shop panel leaves the screen clear, each scaled to one display length and
/// hidden until the shop shows it. The same models are photographed once from the side for the
/// list's thumbnails.
/// </summary>
public static class ShopStage
{
    /// <summary>Where the stand sits in the camera's space: right of centre and a little up, 1.4 m ahead (see the shop's stage area).</summary>
    public static readonly Vector3 StandOffset = new(0.47f, 0.16f, 1.4f);
    /// <summary>Length every gun is shown at, barrel to stock, metres.</summary>
    public const float DisplayLength = 0.75f;
    /// <summary>A small gun is enlarged at most this much, so a pistol still looks smaller than a rifle.</summary>
    public const float MaxEnlargement = 1.7f;

    public static string ThumbnailName(int gun) => "menu.gun" + gun;

    /// <summary>
    /// Builds the stand under <paramref name="camera"/>, fills the shop's gun models and returns each
    /// gun's thumbnail sprite name. The stand's light follows the shop panel once
    /// <see cref="Follow"/> has been given it.
    /// </summary>
    public static string?[] Build(MenuParts m, SceneObject camera)
    {
        var stand = new SceneObject("ShopStand", camera);
        stand.Placement.LocalPosition = StandOffset;
        var turntable = new SceneObject("Turntable", stand);
        turntable.AddComponent<Turntable>();
        // The set behind the gun while the shop is open: a dark wall that hides the show, a disc to stand on, a warm light.
        var set = new SceneObject("StandSet", stand);
        var wall = MenuBackdrop.Box(set, "Wall", new Vector3(0f, 0f, 1.6f), new Vector3(9f, 6f, 0.05f), Colour.FromHex("#14171C"));
        var wallMaterial = wall.GetComponent<MeshRenderer>()!.Material!;
        wallMaterial.Unlit = true;
        wallMaterial.IgnoreFog = true;
        var disc = new SceneObject("Disc", set);
        disc.Placement.LocalPosition = new Vector3(0f, -0.2f, 0f);
        disc.Placement.LocalScale = new Vector3(0.7f, 0.02f, 0.7f);
        disc.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Cylinder; r.Material = new Material("Disc", Colour.FromHex("#2E343D")); });
        var light = new SceneObject("StandLight", set);
        light.Placement.LocalPosition = new Vector3(-0.5f, 0.6f, -0.6f);
        light.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Colour = new Colour(1f, 0.92f, 0.8f); l.Intensity = 1.6f; l.Range = 3f; });
        set.SetActive(false);
        stand.AddComponent<ShownWithPanel>(v => v.Target = set);

        int count = Weapons.GunTable.ShopGunCount;
        var guns = new SceneObject?[count];
        var thumbnails = new string?[count];
        for (int g = 0; g < count; g++)
        {
            var holder = new SceneObject("Gun" + g, turntable);
            var model = WeaponModels.Build(ShopCatalogue.ModelOf(g), Weapons.GunTable.Gun(g)!.DisplayName, holder, hands: false);
            Fit(model);
            thumbnails[g] = Photograph(g, holder);
            holder.SetActive(false);
            guns[g] = holder;
        }
        m.Manager.OBWeapon.Gun = guns;
        return thumbnails;
    }

    /// <summary>Scales a model to the display length and centres it on the stand's axis.</summary>
    /// <summary>Lights the stand while <paramref name="shop"/> is on screen.</summary>
    public static void Follow(SceneObject camera, SlidePanel shop)
    {
        var visibility = camera.FindChild("ShopStand")?.GetComponent<ShownWithPanel>();
        if (visibility is not null) visibility.Panel = shop;
    }

    private static void Fit(SceneObject model)
    {
        var toRoot = Matrix4x4.Invert(model.Placement.LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { } mesh) continue;
            var local = r.Placement.LocalToWorld * toRoot;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var p = Vector3.Transform(corner, local);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return;
        float length = MathF.Max(max.Z - min.Z, 0.05f);
        float scale = Math.Clamp(DisplayLength / length, 0.5f, MaxEnlargement);
        model.Placement.LocalScale = new Vector3(scale);
        model.Placement.LocalPosition = -(min + max) / 2f * scale;
    }

    private static string Photograph(int gun, SceneObject holder)
    {
        var rotation = holder.Placement.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var name = ThumbnailName(gun);
        Sprites.Register(MeshSnapshot.Paint(name, holder, ShopPanel.ThumbWidth, ShopPanel.ThumbHeight, -right, up));
        return name;
    }
}

/// <summary>Keeps its object active only while a panel is on screen (the stand's light goes with the shop).</summary>
public class ShownWithPanel : Component
{
    public SlidePanel? Panel;
    public SceneObject? Target;

    protected override void OnAfterFrame()
    {
        if (Target is null || !Panel) return;
        bool shown = Panel!.State is SlideState.SlidingIn or SlideState.Shown;
        if (Target.ActiveSelf != shown) Target.SetActive(shown);
    }
}
