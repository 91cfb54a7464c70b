namespace Korvane.Platform;

/// <summary>
/// Keeps every live object and runs the component lifecycle: wake, enable, deferred start,
/// the per-phase handler lists, deactivation, and destruction at the end of the frame.
/// </summary>
public sealed class ObjectRegistry
{
    internal const int PhysicsSlot = 0, FrameSlot = 1, AfterSlot = 2, InterfaceSlot = 3;

    private readonly Engine engine;
    private readonly List<SceneObject?> objects = new();

    /// <summary>Counts changes of any object's layer, so the physics looks for them only when there are some.</summary>
    internal int LayerChanges;
    private int objectHoles;
    private readonly HandlerList[] lists = { new(PhysicsSlot), new(FrameSlot), new(AfterSlot), new(InterfaceSlot) };
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBatch = new();

    private int buildDepth;
    private readonly List<Component> pendingWakes = new();

    private readonly List<object> destroyNow = new();
    private readonly List<(object Target, double Due)> destroyLater = new();

    /// <summary>While set, new objects go to a scene being built and stay out of the running one.</summary>
    internal SceneStaging? Staging;

    internal ObjectRegistry(Engine engine) => this.engine = engine;

    /// <summary>Number of live objects in the running scene (persistent ones included).</summary>
    public int Count => objects.Count - objectHoles;

    internal int SceneStamp;

    // ----- registration and build scopes -----

    internal void Register(SceneObject o)
    {
        o.activeInHierarchy = true;
        if (Staging is not null)
        {
            o.Staged = true;
            Staging.Objects.Add(o);
        }
        else
        {
            o.SceneStamp = SceneStamp;
            objects.Add(o);
        }
    }

