using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content.Showrooms;

/// <summary>
/// Scenes 140–149 for looking at the mission levels on their own: "level-1" … "level-5" put a free
/// camera at the player's start, "level-1-top" … "level-5-top" over the whole level with its roofs
/// left out. In the window: right mouse button held to look, W A S D to fly (Shift faster), Q / E
/// down and up, 1 the start view, 2 the overview, 3 the intro's flight along its paths, C roofs on
/// and off. The environment variable KORVANE_LEVEL_VIEW=fly:0.4 starts at that point of the flight,
/// KORVANE_LEVEL_VIEW=at:x,y,z,yaw,pitch at that place (for screenshots); =play stands the player's
/// rig at the start instead (=play:x,y,z,yaw at that spot, feet at y), =intro runs the mission's intro over the level. The build and bake times and the frame rate go to the log.
/// </summary>
public static class LevelLookScene
{
    public const int FirstNumber = 140;
    public const int TopNumberOffset = 5;

    public static void Register(SceneManager scenes)
    {
        for (int mission = 1; mission <= MissionLevels.Templates.Length; mission++)
        {
            int m = mission;
            scenes.Register(FirstNumber + m - 1, $"level-{m}", () => { Build(m, LevelLookCamera.View.Start); });
            scenes.Register(FirstNumber + TopNumberOffset + m - 1, $"level-{m}-top", () => { Build(m, LevelLookCamera.View.Top); });
        }
    }

    public static SceneObject? Build(int mission, LevelLookCamera.View view)
    {
        RenderSettings.Reset();
        string? mode = Environment.GetEnvironmentVariable("KORVANE_LEVEL_VIEW");
        if (mode == "play") return Play(mission);
        if (mode is not null && mode.StartsWith("play:", StringComparison.Ordinal)) return Play(mission, mode[5..]);
        if (mode == "intro")
        {
            Intro(mission);
            return null;
        }
        var clock = Stopwatch.StartNew();
        var level = MissionLevels.Templates[mission - 1].Instantiate();
        Log.Info($"Level look: mission {mission} ({level.Name}) objects built in {clock.Elapsed.TotalMilliseconds:0} ms.");

        var camera = new SceneObject("Look Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.05f;
            c.FarClip = 500f;
            c.ClearColour = RenderSettings.FogColour;
        });
        var look = camera.AddComponent<LevelLookCamera>(l =>
        {
            l.Level = level;
            l.Mission = mission;
            l.StartView = view;
        });
        string? asked = Environment.GetEnvironmentVariable("KORVANE_LEVEL_VIEW");
        if (asked is not null && asked.StartsWith("fly:", StringComparison.Ordinal) &&
            float.TryParse(asked.AsSpan(4), NumberStyles.Float, CultureInfo.InvariantCulture, out float at))
            look.FlightAt = Math.Clamp(at, 0f, 1f);
        if (asked is not null && asked.StartsWith("at:", StringComparison.Ordinal))
        {
            var parts = asked[3..].Split(',').Select(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : float.NaN).ToArray();
            if (parts.Length == 5 && parts.All(float.IsFinite)) look.Spot = (new Vector3(parts[0], parts[1], parts[2]), parts[3], parts[4]);
            else Log.Warn($"KORVANE_LEVEL_VIEW={asked}: expected at:x,y,z,yaw,pitch.");
        }
        return camera;
    }

    /// <summary>The level seen through the player's own cameras, gun in hand, standing at the start.</summary>
    private static SceneObject Play(int mission, string? at = null)
    {
        var level = MissionLevels.Templates[mission - 1].Instantiate();
        var player = PlayerRig.Build();
        var start = level.FindChild(LevelParts.PlayerPosition)!;
        player.Placement.Position = start.Placement.Position;
        float yaw = start.GetComponent<PlayerAngle>()!.PlayerLookRation.Y;
        // "play:x,y,z,yaw" stands the player's feet at that place instead (for screenshots of a spot).
        var parts = (at ?? "").Split(',').Select(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : float.NaN).ToArray();
        if (parts.Length == 4 && parts.All(float.IsFinite))
        {
            player.Placement.Position = new Vector3(parts[0], parts[1] + PlayerRig.CapsuleHeight * 0.5f + 0.05f, parts[2]);
            yaw = parts[3];
        }
        else if (at is not null) Log.Warn($"KORVANE_LEVEL_VIEW=play:{at}: expected play:x,y,z,yaw.");
        // The scene is still being built, so the look is reached through the rig rather than found by name.
        player.GetComponent<zenkplayer>()?.MouseLookComponent?.setrotation(yaw);
        var counter = new SceneObject("Frame counter");
        counter.AddComponent<LevelLookCamera>(l => { l.Level = level; l.Mission = mission; l.CountOnly = true; });
        return level;
    }

    /// <summary>
    /// The mission's intro over the real level: the briefing, the fly-through along the level's own
    /// paths, the set pieces and the skip, as the menu would start it (with a stand-in HUD).
    /// </summary>
    private static void Intro(int mission)
    {
        var data = MissionCatalogue.Create();
        PlayerPref.LevelNo = PlayerPref.MissionNo = mission;
        PlayerPref.MissionName = data.MissionName[mission - 1];
        PlayerPref.MissionTask = data.MissionTask[mission - 1];
        PlayerPref.TotalEnemy = data.TotalKillInMission[mission - 1];
        PlayerPref.IsComeFromMenu = true;
        PlayerPref.IsReplayGame = false;
        new SceneObject("AllMissionInfo").AddComponent<AllMissionInfo>(i => MissionCatalogue.Fill(i));
        PlayerRig.Build();
        var hud = UiStyle.Canvas("HUD", 10).Object;
        hud.SetActive(false);
        var manager = new SceneObject("GP_Manager");
        manager.AddComponent<GP_animation>();
        manager.AddComponent<LevelZombieInfo>(l =>
        {
            l.GOLevel = MissionLevels.Templates;
            l.menu = hud;
        });
        MissionIntroUi.Build(manager);
        new SceneObject("Frame counter").AddComponent<LevelLookCamera>(l => { l.Mission = mission; l.CountOnly = true; });
    }
}

