using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Navigation;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Navigation;

/// <summary>Small levels for navigation tests: a floor and the one feature a test is about.</summary>
public static class Levels
{
    /// <summary>A level floor of the given size, its top at y = 0, centred on the origin.</summary>
    public static NavMeshBuildInput Floor(float width = 20f, float depth = 20f)
    {
        var input = new NavMeshBuildInput();
        input.AddBox(new Vector3(0f, -0.25f, 0f), new Vector3(width, 0.5f, depth));
        return input;
    }

    /// <summary>A floor split along x = 0 by a wall from z = -6 to z = 6 (the floor runs from -10 to 10).</summary>
    public static NavMeshBuildInput WallAcross()
    {
        var input = Floor();
        input.AddBox(new Vector3(0f, 1f, 0f), new Vector3(0.3f, 2f, 12f));
        return input;
    }

    /// <summary>
    /// Two rooms, z below and above 0, split by a thin wall along z = 0 with a 2 m door from x = 1
    /// to x = 3 (the floor runs from -10 to 10).
    /// </summary>
    public static NavMeshBuildInput TwoRoomsWithDoor()
    {
        var input = Floor();
        foreach (var wall in DoorWalls) input.AddBox(wall.Centre, wall.Size);
        return input;
    }

    public static readonly (Vector3 Centre, Vector3 Size)[] DoorWalls =
    {
        (new Vector3(-4.5f, 1f, 0f), new Vector3(11f, 2f, 0.3f)),
        (new Vector3(6.5f, 1f, 0f), new Vector3(7f, 2f, 0.3f)),
    };

    /// <summary>Whether the level segment from a to b passes through the footprint of a box.</summary>
    public static bool Crosses(Vector3 a, Vector3 b, Vector3 centre, Vector3 size)
    {
        float t0 = 0f, t1 = 1f, dx = b.X - a.X, dz = b.Z - a.Z;
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        return Clip(-dx, a.X - (centre.X - hx), ref t0, ref t1) && Clip(dx, centre.X + hx - a.X, ref t0, ref t1) &&
               Clip(-dz, a.Z - (centre.Z - hz), ref t0, ref t1) && Clip(dz, centre.Z + hz - a.Z, ref t0, ref t1) &&
               t1 - t0 > 1e-4f;
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-12f) return q > 0f;
        float r = q / p;
        if (p < 0f)
        {
            if (r > t1) return false;
            if (r > t0) t0 = r;
        }
        else
        {
            if (r < t0) return false;
            if (r < t1) t1 = r;
        }
        return true;
    }

    /// <summary>Two floors with a 4 m gap between them: x from -10 to -2 and from 2 to 10.</summary>
    public static NavMeshBuildInput TwoIslands()
    {
        var input = new NavMeshBuildInput();
        input.AddBox(new Vector3(-6f, -0.25f, 0f), new Vector3(8f, 0.5f, 10f));
        input.AddBox(new Vector3(6f, -0.25f, 0f), new Vector3(8f, 0.5f, 10f));
        return input;
    }

    public static NavigationMesh Bake(NavMeshBuildInput input) => NavMeshBaker.Build(input);
}

/// <summary>An engine with a navigation surface and helpers to place agents.</summary>
public abstract class NavTest : EngineTest
{
    protected NavSurface Surface = null!;

    protected NavigationMesh Use(NavMeshBuildInput input) => Use(NavMeshBaker.Build(input));

    protected NavigationMesh Use(NavigationMesh mesh)
    {
        Surface = new SceneObject("Level").AddComponent<NavSurface>(s => s.Mesh = mesh);
        return mesh;
    }

    protected NavigationSystem Nav => NavigationSystem.For(Engine);

    protected NavAgent Agent(Vector3 at, Action<NavAgent>? configure = null, string name = "Walker")
    {
        var o = new SceneObject(name);
        o.Placement.Position = at;
        return o.AddComponent<NavAgent>(a => configure?.Invoke(a));
    }

    /// <summary>Runs frames until the condition holds or the time runs out; returns whether it held.</summary>
    protected bool RunUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Engine.Frame(Dt);
        }
        return condition();
    }

    protected static float Level(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    protected static float Yaw(SceneObject o)
    {
        var f = o.Placement.Forward;
        return MathX.NormalizeAngle(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg);
    }
}