    /// <summary>
    /// Defers wake and enable handlers of the components added inside the scope to its end,
    /// so that a template or scene builder sets every scene value first.
    /// </summary>
    public BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--buildDepth > 0 || Staging is not null) return;
        FlushWakes(pendingWakes);
    }

    internal void FlushWakes(List<Component> queue)
    {
        // Handlers may add more components; those join the queue and are handled in turn.
        for (int i = 0; i < queue.Count; i++)
        {
            var c = queue[i];
            c.PendingWake = false;
            // An inactive object's components wake when it is first activated.
            if (c.IsDestroyed || c.Object.IsDestroyed || !c.Object.ActiveInHierarchy) continue;
            Wake(c);
        }
        queue.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        c.TypeInfo = ComponentTypeInfo.Of(c.GetType());
        if (Staging is not null || buildDepth > 0 || c.Object.Staged)
        {
            c.PendingWake = true;
            (Staging?.Wakes ?? pendingWakes).Add(c);
            return;
        }
        if (c.Object.ActiveInHierarchy) Wake(c);
    }

    // ----- lifecycle -----

    private void Wake(Component c)
    {
        c.PendingWake = false;
        if (c.Woken) return;
        c.Woken = true;
        c.Object.WokenOnce = true;
        Invoke(c, Handler.Wake);
        if (c.Enabled && !c.IsDestroyed && c.Object.ActiveInHierarchy && !c.EnabledCalled) Enable(c);
    }

    private void Enable(Component c)
    {
        c.EnabledCalled = true;
        var info = c.TypeInfo;
        if (info.PhysicsStep) lists[PhysicsSlot].Add(c);
        if (info.Frame) lists[FrameSlot].Add(c);
        if (info.AfterFrame) lists[AfterSlot].Add(c);
        if (info.Interface) lists[InterfaceSlot].Add(c);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            pendingStarts.Add(c);
        }
        Invoke(c, Handler.Enabled);
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        foreach (var list in lists) list.Remove(c);
        Invoke(c, Handler.Disabled);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.PendingWake || !c.Woken) return;
        bool shouldRun = c.Enabled && c.Object.ActiveInHierarchy;
        if (shouldRun && !c.EnabledCalled) Enable(c);
        else if (!shouldRun && c.EnabledCalled) Disable(c);
    }

    internal void RefreshActivity(SceneObject o)
    {
        bool parentActive = o.Parent is null || o.Parent.activeInHierarchy;
        Propagate(o, parentActive && o.ActiveSelf);
    }

    private void Propagate(SceneObject o, bool active)
    {
        if (o.IsDestroyed) return;
        bool was = o.activeInHierarchy;
        o.activeInHierarchy = active;
        if (was != active && !o.Staged)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed || c.PendingWake) continue;
                if (active)
                {
                    if (!c.Woken) Wake(c);
                    else if (c.Enabled && !c.EnabledCalled) Enable(c);
                }
                else
                {
                    engine.Routines.StopAll(c);
                    Disable(c);
                }
            }
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
            Propagate(children[i], active && children[i].ActiveSelf);
    }

    /// <summary>Runs the start handler of every component that is due one.</summary>
    internal void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var c in startBatch)
            {
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // queued again when next enabled
                c.Started = true;
                Invoke(c, Handler.Start);
            }
        }
        startBatch.Clear();
    }

    internal void RunPhase(int slot)
    {
        lists[slot].SortIfNeeded();
        var list = lists[slot].Items;
        var handler = (Handler)slot;
        // Components enabled during the pass are included; ones not yet started wait for their start.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null || !c.Started) continue;
            Invoke(c, handler);
        }
    }

    internal int HandlerCount(int slot) => lists[slot].Count;

    // ----- destruction -----

    internal void RequestDestroy(object target, float delay)
    {
        if (delay > 0f) destroyLater.Add((target, Clock.GameSeconds + delay));
        else
        {
            if (target is SceneObject o) o.IsDestroying = true;
            destroyNow.Add(target);
        }
    }

    /// <summary>End of frame: destructions asked for this frame and delayed ones now due.</summary>
    internal void ProcessDestructions()
    {
        for (int i = destroyLater.Count - 1; i >= 0; i--)
        {
            if (destroyLater[i].Due > Clock.GameSeconds) continue;
            destroyNow.Add(destroyLater[i].Target);
            destroyLater.RemoveAt(i);
        }
        for (int i = 0; i < destroyNow.Count; i++)
        {
            switch (destroyNow[i])
            {
                case SceneObject o: DestroyImmediate(o); break;
                case Component c: DestroyComponent(c); break;
            }
        }
        destroyNow.Clear();
    }

    internal void DestroyImmediate(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var children = o.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) DestroyImmediate(children[i]);
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) DestroyComponent(comps[i], detach: false);
        o.SetParent(null, keepWorld: false);
        o.IsDestroyed = true;
        o.IsDestroying = true;
        if (!o.Staged) objectHoles++; // dropped from the list in Compact

    }

    private void DestroyComponent(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        engine.Routines.StopAll(c);
        engine.Calls.Cancel(c, null);
        if (c.EnabledCalled) Disable(c);
        if (c.Woken) Invoke(c, Handler.Destroyed);
        c.IsDestroyed = true;
        foreach (var list in lists) list.Remove(c);
        if (detach) c.Object.ComponentList.Remove(c);
    }

    /// <summary>Drops the holes left by destroyed objects and handlers.</summary>
    internal void Compact()
    {
        if (objectHoles > 0)
        {
            objects.RemoveAll(static o => o is null || o.IsDestroyed);
            objectHoles = 0;
        }
        foreach (var list in lists) list.Compact();
        if (destroyLater.Count > 0) destroyLater.RemoveAll(static d => d.Target is SceneObject { IsDestroyed: true });
    }

    // ----- scene changes -----

    /// <summary>Destroys every object that does not survive a scene load.</summary>
    internal void DiscardScene()
    {
        // Destroy handlers may create objects; those are appended and belong to the new scene.
        int count = objects.Count;
        for (int i = 0; i < count; i++)
            if (objects[i] is { } o && o.Parent is null && !o.persistent) DestroyImmediate(o);
        destroyNow.Clear();
        destroyLater.RemoveAll(static d => d.Target is SceneObject { IsDestroyed: true } or Component { IsDestroyed: true });
        pendingStarts.RemoveAll(static c => c.IsDestroyed);
        Compact();
    }

    /// <summary>Moves the objects of a built scene into the running one and wakes them.</summary>
    internal void Activate(SceneStaging staging)
    {
        SceneStamp++;
        foreach (var o in staging.Objects)
        {
            if (o.IsDestroyed) continue;
            o.Staged = false;
            o.SceneStamp = SceneStamp;
            objects.Add(o);
        }
        FlushWakes(staging.Wakes);
        staging.Objects.Clear();
    }

    // ----- lookups -----

    internal SceneObject? FindByName(string name)
    {
        foreach (var o in objects)
            if (o is not null && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    internal SceneObject? FindByTag(string tag)
    {
        foreach (var o in objects)
            if (o is not null && o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    internal SceneObject[] FindAllByTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var o in objects)
            if (o is not null && o.ActiveInHierarchy && o.Tag == tag) found.Add(o);
        return found.ToArray();
    }

    internal T? FindFirstComponent<T>(bool includeInactive) where T : class
    {
        foreach (var o in objects)
        {
            if (o is null || o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal T[] FindAllComponents<T>(bool includeInactive) where T : class
    {
        var found = new List<T>();
        foreach (var o in objects)
        {
            if (o is null || o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(found);
        }
        return found.ToArray();
    }

    /// <summary>Every live object of the running scene, roots and children alike.</summary>
    public IEnumerable<SceneObject> All()
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i] is { IsDestroyed: false } o) yield return o;
    }

    /// <summary>Visits every live object without allocating (renderers use this each frame).</summary>
    public void ForEach<TState>(ref TState state, RefAction<TState> visit)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i] is { IsDestroyed: false } o) visit(ref state, o);
    }

    public delegate void RefAction<TState>(ref TState state, SceneObject obj);

    // ----- safe handler calls -----

    internal enum Handler { PhysicsStep = PhysicsSlot, Frame = FrameSlot, AfterFrame = AfterSlot, Interface = InterfaceSlot, Wake, Enabled, Start, Disabled, Destroyed }

    private static void Invoke(Component c, Handler h)
    {
        if (FrameProfiler.Enabled)
        {
            Profiled(c, h);
            return;
        }
        Run(c, h);
    }

    private static void Profiled(Component c, Handler h)
    {
        var outer = FrameProfiler.Current;
        FrameProfiler.Current = c.TypeInfo;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Run(c, h);
        c.TypeInfo.Ticks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        c.TypeInfo.Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        FrameProfiler.Current = outer;
    }

    private static void Run(Component c, Handler h)
    {
        try
        {
            switch (h)
            {
                case Handler.PhysicsStep: c.RunPhysicsStep(); break;
                case Handler.Frame: c.RunFrame(); break;
                case Handler.AfterFrame: c.RunAfterFrame(); break;
                case Handler.Interface: c.RunInterface(); break;
                case Handler.Wake: c.RunWake(); break;
                case Handler.Enabled: c.RunEnabled(); break;
                case Handler.Start: c.RunStart(); break;
                case Handler.Disabled: c.RunDisabled(); break;
                case Handler.Destroyed: c.RunDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.Object?.Name}' failed in its {h} handler and was switched off: {e}");
            if (h is not (Handler.Disabled or Handler.Destroyed)) c.Enabled = false;
        }
    }

    /// <summary>A list of components for one handler, with holes filled in at the end of the frame.</summary>
    private sealed class HandlerList(int slot)
    {
        public readonly List<Component?> Items = new();
        private int holes;
        private int lastOrder = int.MinValue;
        private bool unsorted;

        public int Count => Items.Count - holes;

        public void Add(Component c)
        {
            if (c.Slots[slot] >= 0) return;
            c.Slots[slot] = Items.Count;
            Items.Add(c);
            // Classes with a run order keep it; within one order, components run in the order they were enabled.
            int order = c.TypeInfo.Order;
            if (order < lastOrder) unsorted = true;
            else lastOrder = order;
        }

        /// <summary>Puts components that joined out of their class's run order back in place, before a pass.</summary>
        public void SortIfNeeded()
        {
            if (!unsorted) return;
            unsorted = false;
            Compact();
            // Insertion sort: stable, no allocation, and the list is nearly in order already.
            for (int i = 1; i < Items.Count; i++)
            {
                var c = Items[i]!;
                int order = c.TypeInfo.Order, j = i - 1;
                while (j >= 0 && Items[j]!.TypeInfo.Order > order)
                {
                    Items[j + 1] = Items[j];
                    j--;
                }
                Items[j + 1] = c;
            }
            for (int i = 0; i < Items.Count; i++) Items[i]!.Slots[slot] = i;
            lastOrder = Items.Count > 0 ? Items[^1]!.TypeInfo.Order : int.MinValue;
        }

        public void Remove(Component c)
        {
            int index = c.Slots[slot];
            if (index < 0) return;
            Items[index] = null;
            c.Slots[slot] = -1;
            holes++;
        }

        public void Compact()
        {
            if (holes == 0) return;
            int write = 0;
            for (int read = 0; read < Items.Count; read++)
            {
                var c = Items[read];
                if (c is null) continue;
                c.Slots[slot] = write;
                Items[write++] = c;
            }
            Items.RemoveRange(write, Items.Count - write);
            holes = 0;
        }
    }
}

/// <summary>See <see cref="ObjectRegistry.BeginBuild"/>.</summary>
public readonly struct BuildScope : IDisposable
{
    private readonly ObjectRegistry? registry;
    internal BuildScope(ObjectRegistry registry) => this.registry = registry;
    public void Dispose() => registry?.EndBuild();
}

/// <summary>The objects of a scene being built across frames, kept out of the running scene until activation.</summary>
internal sealed class SceneStaging
{
    public readonly List<SceneObject> Objects = new();
    public readonly List<Component> Wakes = new();
}
