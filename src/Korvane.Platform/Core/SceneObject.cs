using System.Numerics;

namespace Korvane.Platform;

/// <summary>
/// An object of the scene: a name, tag, layer, active flag, a placement in a hierarchy of
/// parents and children, and the components that give it behaviour.
/// A destroyed object reads as absent: <c>if (obj)</c> is false and its lookups return nothing.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private SceneObject? parent;
    private bool activeSelf = true;
    private int layer;

    /// <summary>Creates an object in the running scene (or in the scene being built, inside a build scope).</summary>
    public SceneObject(string name = "Object")
    {
        Name = name ?? "Object";
        Placement = new Placement(this);
        Engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        Engine.Objects.Register(this);
    }

    public SceneObject(string name, SceneObject? parent) : this(name)
    {
        if (parent is not null) SetParent(parent, keepWorld: false);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Placement Placement { get; }

    /// <summary>Physics and render layer, 0–31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            int clamped = Math.Clamp(value, 0, 31);
            if (clamped == layer) return;
            layer = clamped;
            Engine.Objects.LayerChanges++;
        }
    }

    /// <summary>Puts this object and every object below it, inactive ones included, on <paramref name="value"/>.</summary>
    public void SetLayerInChildren(int value)
    {
        Layer = value;
        foreach (var child in children) child.SetLayerInChildren(value);
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy has been asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>The object survives scene loads (set on its root).</summary>
    public bool IsPersistent => Root.persistent;

    internal bool persistent;
    internal int SceneStamp;
    internal bool Staged;
    internal bool WokenOnce;
    internal bool activeInHierarchy;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public SceneObject? Parent => parent;
    public SceneObject Root => parent is null ? this : parent.Root;
    public IReadOnlyList<SceneObject> Children => children;
    internal List<SceneObject> ChildList => children;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public IReadOnlyList<Component> Components => components;
    internal List<Component> ComponentList => components;

    public static implicit operator bool(SceneObject? o) => o is not null && !o.IsDestroyed;

    public override string ToString() => Name;

    // ----- activity -----

    public void SetActive(bool active)
    {
        if (IsDestroyed || activeSelf == active) return;
        activeSelf = active;
        Engine.Objects.RefreshActivity(this);
    }

    // ----- hierarchy -----

    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        if (IsDestroyed || ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && (newParent.IsDestroyed || newParent.IsDescendantOf(this) || newParent == this))
        {
            Log.Warn($"Cannot put '{Name}' under '{newParent.Name}': that would make a loop.");
            return;
        }
        var position = Placement.Position;
        var rotation = Placement.Rotation;
        var scale = Placement.LossyScale;
        int versionBefore = Placement.Version;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (newParent is not null) persistent = false;
        Placement.ForceDirty(versionBefore);
        if (keepWorld)
        {
            Placement.Position = position;
            Placement.Rotation = rotation;
            if (newParent is not null)
            {
                var ps = newParent.Placement.LossyScale;
                Placement.LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
            else Placement.LocalScale = scale;
        }
        Engine.Objects.RefreshActivity(this);
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = parent; p is not null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current.children)
                if (!child.IsDestroyed && child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree below this object by name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in children)
        {
            if (child.IsDestroyed) continue;
            if (child.Name == name) return child;
            var deeper = child.FindDescendant(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component and sets its scene values before its wake handler runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        using (Engine.Objects.BeginBuild())
        {
            Attach(component);
            configure(component);
        }
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component class.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        component.Object = this;
        components.Add(component);
        Engine.Objects.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        if (IsDestroyed) return null;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        if (IsDestroyed) return null;
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        if (IsDestroyed) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>This object first, then its children depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(results);
        foreach (var child in children) child.CollectInChildren(results, includeInactive);
    }

    /// <summary>This object first, then its parents upwards.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ----- messages -----

    /// <summary>Calls the public handler <paramref name="handler"/> on every component of this object.</summary>
    public bool SendMessage(string handler, object? argument = null, bool requireReceiver = false) =>
        Messages.Send(this, handler, argument, requireReceiver, upwards: false);

    /// <summary>As <see cref="SendMessage"/>, then on each parent in turn.</summary>
    public bool SendMessageUpwards(string handler, object? argument = null, bool requireReceiver = false) =>
        Messages.Send(this, handler, argument, requireReceiver, upwards: true);

    /// <summary>Calls the handler on this object and every active descendant.</summary>
    public bool BroadcastMessage(string handler, object? argument = null, bool requireReceiver = false) =>
        Messages.Broadcast(this, handler, argument, requireReceiver);

    // ----- lookups across the scene -----

    /// <summary>The first active object with this name, or none.</summary>
    public static SceneObject? Find(string name) => Engine.Current?.Objects.FindByName(name);

    public static SceneObject? FindWithTag(string tag) => Engine.Current?.Objects.FindByTag(tag);

    public static SceneObject[] FindAllWithTag(string tag) =>
        Engine.Current?.Objects.FindAllByTag(tag) ?? Array.Empty<SceneObject>();

    // ----- destruction and persistence -----

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj) obj!.Engine.Objects.RequestDestroy(obj, delay);
    }

    /// <summary>Removes a component at the end of this frame.</summary>
    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component is not null && !component.IsDestroyed)
            component.Object.Engine.Objects.RequestDestroy(component, delay);
    }

    /// <summary>Keeps the object's whole tree alive across scene loads.</summary>
    public void KeepAcrossScenes() => Root.persistent = true;

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