/// <summary>The look scene's camera: fixed views of a level, the intro's flight and free flying.</summary>
public sealed class LevelLookCamera : Component
{
    public enum View { Start, Top, Flight }

    public SceneObject? Level;
    public int Mission;
    public View StartView = View.Start;
    /// <summary>A point of the flight (0..1) to hold still at; below 0 the flight plays when chosen.</summary>
    public float FlightAt = -1f;
    /// <summary>Only count frames for the log (the level is seen through other cameras).</summary>
    public bool CountOnly;
    /// <summary>A place to start at instead of the start view: position, yaw and pitch.</summary>
    public (Vector3 Position, float Yaw, float Pitch)? Spot;

    private const float FlightSeconds = 10f;
    private float yaw, pitch, flightTime, fogStart, fogEnd;
    private View view;
    private bool ceilings = true;
    private readonly bool[] wasDown = new bool[(int)Key.Count];
    private int frames;
    private double frameSeconds;

    protected override void OnStart()
    {
        if (CountOnly) return;
        // The level has put its atmosphere in place by now.
        var camera = GetComponent<Camera>();
        if (camera is not null) camera.ClearColour = RenderSettings.FogColour;
        var navigation = Level?.GetComponent<LevelNavigation>();
        var mesh = navigation?.Mesh;
        Log.Info($"Level look: mission {Mission} navigation bake {navigation?.BakeMilliseconds ?? 0:0} ms " +
            $"({mesh?.CellCount ?? 0} cells, {mesh?.IslandCount ?? 0} islands).");
        int renderers = 0, vertices = 0, triangles = 0;
        foreach (var r in Level?.GetComponentsInChildren<MeshRenderer>() ?? [])
        {
            if (r.Mesh is null) continue;
            renderers++;
            vertices += r.Mesh.VertexCount;
            triangles += r.Mesh.TriangleCount;
        }
        Log.Info($"Level look: mission {Mission} draws {renderers} meshes, {vertices} vertices, {triangles} triangles.");
        fogStart = RenderSettings.FogStart;
        fogEnd = RenderSettings.FogEnd;
        if (FlightAt >= 0f) Choose(View.Flight);
        else Choose(StartView);
        if (Spot is { } spot)
        {
            Placement.Position = spot.Position;
            (yaw, pitch) = (spot.Yaw, spot.Pitch);
            Apply();
        }
    }

    private void Choose(View next)
    {
        view = next;
        SetCeilings(next != View.Top);
        // From above the whole level is far off: thin the fog so the layout reads.
        RenderSettings.FogStart = next == View.Top ? fogStart * 2.5f : fogStart;
        RenderSettings.FogEnd = next == View.Top ? fogEnd * 2.5f : fogEnd;
        switch (next)
        {
            case View.Start:
                var start = Level?.FindChild(LevelParts.PlayerPosition);
                if (start is null) return;
                Placement.Position = start.Placement.Position + new Vector3(0f, 0.7f, 0f);
                yaw = start.GetComponent<PlayerAngle>()?.PlayerLookRation.Y ?? 0f;
                pitch = 4f;
                Apply();
                break;
            case View.Top:
                var (min, max) = LevelBounds();
                var centre = (min + max) / 2f;
                var extent = max - min;
                float reach = MathF.Max(extent.X, extent.Z);
                Placement.Position = centre + new Vector3(extent.X * 0.3f, reach * 0.62f, -reach * 0.72f);
                var dir = Vector3.Normalize(centre - Placement.Position);
                yaw = MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg;
                pitch = -MathF.Asin(dir.Y) * MathX.Rad2Deg;
                Apply();
                break;
            case View.Flight:
                flightTime = FlightAt >= 0f ? FlightAt * FlightSeconds : 0f;
                Fly();
                break;
        }
    }

