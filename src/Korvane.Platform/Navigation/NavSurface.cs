namespace Korvane.Platform.Navigation;

/// <summary>
/// Holds the baked navigation mesh of a level. Put one on an object of the level's scene: while it
/// is enabled its mesh is the one agents walk on, and it goes with its scene. When several are
/// enabled, the one enabled last wins.
/// </summary>
public sealed class NavSurface : Component
{
    private NavigationMesh? mesh;
    private NavigationSystem? system;

    public NavigationMesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value)) return;
            mesh = value;
            system?.SurfaceChanged();
        }
    }

    /// <summary>Bakes the given geometry into this surface's mesh.</summary>
    public NavigationMesh Bake(NavMeshBuildInput input)
    {
        var baked = NavMeshBaker.Build(input);
        Mesh = baked;
        return baked;
    }

    protected override void OnEnabled()
    {
        system = NavigationSystem.For(Object.Engine);
        system.Add(this);
    }

    protected override void OnDisabled()
    {
        system?.Remove(this);
        system = null;
    }

    protected override void OnDestroyed()
    {
        system?.Remove(this);
        system = null;
    }
}
