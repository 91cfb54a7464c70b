using System.Numerics;
using Korvane.Platform.Physics;
using Korvane.Platform.Storage;
using Korvane.Platform.UI;

namespace Korvane.Platform.Services;

/// <summary>
/// The corner map: a square of the level around the player, turned so the player's heading points
/// up, with the outlines of the level's fixed boxes and the <see cref="MinimapMarker"/>s. A widget:
/// place it in a canvas with a <see cref="RectLayout"/> (see <see cref="Build"/>). It is drawn in the
/// interface pass, so it shows where everything is at the end of the frame.
/// The view is that of a camera looking straight down from <see cref="CameraHeight"/> metres with a
/// 60° field of view; the height is kept in the store under "MinimapCameraHeight".
/// </summary>
public sealed class Minimap : Widget
{
    public const string HeightKey = "MinimapCameraHeight";
    public const float MinHeight = 10f, MaxHeight = 200f;
    private const float HalfFovTan = 0.57735026f; // tan 30°
    private const float RescanSeconds = 2f;

    private readonly List<MinimapMarker> markers = new();
    private readonly List<Outline> outlines = new();
    private float cameraHeight = 40f;
    private float nextScan = float.NegativeInfinity;

    public Minimap() => CatchesPointer = false;

    /// <summary>Height used when the store has none.</summary>
    public float ConfiguredHeight = 40f;

    /// <summary>Whose position is the centre of the map; none follows the main camera.</summary>
    public Placement? Follow;

    /// <summary>Whose yaw turns the map (the look object); none takes <see cref="Follow"/>'s.</summary>
    public Placement? Heading;

    /// <summary>Layers whose fixed box colliders are drawn as the level's outline.</summary>
    public int LevelLayers = 1;

    public Colour Background = new(0.06f, 0.07f, 0.08f, 0.78f);
    public Colour Frame = new(0.93f, 0.9f, 0.84f, 0.9f);
    public Colour LevelColour = new(0.55f, 0.58f, 0.62f, 0.9f);
    public Colour PlayerColour = new(0.93f, 0.9f, 0.84f);

