using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Runs the navigation of one engine: the mesh of the enabled <see cref="NavSurface"/>, carving by
/// <see cref="NavObstacle"/>s, path requests (at most <see cref="MaxPathsPerFrame"/> a frame, oldest
/// first) and the steering of every <see cref="NavAgent"/>.
/// </summary>
/// <remarks>
/// It runs as an engine hook in <see cref="FramePhase.Animation"/>, right after named calls: the
/// game's frame handlers, routines and named calls of a frame set destinations first, agents then
/// move, and after-frame handlers see where they went. Animation players hooked after this system
/// (the usual case, as it is created by the first navigation component) see this frame's velocities.
/// Each frame: obstacles carve or give back cells; queued paths are computed; each agent follows its
/// corners (accelerating, braking to stop on its destination) and turns aside from neighbours ahead;
/// agents that overlap are pushed apart. Neighbours are found through a spatial hash, so that work
/// grows with the number of close neighbours rather than the square of the crowd. Every move slides
/// along the walkable surface and takes its height; placements are written last.
/// </remarks>
public sealed class NavigationSystem
{
    private static readonly ConditionalWeakTable<Engine, NavigationSystem> Systems = new();

    private readonly List<NavAgent> agents = new();
    private readonly List<NavObstacle> obstacles = new();
    private readonly List<NavSurface> surfaces = new();
    private readonly Queue<NavAgent> requests = new();
    private readonly List<NavObstacle.Footprint> pushers = new();
    private NavigationMesh? mesh;
    private long frame;
    private int maxPathsPerFrame = 8;
    private float repathDistance = 0.25f;

    // Per-frame scratch for separation, grown to the agent count and then reused.
    private NavAgent[] slotAgent = new NavAgent[64];
    private Body[] bodies = new Body[64];

    private float bucketSize = 1f;
    private int tableMask = 15;
    private int[] bucketOf = new int[64];
    private int[] tableStart = new int[129], tableItems = new int[64];
    private Vector2[] push = new Vector2[64];
    private Vector2[] avoid = new Vector2[64];
    private int[] pairK = new int[256], pairJ = new int[256];
    private bool[] arriveNow = new bool[64];

    private NavigationSystem(Engine engine) => engine.Hook(FramePhase.Animation, Step);