    protected override void OnFrame()
    {
        CountFrame();
        if (CountOnly) return;
        var input = InputKit.State;
        if (Pressed(input, Key.D1)) Choose(View.Start);
        if (Pressed(input, Key.D2)) Choose(View.Top);
        if (Pressed(input, Key.D3)) { FlightAt = -1f; Choose(View.Flight); }
        if (Pressed(input, Key.C)) SetCeilings(!ceilings);
        for (int i = 0; i < wasDown.Length; i++) wasDown[i] = input.Keys[i];

        if (view == View.Flight)
        {
            if (FlightAt < 0f) flightTime = MathF.Min(flightTime + Clock.RealDelta, FlightSeconds);
            Fly();
            return;
        }
        if (input.IsDown(MouseButton.Right))
        {
            yaw += input.MouseDelta.X * 0.15f;
            pitch = Math.Clamp(pitch + input.MouseDelta.Y * 0.15f, -89f, 89f);
        }
        var move = Vector3.Zero;
        if (input.IsDown(Key.W)) move += Vector3.UnitZ;
        if (input.IsDown(Key.S)) move -= Vector3.UnitZ;
        if (input.IsDown(Key.D)) move += Vector3.UnitX;
        if (input.IsDown(Key.A)) move -= Vector3.UnitX;
        float speed = input.IsDown(Key.LeftShift) ? 24f : 7f;
        var rotation = Rotations.FromEuler(pitch, yaw, 0f);
        var step = Vector3.Transform(move, rotation);
        if (input.IsDown(Key.E)) step += Vector3.UnitY;
        if (input.IsDown(Key.Q)) step -= Vector3.UnitY;
        Placement.Position += step * speed * Clock.RealDelta;
        Apply();
    }

    private bool Pressed(InputState input, Key key) => input.IsDown(key) && !wasDown[(int)key];

    private void Apply() => Placement.Rotation = Rotations.FromEuler(pitch, yaw, 0f);

    /// <summary>Along the intro's paths by the same fraction of each, looking from one to the other.</summary>
    private void Fly()
    {
        var camera = Level?.FindChild(LevelParts.FlyingCamera + "/Camera")?.GetComponent<FlythroughCameraController>();
        if (camera is null || camera.movePath.Length < 2 || camera.lookPath.Length < 2) return;
        float t = flightTime / FlightSeconds;
        var from = PathPoint(camera.movePath, t);
        var to = PathPoint(camera.lookPath, t);
        Placement.Position = from;
        Placement.Rotation = Rotations.LookRotation(Vector3.Normalize(to - from));
    }

    /// <summary>A smooth curve through the nodes (Catmull–Rom), evenly by node.</summary>
    public static Vector3 PathPoint(Placement[] nodes, float t)
    {
        float span = Math.Clamp(t, 0f, 1f) * (nodes.Length - 1);
        int i = Math.Min((int)span, nodes.Length - 2);
        float u = span - i;
        var p0 = nodes[Math.Max(i - 1, 0)].Position;
        var p1 = nodes[i].Position;
        var p2 = nodes[i + 1].Position;
        var p3 = nodes[Math.Min(i + 2, nodes.Length - 1)].Position;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    private void SetCeilings(bool on)
    {
        ceilings = on;
        var visuals = Level?.FindChild("Visuals");
        if (visuals is null) return;
        foreach (var chunk in visuals.Children)
            if (chunk.Name.StartsWith(LevelBuilder.CeilingGroup, StringComparison.Ordinal)) chunk.SetActive(on);
    }

    private (Vector3 Min, Vector3 Max) LevelBounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var geometry = Level?.FindChild("Geometry");
        if (geometry is null) return (Vector3.Zero, Vector3.One);
        foreach (var o in geometry.Children)
        {
            var half = o.Placement.LossyScale / 2f;
            min = Vector3.Min(min, o.Placement.Position - half);
            max = Vector3.Max(max, o.Placement.Position + half);
        }
        return (min, max);
    }

    private void CountFrame()
    {
        // The first frames upload meshes and compile shaders; count from the tenth.
        if (Clock.FrameCount < 10) return;
        frames++;
        frameSeconds += Clock.RealDelta;
        if (frames < 60) return;
        double ms = frameSeconds / frames * 1000.0;
        Log.Info($"Level look: mission {Mission} {view}: {1000.0 / ms:0} fps ({ms:0.00} ms a frame over {frames} frames).");
        frames = 0;
        frameSeconds = 0;
    }
}