    /// <summary>Height of the looking-down camera; the map shows that height × tan 30° metres each way.</summary>
    public float CameraHeight
    {
        get => cameraHeight;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warn($"{this}: minimap height {value} is not a number; kept {cameraHeight}.");
                return;
            }
            cameraHeight = Math.Clamp(value, MinHeight, MaxHeight);
            Prefs.SetFloat(HeightKey, cameraHeight);
        }
    }

    /// <summary>Metres from the map's centre to its edge.</summary>
    public float Range => cameraHeight * HalfFovTan;

    /// <summary>Markers drawn in the last interface pass (pinned ones included).</summary>
    public int MarkersDrawn { get; private set; }

    /// <summary>Level outlines known (rescanned every two seconds).</summary>
    public int OutlineCount => outlines.Count;

    protected override void OnWake()
    {
        float stored = Prefs.GetFloat(HeightKey, ConfiguredHeight);
        cameraHeight = float.IsFinite(stored) ? Math.Clamp(stored, MinHeight, MaxHeight) : ConfiguredHeight;
    }

    /// <summary>
    /// A corner map of <paramref name="size"/> reference units in the top-right corner of a canvas
    /// object, <paramref name="margin"/> units from its edges.
    /// </summary>
    public static Minimap Build(SceneObject canvas, float size = 220f, float margin = 24f, Action<Minimap>? configure = null)
    {
        var o = new SceneObject("Minimap", canvas);
        o.AddComponent<RectLayout>().Place(new Vector2(1f, 0f), new Vector2(-margin, margin), new Vector2(size, size));
        return o.AddComponent<Minimap>(m => configure?.Invoke(m));
    }

    /// <summary>
    /// Where a world point falls on the map, in units of the map's half-width: (0, 0) the centre,
    /// x right, y up (the heading), ±1 the edges.
    /// </summary>
    public Vector2 MapPoint(Vector3 world)
    {
        var (centre, yaw) = View();
        return ToMap(world, centre, yaw);
    }

    private Vector2 ToMap(Vector3 world, Vector3 centre, float yaw)
    {
        var (sin, cos) = MathF.SinCos(yaw);
        float dx = world.X - centre.X, dz = world.Z - centre.Z;
        // The heading (sin, cos) in x-z points up; right of it is (cos, -sin).
        float right = dx * cos - dz * sin;
        float ahead = dx * sin + dz * cos;
        float range = Range;
        return new Vector2(right / range, ahead / range);
    }

    private (Vector3 Centre, float Yaw) View()
    {
        var follow = Follow is not null && Follow.Object ? Follow : Rendering.Camera.Main?.Placement;
        var heading = Heading is not null && Heading.Object ? Heading : follow;
        var centre = follow?.Position ?? Vector3.Zero;
        float yaw = 0f;
        if (heading is not null)
        {
            var f = heading.Forward;
            if (f.X * f.X + f.Z * f.Z > 1e-8f) yaw = MathF.Atan2(f.X, f.Z);
        }
        return (centre, yaw);
    }

    protected override void OnDraw(DrawList list, RectF rect, float scale)
    {
        if (rect.Width <= 2f || rect.Height <= 2f) return;
        if (Clock.RealTime >= nextScan)
        {
            nextScan = Clock.RealTime + RescanSeconds;
            ScanLevel();
        }
        var (centre, yaw) = View();
        var mid = rect.Centre;
        float half = MathF.Min(rect.Width, rect.Height) * 0.5f;

        list.Rect(rect, Background, 6f * scale);
        foreach (var outline in outlines) DrawOutline(list, outline, centre, yaw, mid, half, scale);

        MinimapMarker.CollectLive(markers);
        int drawn = 0;
        foreach (var m in markers)
        {
            if (!m.IsShown) continue;
            var p = ToMap(m.Placement.Position, centre, yaw);
            float outside = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
            float iconHalf = m.Size * 0.5f * scale / half;
            float edge = 1f - iconHalf;
            if (outside > edge)
            {
                if (!m.PinToEdge) continue;
                p *= edge / outside;
            }
            DrawIcon(list, m.Shape, mid + new Vector2(p.X, -p.Y) * half, m.Size * scale, m.Colour);
            drawn++;
        }
        MarkersDrawn = drawn;

        DrawPlayer(list, mid, 9f * scale, scale);
        DrawFrame(list, rect, MathF.Max(1f, 2f * scale));
    }

    private static void DrawIcon(DrawList list, MarkerShape shape, Vector2 at, float size, Colour colour)
    {
        float r = size * 0.5f;
        switch (shape)
        {
            case MarkerShape.Square:
                list.Rect(new RectF(at.X - r, at.Y - r, size, size), colour);
                break;
            case MarkerShape.Diamond:
                // Stacked bars narrowing towards the points.
                const int bars = 5;
                float step = size / (bars * 2 - 1);
                for (int i = -(bars - 1); i <= bars - 1; i++)
                {
                    float w = size * (1f - MathF.Abs(i) / (float)bars);
                    list.Rect(new RectF(at.X - w * 0.5f, at.Y + i * step - step * 0.5f, w, step + 0.5f), colour);
                }
                break;
            default:
                list.Rect(new RectF(at.X - r, at.Y - r, size, size), colour, r);
                break;
        }
    }

    /// <summary>The player as a filled arrowhead pointing up (the heading), at the map's centre.</summary>
    private void DrawPlayer(DrawList list, Vector2 mid, float size, float scale)
    {
        // Bars from the tip down, widening to the base; the last few narrow again for the notch.
        const int bars = 9;
        float height = size * 1.8f, step = height / bars, top = mid.Y - size;
        for (int i = 0; i < bars; i++)
        {
            float f = (i + 0.5f) / bars;
            float width = size * 1.4f * f;
            float y = top + i * step;
            if (i >= bars - 2)
            {
                // The notch: two wings either side of a gap in the middle.
                float gap = width * 0.45f * (i - (bars - 3)) / 2f;
                float wing = (width - gap) * 0.5f;
                list.Rect(new RectF(mid.X - width * 0.5f, y, wing, step + 0.5f), PlayerColour);
                list.Rect(new RectF(mid.X + gap * 0.5f, y, wing, step + 0.5f), PlayerColour);
                continue;
            }
            list.Rect(new RectF(mid.X - width * 0.5f, y, width, step + 0.5f), PlayerColour);
        }
    }

    private void DrawFrame(DrawList list, RectF r, float thick)
    {
        list.Line(new Vector2(r.X, r.Y), new Vector2(r.Right, r.Y), thick, Frame);
        list.Line(new Vector2(r.Right, r.Y), new Vector2(r.Right, r.Bottom), thick, Frame);
        list.Line(new Vector2(r.Right, r.Bottom), new Vector2(r.X, r.Bottom), thick, Frame);
        list.Line(new Vector2(r.X, r.Bottom), new Vector2(r.X, r.Y), thick, Frame);
    }

    // ----- the level's outline -----

    /// <summary>The footprint of a fixed box: four corners in world x-z.</summary>
    private readonly record struct Outline(Vector3 A, Vector3 B, Vector3 C, Vector3 D);

    private void ScanLevel()
    {
        outlines.Clear();
        var engine = Engine.Current;
        if (engine is null) return;
        var state = (this, LevelLayers);
        engine.Objects.ForEach(ref state, static (ref (Minimap Map, int Layers) s, SceneObject o) =>
        {
            if (!o.ActiveInHierarchy || (s.Layers & (1 << o.Layer)) == 0) return;
            var box = o.GetComponent<BoxCollider>();
            if (box is null || !box.IsActiveAndEnabled || box.IsTrigger || box.AttachedBody is { IsKinematic: false }) return;
            var world = o.Placement.LocalToWorld;
            var h = box.Size * 0.5f;
            var c = box.Center;
            s.Map.outlines.Add(new Outline(
                Vector3.Transform(c + new Vector3(-h.X, 0f, -h.Z), world),
                Vector3.Transform(c + new Vector3(h.X, 0f, -h.Z), world),
                Vector3.Transform(c + new Vector3(h.X, 0f, h.Z), world),
                Vector3.Transform(c + new Vector3(-h.X, 0f, h.Z), world)));
        });
    }

    private void DrawOutline(DrawList list, in Outline o, Vector3 centre, float yaw, Vector2 mid, float half, float scale)
    {
        float thick = MathF.Max(1f, 1.5f * scale);
        var a = ToMap(o.A, centre, yaw);
        var b = ToMap(o.B, centre, yaw);
        var c = ToMap(o.C, centre, yaw);
        var d = ToMap(o.D, centre, yaw);
        Edge(list, a, b, mid, half, thick);
        Edge(list, b, c, mid, half, thick);
        Edge(list, c, d, mid, half, thick);
        Edge(list, d, a, mid, half, thick);
    }

    private void Edge(DrawList list, Vector2 from, Vector2 to, Vector2 mid, float half, float thick)
    {
        if (!ClipToSquare(ref from, ref to)) return;
        list.Line(mid + new Vector2(from.X, -from.Y) * half, mid + new Vector2(to.X, -to.Y) * half, thick, LevelColour);
    }

    /// <summary>Cuts a segment to the square −1..1 on both axes (Liang–Barsky); false when nothing is left.</summary>
    internal static bool ClipToSquare(ref Vector2 a, ref Vector2 b)
    {
        if (!SegmentClip.ToRectangle(a, b, new Vector2(-1f), new Vector2(1f), out float t0, out float t1)) return false;
        var start = a;
        var d = b - a;
        a = start + d * t0;
        b = start + d * t1;
        return t1 > t0;
    }
}
