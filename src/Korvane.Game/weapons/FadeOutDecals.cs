using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Effects;

namespace Korvane.Game;

/// <summary>
/// The visible half of a pooled bullet mark (the pooled root is its parent, the holder). Placed
/// on a hit, the holder rides with the struck object, so the mark moves with it and is not
/// stretched by its scale; the mark shows for <see cref="markDuration"/>, fades over a second and
/// goes back to the pool <see cref="markDuration"/> later. An object about to be destroyed hands
/// its marks back first.
/// </summary>
public class FadeOutDecals : Component, IAttachedToHost
{
    /// <summary>Seconds a mark takes to fade once its time is up.</summary>
    public const float FadeSeconds = 1f;
    /// <summary>Side of a mark, metres, when the template gives none.</summary>
    public const float DefaultSize = 0.12f;

    public float startTime;
    public int markDuration = 10;
    public Colour tempColor = MarkStyle.BulletHole.Colour;
    public SceneObject? parentObj;
    public Placement? parentObjTransform, myTransform;
    /// <summary>How the mark looks (scene value).</summary>
    public MarkStyle style = MarkStyle.BulletHole;
    public Mark? RendererComponent;

    private Vector3 templateScale = Vector3.One;

    protected override void OnWake()
    {
        myTransform = Placement;
        RendererComponent = GetComponent<Mark>();
        parentObj = Object.Parent;
        parentObjTransform = parentObj?.Placement;
        templateScale = Placement.LocalScale;
    }

    /// <summary>Starts the mark's time again, fully shown.</summary>
    public void InitializeDecal()
    {
        startTime = Clock.Time + markDuration;
        tempColor = style.Colour.WithAlpha(1f);
        // Drawn until it goes back to the pool; the fading is this component's own (below).
        if (RendererComponent)
            MarkSystem.For(Object.Engine).Show(RendererComponent!, style with { HoldTime = 2f * markDuration + FadeSeconds, FadeTime = 0f });
        ApplyColour();
    }

    /// <summary>The mark shows <see cref="tempColor"/>: its alpha scales the mark's own opacity.</summary>
    private void ApplyColour()
    {
        if (RendererComponent) RendererComponent!.SetColour(style.Colour.WithAlpha(style.Colour.A * tempColor.A));
    }

    /// <summary>Lays the mark at <paramref name="point"/> across <paramref name="normal"/> on <paramref name="hitObject"/>.</summary>
    public void Place(SceneObject hitObject, Vector3 point, Vector3 normal, bool melee)
    {
        var holder = parentObj;
        if (holder is null || !holder) return;
        InitializeDecal();
        var d = Object;
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        d.SetParent(null, keepWorld: true);
        d.Placement.Position = point + n * WeaponEffects.MarkLift;
        d.Placement.Rotation = Rotations.FromToRotation(Vector3.UnitY, n);
        var s0 = templateScale;

        holder.SetParent(hitObject, keepWorld: false);
        var hp = hitObject.Placement;
        holder.Placement.LocalPosition = hp.InverseTransformPoint(point);
        holder.Placement.LocalScale = Vector3.One;
        holder.Placement.Rotation = hp.Rotation;
        // A mark on a scaled object is not stretched with it.
        var h = hp.LocalScale;
        if (h != Vector3.One || hitObject.Parent is null) holder.Placement.LocalScale = Reciprocal(h);
        else if (hitObject.Parent.Placement.LocalScale is var ps && ps != Vector3.One) holder.Placement.LocalScale = Reciprocal(ps);

        d.SetParent(holder, keepWorld: true);
        d.Placement.LocalScale = s0;
        if (!melee)
        {
            float r = Rng.Range(-0.25f, 0.25f) * s0.X;
            d.Placement.LocalScale = s0 + new Vector3(r, 0f, r);
        }
        int spin = melee ? Rng.Range(-70, 70) : Rng.Range(-50, 50);
        d.Placement.Rotation = Rotations.AngleAxis(spin, n) * d.Placement.Rotation;
    }

    private static Vector3 Reciprocal(Vector3 v) =>
        new(MathF.Abs(v.X) > 1e-6f ? 1f / v.X : 1f, MathF.Abs(v.Y) > 1e-6f ? 1f / v.Y : 1f, MathF.Abs(v.Z) > 1e-6f ? 1f / v.Z : 1f);

    protected override void OnFrame()
    {
        float now = Clock.Time;
        if (now > startTime)
        {
            tempColor = tempColor.WithAlpha(MathF.Max(0f, tempColor.A - Clock.Delta / FadeSeconds));
            ApplyColour();
        }
        if (now > startTime + markDuration) ReleaseFromHost();
    }

    /// <summary>Back to the pool, off whatever it was stuck to.</summary>
    public void ReleaseFromHost()
    {
        var holder = parentObj;
        if (holder is null || !holder) return;
        var pool = ZenkObjectPool.instance;
        holder.SetParent(pool ? pool!.Object : null, keepWorld: true);
        holder.SetActive(false);
    }
}