    /// <summary>The navigation system of an engine, made (and hooked into its frame) on first use.</summary>
    public static NavigationSystem For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Systems.GetValue(engine, static e => new NavigationSystem(e));
    }

    /// <summary>The system of the running engine, or none without one.</summary>
    public static NavigationSystem? Current => Engine.Current is { } e ? For(e) : null;

    /// <summary>The mesh agents walk on now: that of the last enabled surface that has one.</summary>
    public NavigationMesh? Mesh => mesh;

    /// <summary>Most paths computed in one frame; later requests wait (their agents report a pending path).</summary>
    public int MaxPathsPerFrame
    {
        get => maxPathsPerFrame;
        set
        {
            if (value >= 1) maxPathsPerFrame = value;
            else Log.Warn($"Navigation: at least one path a frame is needed; keeping {maxPathsPerFrame}.");
        }
    }

    /// <summary>A destination that moves less than this from where the path was planned to keeps the path.</summary>
    public float RepathDistance
    {
        get => repathDistance;
        set
        {
            if (float.IsFinite(value) && value >= 0f) repathDistance = value;
            else Log.Warn($"Navigation: re-plan distance {value} must be finite and not negative; keeping {repathDistance}.");
        }
    }

    public IReadOnlyList<NavAgent> Agents => agents;

    public IReadOnlyList<NavObstacle> Obstacles => obstacles;

    /// <summary>Agents waiting for a path.</summary>
    public int PendingPathCount
    {
        get
        {
            int n = 0;
            foreach (var a in agents) if (a.Pending) n++;
            return n;
        }
    }

    /// <summary>Paths computed since the system started, ways round to a lost corner included (a diagnostic for re-planning).</summary>
    public long PathsComputed { get; private set; }

    // ----- registration -----

    internal void Add(NavAgent agent)
    {
        if (agent.System == this && agent.Index >= 0) return;
        agent.System = this;
        agent.Index = agents.Count;
        agents.Add(agent);
        agent.BoundMesh = null;
        agent.Cell = -1;
        agent.LevelVelocity = agent.LevelDesired = Vector2.Zero;
    }

    internal void Remove(NavAgent agent)
    {
        int i = agent.Index;
        if (agent.System != this || i < 0 || i >= agents.Count || agents[i] != agent) return;
        int last = agents.Count - 1;
        agents[i] = agents[last];
        agents[i].Index = i;
        agents.RemoveAt(last);
        agent.Index = -1;
        agent.ResetPath();
        agent.Cell = -1;
        agent.BoundMesh = null;
    }

    internal void Add(NavObstacle obstacle)
    {
        if (obstacle.System == this) return;
        obstacle.System = this;
        obstacle.Watched = false;
        obstacles.Add(obstacle);
    }

    internal void Remove(NavObstacle obstacle)
    {
        if (obstacle.System != this) return;
        Uncarve(obstacle);
        obstacles.Remove(obstacle);
        obstacle.System = null;
    }

    internal void Add(NavSurface surface)
    {
        surfaces.Remove(surface);
        surfaces.Add(surface);
        SurfaceChanged();
    }

    internal void Remove(NavSurface surface)
    {
        if (surfaces.Remove(surface)) SurfaceChanged();
    }

    internal void SurfaceChanged()
    {
        NavigationMesh? next = null;
        for (int i = surfaces.Count - 1; i >= 0 && next is null; i--) next = surfaces[i].Mesh;
        if (ReferenceEquals(next, mesh)) return;
        foreach (var o in obstacles) Uncarve(o);
        mesh = next;
        foreach (var a in agents)
        {
            // Cells and paths belong to the old mesh.
            a.Cell = -1;
            a.BoundMesh = null;
            a.CurrentPath.Clear();
            a.LengthAfter.Clear();
            a.Arrived = false;
            a.LevelVelocity = a.LevelDesired = Vector2.Zero;
            if (a.HasDestination) Request(a);
        }
    }

    // ----- agent requests -----

    /// <summary>Ties the agent to a cell of the current mesh near where its object stands.</summary>
    internal bool Bind(NavAgent a)
    {
        var m = mesh;
        if (m is null)
        {
            a.Cell = -1;
            a.BoundMesh = null;
            return false;
        }
        if (a.BoundMesh == m && a.Cell >= 0) return true;
        return BindAt(a, FeetOf(a));
    }

    private static Vector3 FeetOf(NavAgent a) => a.Placement.Position - new Vector3(0f, a.BaseOffset, 0f);

    private bool BindAt(NavAgent a, Vector3 feet)
    {
        var m = mesh!;
        if (!m.Sample(feet, a.MeshSearchDistance, allowCarved: true, out var hit))
        {
            a.Cell = -1;
            a.BoundMesh = null;
            return false;
        }
        a.BoundMesh = m;
        a.Cell = hit.Cell;
        a.Position = hit.Position;
        a.LastWritten = a.Placement.Position;
        a.WarnedOffMesh = false;
        return true;
    }

    internal bool WarpTo(NavAgent a, Vector3 position)
    {
        if (mesh is null || !BindAt(a, position)) return false;
        a.ResetPath();
        a.LevelVelocity = a.LevelDesired = Vector2.Zero;
        if (a.UpdatePosition) WritePosition(a);
        return true;
    }

    internal void DestinationChanged(NavAgent a)
    {
        if (a.Pending)
        {
            a.DetourOnly = false; // the queued request reads the newest destination when it runs
            return;
        }
        if (a.CurrentPath.CornerCount > 0 &&
            Vector3.Distance(a.RequestedDestination, a.PlannedDestination) <= repathDistance)
        {
            MoveEnd(a);
            return;
        }
        Request(a);
    }

    private void Request(NavAgent a)
    {
        a.Pending = true;
        a.DetourOnly = false;
        if (a.Queued) return;
        a.Queued = true;
        requests.Enqueue(a);
    }

    /// <summary>Asks for a way back to the path's next corner only, unless a whole new path is already due.</summary>
    private void RequestDetour(NavAgent a)
    {
        if (a.Pending) return;
        Request(a);
        a.DetourOnly = true;
    }

    /// <summary>A small move of the destination shifts the path's end when the last leg still sees it.</summary>
    private void MoveEnd(NavAgent a)
    {
        var path = a.CurrentPath;
        var m = mesh;
        int n = path.CornerCount;
        if (m is null || a.BoundMesh != m || n < 2 || path.Status != NavPathStatus.Complete) return;
        if (!m.Sample(a.RequestedDestination, m.SearchDistance, allowCarved: false, out var hit)) return;
        int from = n - 2;
        if (!m.LineOfSight(path.Cells[from], path.GetCorner(from), hit.Cell, hit.Position, allowCarved: false)) return;
        path.SetCorner(n - 1, hit.Position, hit.Cell);
        FillLengths(a);
    }

    private void ComputePath(NavAgent a)
    {
        a.Pending = false;
        if (!Bind(a))
        {
            a.CurrentPath.Clear();
            a.LengthAfter.Clear();
            return;
        }
        var m = mesh!;
        PathsComputed++;
        bool detour = a.DetourOnly;
        a.DetourOnly = false;
        a.HiddenCorner = -1;
        if (detour && a.CornerIndex > 0 && a.CornerIndex < a.CurrentPath.CornerCount &&
            m.Search.Detour(a.Cell, a.Position, a.CornerIndex, a.CurrentPath))
        {
            a.CornerIndex = 1;
            FillLengths(a);
            return;
        }
        m.Search.FindPath(a.Cell, a.Position, a.RequestedDestination, m.SearchDistance, a.CurrentPath);
        a.PlannedDestination = a.RequestedDestination;
        a.CornerIndex = a.CurrentPath.CornerCount > 1 ? 1 : 0;
        a.Arrived = false;
        FillLengths(a);
    }

    private static void FillLengths(NavAgent a)
    {
        var path = a.CurrentPath;
        var lengths = a.LengthAfter;
        lengths.Clear();
        int n = path.CornerCount;
        for (int i = 0; i < n; i++) lengths.Add(0f);
        for (int i = n - 2; i >= 0; i--) lengths[i] = lengths[i + 1] + Vector3.Distance(path.GetCorner(i), path.GetCorner(i + 1));
    }

    // ----- the frame -----

    private void Step()
    {
        frame++;
        var m = mesh;
        if (m is null) return;
        UpdateObstacles(m);

        int budget = maxPathsPerFrame;
        while (budget > 0 && requests.Count > 0)
        {
            var a = requests.Dequeue();
            a.Queued = false;
            if (!a.Pending || a.System != this || a.Index < 0) continue;
            ComputePath(a);
            budget--;
        }

        float dt = Clock.Delta;
        if (dt <= 0f) return;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            try { Follow(a, m); }
            catch (Exception e) { Fail(a, e); i--; }
        }
        int count = BuildNeighbourHash(m);
        int pairs = FindPairs(count);
        for (int k = 0; k < count; k++)
        {
            var a = slotAgent[k];
            if (a.Index < 0) continue;
            try { Steer(k, a, m, dt); }
            catch (Exception e) { Fail(a, e); }
        }
        Separate(m, count, pairs);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.Cell < 0 || a.BoundMesh != m) continue;
            try { Write(a, dt); }
            catch (Exception e) { Fail(a, e); i--; }
        }
    }

    private static void Fail(NavAgent a, Exception e)
    {
        Log.Error($"'{a.Name}': navigation agent failed and is disabled: {e}");
        a.Enabled = false; // takes it off the list
    }

    /// <summary>
    /// Binds the agent to the mesh when needed, moves on along its corners and works out the
    /// velocity it wants: toward the next corner at its speed, braking to stop on its destination.
    /// </summary>
    private void Follow(NavAgent a, NavigationMesh m)
    {
        if (a.Cell >= 0 && a.BoundMesh == m && a.UpdatePosition && (a.Object.Parent is not null || a.Placement.Version != a.WrittenVersion))
        {
            // Someone else moved the object: carry on from where it is now (on a new path if it went far).
            var placed = a.Placement.Position;
            float movedSq = (placed - a.LastWritten).LengthSquared();
            if (movedSq > 1e-6f)
            {
                if (!BindAt(a, FeetOf(a))) return;
                if (movedSq > 0.25f && a.HasDestination && !a.Pending) Request(a);
            }
        }
        if (a.Cell < 0 || a.BoundMesh != m)
        {
            // Agents off the mesh look again now and then, not every frame.
            if ((frame + a.Index) % 10 != 0 || !Bind(a))
            {
                a.LevelVelocity = a.LevelDesired = Vector2.Zero;
                return;
            }
        }

        var path = a.CurrentPath;
        int count = path.CornerCount;
        var desired = Vector2.Zero;
        if (count > 0)
        {
            var pos = a.Position;
            int i = a.CornerIndex;
            while (i < count - 1)
            {
                var c = path.GetCorner(i);
                float dx = c.X - pos.X, dz = c.Z - pos.Z;
                if (dx * dx + dz * dz <= 0.01f) { i++; continue; }
                // Gone past it (pushed or swung wide): the next corner is the aim.
                if (i > 0)
                {
                    var prev = path.GetCorner(i - 1);
                    if ((pos.X - c.X) * (c.X - prev.X) + (pos.Z - c.Z) * (c.Z - prev.Z) > 0f) { i++; continue; }
                }
                break;
            }
            a.CornerIndex = i;
            var corner = path.GetCorner(i);
            float remaining = Vector3.Distance(pos, corner) + a.LengthAfter[i];

            if (!a.Arrived && i == count - 1 && remaining <= a.StoppingDistance + 0.02f)
            {
                a.Arrived = true;
                a.ArrivedRemaining = remaining;
            }
            else if (a.Arrived && remaining > a.ArrivedRemaining + MathF.Max(a.Radius, 0.2f))
            {
                a.Arrived = false; // pushed well away: walk back
            }

            // Now and then check the agent is not lost: pushed round a corner or behind a fresh carve.
            // A path pulled tight grazes edges, so an agent a little off it may not see its corner for
            // a moment and slides round. But one that still does not see it at the next check may be
            // held (by a crowd, which keeps it from counting as stuck) on the far side of a wall end,
            // pressing toward a corner it cannot reach, or be sliding the long way round. It then
            // needs a way round to that corner, as does one that sees neither it nor the corner
            // before; the rest of the path still holds.
            if (!a.Arrived && !a.Pending && (frame + a.Index) % 30 == 0 && i > 0)
            {
                if (m.LineOfSight(a.Cell, pos, path.Cells[i], corner, allowCarved: false)) a.HiddenCorner = -1;
                else if (a.HiddenCorner == i ||
                         !m.LineOfSight(a.Cell, pos, path.Cells[i - 1], path.GetCorner(i - 1), allowCarved: false)) RequestDetour(a);
                else a.HiddenCorner = i;
            }

            if (!a.Arrived && !a.IsStopped)
            {
                var toCorner = new Vector2(corner.X - pos.X, corner.Z - pos.Z);
                float length = toCorner.Length();
                if (length > 1e-5f)
                {
                    float speed = a.Speed;
                    if (a.AutoBraking && a.Acceleration > 0f)
                        speed = MathF.Min(speed, MathF.Sqrt(2f * a.Acceleration * MathF.Max(0f, remaining - a.StoppingDistance + 0.05f)));
                    desired = toCorner / length * speed;
                }
            }
        }
        a.LevelDesired = desired;
    }

    /// <summary>
    /// Turns the wanted velocity aside from close neighbours ahead (each agent keeps to its right,
    /// so two walking into each other pass), accelerates toward it and moves over the surface.
    /// </summary>
    private void Steer(int k, NavAgent a, NavigationMesh m, float dt)
    {
        var desired = a.LevelDesired;
        if (desired != Vector2.Zero && avoid[k] != Vector2.Zero)
        {
            float speed = desired.Length();
            desired += avoid[k];
            float length = desired.Length();
            if (length > speed) desired *= speed / length;
        }
        a.LevelDesired = desired;
        a.LevelVelocity = MoveTowards(a.LevelVelocity, desired, a.Acceleration * dt);
        if (a.LevelVelocity == Vector2.Zero) return;
        var before = a.Position;
        a.Cell = m.Move(a.Cell, ref a.Position, a.LevelVelocity * dt);
        ref var body = ref bodies[k];
        body.X = a.Position.X;
        body.Y = a.Position.Y;
        body.Z = a.Position.Z;

        // Wanting to go but held by an edge (swung wide into a pocket past a corner): after half a
        // second of that, plan again from here.
        float wanted = desired.Length() * dt;
        float moved = MathF.Sqrt((a.Position.X - before.X) * (a.Position.X - before.X) + (a.Position.Z - before.Z) * (a.Position.Z - before.Z));
        // (Held by neighbours instead is a jam; a new path would not help.)
        if (wanted > 0f && moved < 0.25f * wanted && !a.Crowded) a.StuckTime += dt;
        else a.StuckTime = 0f;
        if (a.StuckTime > 0.5f && !a.Pending && a.CurrentPath.CornerCount > 0)
        {
            a.StuckTime = 0f;
            Request(a);
        }
    }

    private const float AvoidRange = 0.3f;

    /// <summary>
    /// How an agent walking into a neighbour turns aside: it drops the part of its wanted velocity
    /// that closes the gap (a neighbour walking the same way is no bother) and steps across instead,
    /// away from the neighbour's side, or to its right when meeting it head on, so two pass.
    /// </summary>
    private static Vector2 AvoidTerm(in Body me, in Body other, float dx, float dz, float dSq)
    {
        float reach = me.Radius + other.Radius + AvoidRange;
        if (dSq >= reach * reach || dSq < 1e-10f) return Vector2.Zero;
        float d = MathF.Sqrt(dSq);
        float tx = dx / d, tz = dz / d;
        float into = (me.DesX - other.VelX) * tx + (me.DesZ - other.VelZ) * tz;
        if (into <= 0f) return Vector2.Zero;
        float weight = into * MathF.Min(1f, (reach - d) / AvoidRange) * 0.5f; // closeness: 0 at the edge of the range, 1 touching
        // Right of the heading is (heading.z, -heading.x).
        float across = tx * me.HeadZ - tz * me.HeadX;
        float side = across > 0.05f ? -0.7f : 0.7f;
        return new Vector2((me.HeadZ * side - tx) * weight, (-me.HeadX * side - tz) * weight);
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float length = d.Length();
        return length <= maxDelta || length < 1e-9f ? target : current + d / length * maxDelta;
    }

    private static void Write(NavAgent a, float dt)
    {
        // Reading a placement back costs a matrix; skip it while nobody else has touched it.
        bool untouched = a.Object.Parent is null && a.Placement.Version == a.WrittenVersion;
        if (a.UpdatePosition) WritePosition(a);
        if (a.UpdateRotation)
        {
            var v = a.LevelVelocity.LengthSquared() > 0.01f ? a.LevelVelocity : a.LevelDesired;
            if (v.LengthSquared() > 0.01f)
            {
                float yaw = a.Yaw;
                if (!untouched)
                {
                    var forward = a.Placement.Forward;
                    yaw = forward.X * forward.X + forward.Z * forward.Z > 1e-8f ? MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg : 0f;
                }
                float target = MathF.Atan2(v.X, v.Y) * MathX.Rad2Deg;
                float turned = MathX.MoveTowardsAngle(yaw, target, a.AngularSpeed * dt);
                if (!untouched || MathF.Abs(MathX.DeltaAngle(yaw, turned)) > 1e-4f)
                    a.Placement.Rotation = Rotations.FromEuler(0f, turned, 0f);
                a.Yaw = turned;
            }
            else if (!untouched)
            {
                var forward = a.Placement.Forward;
                a.Yaw = MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
            }
        }
        a.WrittenVersion = a.Placement.Version;
    }

    private static void WritePosition(NavAgent a)
    {
        var target = a.Position + new Vector3(0f, a.BaseOffset, 0f);
        a.Placement.Position = target;
        a.LastWritten = target;
    }

    // ----- keeping agents apart -----

    /// <summary>
    /// Sorts the agents on the mesh into a hashed grid of buckets about two bodies wide (a counting
    /// sort in list order, so the result does not depend on anything but the agents), and returns
    /// how many there are. Neighbour lookups then cost a few buckets, not a pass over every agent.
    /// </summary>
    private int BuildNeighbourHash(NavigationMesh m)
    {
        int n = agents.Count;
        Grow(n);
        int count = 0;
        float maxRadius = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (a.Cell < 0 || a.BoundMesh != m) continue;
            slotAgent[count++] = a;
            maxRadius = MathF.Max(maxRadius, a.Radius);
        }
        // Agents move a little between hashing and the separation pass; the margin covers that.
        bucketSize = MathF.Max(2f * maxRadius + AvoidRange + 0.2f, 0.5f);
        int tableSize = 16;
        while (tableSize < count * 2) tableSize <<= 1;
        if (tableStart.Length < tableSize + 1) tableStart = new int[tableSize * 2 + 1];
        tableMask = tableSize - 1;
        Array.Clear(tableStart, 0, tableSize + 1);
        for (int k = 0; k < count; k++)
        {
            var a = slotAgent[k];
            var p = a.Position;
            int bx = (int)MathF.Floor(p.X / bucketSize), bz = (int)MathF.Floor(p.Z / bucketSize);
            float speed = a.LevelDesired.Length();
            var heading = speed > 1e-6f ? a.LevelDesired / speed : Vector2.Zero;
            bodies[k] = new Body
            {
                X = p.X, Y = p.Y, Z = p.Z, Radius = a.Radius, Height = a.Height,
                VelX = a.LevelVelocity.X, VelZ = a.LevelVelocity.Y,
                DesX = a.LevelDesired.X, DesZ = a.LevelDesired.Y,
                HeadX = heading.X, HeadZ = heading.Y, Moving = speed > 1e-6f,
                BucketX = bx, BucketZ = bz,
                Settled = a.Arrived || a.IsStopped || a.CurrentPath.CornerCount == 0,
                Arrived = a.Arrived,
            };
            int key = Hash(bx, bz) & tableMask;
            bucketOf[k] = key;
            tableStart[key + 1]++;
        }
        for (int b = 0; b < tableSize; b++) tableStart[b + 1] += tableStart[b];
        for (int k = 0; k < count; k++) tableItems[tableStart[bucketOf[k]]++] = k;
        for (int b = tableSize; b > 0; b--) tableStart[b] = tableStart[b - 1];
        tableStart[0] = 0;
        return count;
    }

    /// <summary>
    /// Overlapping agents (on the same floor) are pushed apart, half the overlap a frame, an agent that
    /// has arrived or stopped yielding less than one on its way; agents are also pushed out of obstacles
    /// that do not carve. A moving agent touching an arrived one bound for the same point counts as
    /// arrived too, so a crowd sent to one spot settles around it instead of pressing into it.
    /// </summary>
    /// <summary>
    /// Lists every pair of agents near enough to matter this frame, each once: an agent's own bucket
    /// and the four buckets on one side of it are enough to meet every neighbour.
    /// </summary>
    private int FindPairs(int count)
    {
        int pairs = 0;
        Array.Clear(avoid, 0, count);
        for (int k = 0; k < count; k++)
        {
            ref readonly var me = ref bodies[k];
            for (int side = 0; side < 5; side++)
            {
                int bx = me.BucketX + HalfX[side], bz = me.BucketZ + HalfZ[side];
                int key = Hash(bx, bz) & tableMask;
                for (int t = tableStart[key], end = tableStart[key + 1]; t < end; t++)
                {
                    int j = tableItems[t];
                    ref readonly var other = ref bodies[j];
                    if ((side == 0 && j <= k) || other.BucketX != bx || other.BucketZ != bz) continue;
                    if (MathF.Abs(me.Y - other.Y) > 0.5f * (me.Height + other.Height)) continue;
                    float dx = other.X - me.X, dz = other.Z - me.Z;
                    float dSq = dx * dx + dz * dz;
                    // Far enough to cover avoidance and the moves made before the separation pass.
                    float range = me.Radius + other.Radius + AvoidRange + 0.15f;
                    if (dSq >= range * range) continue;
                    if (me.Moving) avoid[k] += AvoidTerm(me, other, dx, dz, dSq);
                    if (other.Moving) avoid[j] += AvoidTerm(other, me, -dx, -dz, dSq);
                    if (pairs == pairK.Length)
                    {
                        Array.Resize(ref pairK, pairs * 2);
                        Array.Resize(ref pairJ, pairs * 2);
                    }
                    pairK[pairs] = k;
                    pairJ[pairs] = j;
                    pairs++;
                }
            }
        }
        for (int f = 0; f < pushers.Count; f++)
        {
            var fp = pushers[f];
            for (int k = 0; k < count; k++)
            {
                ref readonly var me = ref bodies[k];
                if (!me.Moving || me.Y + me.Height < fp.Bottom || me.Y > fp.Top) continue;
                float reach = fp.Extent + me.Radius + AvoidRange;
                if (MathF.Abs(me.X - fp.Centre.X) > reach || MathF.Abs(me.Z - fp.Centre.Z) > reach) continue;
                avoid[k] += AvoidObstacle(me, fp);
            }
        }
        return pairs;
    }

    /// <summary>Steering round an obstacle that does not carve, as round a neighbour that stands still.</summary>
    private static Vector2 AvoidObstacle(in Body me, in NavObstacle.Footprint fp)
    {
        float depth = fp.Penetration(me.X, me.Z, me.Radius + AvoidRange, out var outward);
        if (depth <= 0f) return Vector2.Zero;
        float into = -(me.DesX * outward.X + me.DesZ * outward.Y);
        if (into <= 0f) return Vector2.Zero;
        float weight = into * MathF.Min(1f, depth / AvoidRange);
        float across = -outward.X * me.HeadZ + outward.Y * me.HeadX; // the obstacle's side of the heading
        float side = across > 0.05f ? -1f : 1f;
        return new Vector2((me.HeadZ * side + outward.X) * weight, (-me.HeadX * side + outward.Y) * weight);
    }

    private static readonly int[] HalfX = { 0, 1, 1, 1, 0 };
    private static readonly int[] HalfZ = { 0, -1, 0, 1, 1 };

    private void Separate(NavigationMesh m, int count, int pairs)
    {
        for (int k = 0; k < count; k++)
        {
            push[k] = Vector2.Zero;
            arriveNow[k] = false;
        }
        for (int p = 0; p < pairs; p++) Pair(pairK[p], pairJ[p]);

        for (int f = 0; f < pushers.Count; f++)
        {
            var fp = pushers[f];
            for (int k = 0; k < count; k++)
            {
                ref readonly var b = ref bodies[k];
                if (b.Y + b.Height < fp.Bottom || b.Y > fp.Top) continue;
                if (MathF.Abs(b.X - fp.Centre.X) > fp.Extent + b.Radius || MathF.Abs(b.Z - fp.Centre.Z) > fp.Extent + b.Radius) continue;
                float depth = fp.Penetration(b.X, b.Z, b.Radius, out var outward);
                if (depth > 0f) push[k] += outward * depth;
            }
        }

        for (int k = 0; k < count; k++)
        {
            var a = slotAgent[k];
            if (a.Index < 0 || a.Cell < 0 || a.BoundMesh != m) continue;
            if (arriveNow[k] && !a.Arrived)
            {
                a.Arrived = true;
                a.ArrivedRemaining = a.RemainingDistance;
            }
            a.Crowded = push[k].LengthSquared() > 1e-10f || avoid[k] != Vector2.Zero;
            if (push[k].LengthSquared() > 1e-10f) a.Cell = m.Move(a.Cell, ref a.Position, push[k]);
        }
    }

    private void Pair(int k, int j)
    {
        ref readonly var a = ref bodies[k];
        ref readonly var b = ref bodies[j];
        if (MathF.Abs(a.Y - b.Y) > 0.5f * (a.Height + b.Height)) return;
        float reach = a.Radius + b.Radius;
        float dx = a.X - b.X, dz = a.Z - b.Z;
        float dSq = dx * dx + dz * dz;
        float touch = reach + 0.1f;
        if (dSq >= touch * touch) return;

        if (!a.Settled && b.Arrived && SameGoal(slotAgent[k], slotAgent[j])) arriveNow[k] = true;
        if (!b.Settled && a.Arrived && SameGoal(slotAgent[j], slotAgent[k])) arriveNow[j] = true;
        if (dSq >= reach * reach) return;

        float d = MathF.Sqrt(dSq);
        Vector2 dir;
        if (d > 1e-4f) dir = new Vector2(dx / d, dz / d);
        else
        {
            // On top of each other: split along a direction fixed by their places in the list.
            float angle = (k * 0.618034f + j * 0.381966f) * MathF.Tau;
            dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        float shareA = a.Settled == b.Settled ? 0.5f : a.Settled ? 0.2f : 0.8f;
        float overlap = (reach - d) * 0.5f;
        push[k] += dir * (overlap * shareA);
        push[j] -= dir * (overlap * (1f - shareA));
    }

    /// <summary>Whether a moving agent touching an arrived one is as close to its goal as it will get.</summary>
    private static bool SameGoal(NavAgent moving, NavAgent arrived)
    {
        if (!moving.HasDestination || !arrived.HasDestination) return false;
        float reach = moving.Radius + arrived.Radius;
        if (Vector3.Distance(moving.PlannedDestination, arrived.PlannedDestination) > reach) return false;
        float arrivedGap = Vector3.Distance(arrived.Position, arrived.PlannedDestination);
        return moving.RemainingDistance <= arrivedGap + reach + 0.2f;
    }

    /// <summary>What neighbour tests read of an agent, packed so a crowd is a tight array.</summary>
    private struct Body
    {
        public float X, Y, Z, Radius, Height, VelX, VelZ, DesX, DesZ, HeadX, HeadZ;
        public bool Moving;
        public int BucketX, BucketZ;
        public bool Settled, Arrived;
    }

    private static int Hash(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u));

    private void Grow(int n)
    {
        if (slotAgent.Length >= n) return;
        int size = Math.Max(n, slotAgent.Length * 2);
        slotAgent = new NavAgent[size];
        bodies = new Body[size];
        bucketOf = new int[size];
        tableItems = new int[size];
        push = new Vector2[size];
        avoid = new Vector2[size];
        arriveNow = new bool[size];
    }

    // ----- obstacles -----

    private void UpdateObstacles(NavigationMesh m)
    {
        float now = Clock.Time;
        pushers.Clear();
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            var p = o.Placement;
            var position = p.Position;
            var rotation = p.Rotation;
            if (!o.Watched || Moved(o, o.WatchPosition, o.WatchRotation, position, rotation))
            {
                o.Watched = true;
                o.WatchPosition = position;
                o.WatchRotation = rotation;
                o.StillSince = now;
            }
            bool still = now - o.StillSince >= o.StationaryTime;
            bool wanted = o.Carving && (!o.CarveOnlyStationary || still);
            if (o.CarvedMesh is not null)
            {
                bool stale = o.CarvedMesh != m || ShapeChanged(o) ||
                             Moved(o, o.CarvedPosition, o.CarvedRotation, position, rotation) ||
                             p.LossyScale != o.CarvedScale;
                if (!wanted || stale) Uncarve(o);
            }
            if (wanted && o.CarvedMesh is null) Carve(o, m);
            if (o.CarvedMesh is null) pushers.Add(o.GetFootprint());
        }
    }

    private static bool Moved(NavObstacle o, Vector3 p0, Quaternion r0, Vector3 p1, Quaternion r1) =>
        Vector3.Distance(p0, p1) > o.MoveThreshold || Rotations.Angle(r0, r1) > 2f;

    private static bool ShapeChanged(NavObstacle o) =>
        o.Shape != o.CarvedShape || o.Size != o.CarvedSize || o.Center != o.CarvedCenter ||
        o.Radius != o.CarvedRadius || o.Height != o.CarvedHeight;

    private void Carve(NavObstacle o, NavigationMesh m)
    {
        var fp = o.GetFootprint();
        float grow = m.AgentRadius;
        float reach = fp.Extent + grow;
        float cs = m.CellSize;
        int x0 = Math.Max(0, m.ColumnX(fp.Centre.X - reach)), x1 = Math.Min(m.Width - 1, m.ColumnX(fp.Centre.X + reach));
        int z0 = Math.Max(0, m.ColumnZ(fp.Centre.Z - reach)), z1 = Math.Min(m.Depth - 1, m.ColumnZ(fp.Centre.Z + reach));
        o.CarvedCells.Clear();
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float cx = m.OriginX + (x + 0.5f) * cs, cz = m.OriginZ + (z + 0.5f) * cs;
                if (fp.Penetration(cx, cz, grow, out _) < 0f) continue;
                int col = z * m.Width + x;
                for (int c = m.ColumnStart[col]; c < m.ColumnStart[col + 1]; c++)
                {
                    float y = m.Y[c];
                    // Only cells whose standing space the obstacle fills: not floors far below or above it.
                    if (fp.Top <= y - 0.05f || fp.Bottom >= y + m.AgentHeight) continue;
                    if (m.Carve[c] == ushort.MaxValue) continue;
                    m.Carve[c]++;
                    o.CarvedCells.Add(c);
                }
            }
        o.CarvedMesh = m;
        o.CarvedPosition = o.Placement.Position;
        o.CarvedRotation = o.Placement.Rotation;
        o.CarvedScale = o.Placement.LossyScale;
        o.CarvedShape = o.Shape;
        o.CarvedSize = o.Size;
        o.CarvedCenter = o.Center;
        o.CarvedRadius = o.Radius;
        o.CarvedHeight = o.Height;
        if (o.CarvedCells.Count > 0)
            ReplanCrossing(m, fp.Centre.X - reach, fp.Centre.Z - reach, fp.Centre.X + reach, fp.Centre.Z + reach, fp.Bottom, fp.Top);
    }

    private static void Uncarve(NavObstacle o)
    {
        var m = o.CarvedMesh;
        if (m is null) return;
        foreach (int c in o.CarvedCells)
            if (m.Carve[c] > 0) m.Carve[c]--;
        o.CarvedCells.Clear();
        o.CarvedMesh = null;
    }

    /// <summary>Agents whose remaining path crosses a freshly carved area plan again.</summary>
    private void ReplanCrossing(NavigationMesh m, float minX, float minZ, float maxX, float maxZ, float bottom, float top)
    {
        foreach (var a in agents)
        {
            if (a.BoundMesh != m || a.CurrentPath.CornerCount == 0 || a.Pending) continue;
            var path = a.CurrentPath;
            var from = a.Position;
            for (int i = Math.Max(a.CornerIndex, 0); i < path.CornerCount; i++)
            {
                var to = path.GetCorner(i);
                bool levelHit = SegmentHitsRect(from.X, from.Z, to.X, to.Z, minX, minZ, maxX, maxZ);
                if (levelHit && MathF.Max(from.Y, to.Y) + m.AgentHeight > bottom && MathF.Min(from.Y, to.Y) - 0.05f < top)
                {
                    Request(a);
                    break;
                }
                from = to;
            }
        }
    }

    /// <summary>Liang–Barsky: does the level segment touch the rectangle?</summary>
    private static bool SegmentHitsRect(float ax, float az, float bx, float bz, float minX, float minZ, float maxX, float maxZ) =>
        SegmentClip.ToRectangle(new Vector2(ax, az), new Vector2(bx, bz), new Vector2(minX, minZ), new Vector2(maxX, maxZ), out _, out _);
}
