/*
 * Uses reflection to learn what a class offers by method name, and caches the answers so later
 * calls skip the search. ComponentTypeInfo keeps one shared record per class, whose counters
 * FrameProfiler reads and resets. A named message enters through Messages, which picks the objects
 * to visit; Deliver then asks HandlerCache for a handler on each live component and calls it.
 * Routines started by name use a separate lookup that accepts only methods returning an
 * enumerator. The caches are static and keyed by type, or by type and name, so they hold no
 * component instances.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Platform;

/// <summary>Which frame handlers a component class overrides, worked out once per class.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool PhysicsStep, Frame, AfterFrame, Interface;

    /// <summary>The class's <see cref="RunOrderAttribute"/> (0 without one).</summary>
    public int Order;

    /// <summary>What <see cref="FrameProfiler"/> has counted for the class.</summary>
    public long Ticks, Queries, Bytes;

    /// <summary>
    /// Covers just the classes already passed to Of. The collection is a snapshot, but its items
    /// are the cached records themselves, so FrameProfiler.Reset clears the live counters.
    /// </summary>
    public static ICollection<ComponentTypeInfo> Known => Cache.Values;

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo
    {
        Order = (Attribute.GetCustomAttribute(t, typeof(RunOrderAttribute), inherit: true) as RunOrderAttribute)?.Order ?? 0,
        PhysicsStep = Overrides(t, "OnPhysicsStep"),
        Frame = Overrides(t, "OnFrame"),
        AfterFrame = Overrides(t, "OnAfterFrame"),
        Interface = Overrides(t, "OnInterface"),
    });

    /// <summary>
    /// True only for a real override: the method's first declaration must be on Component and its
    /// most derived one elsewhere. A method that hides the handler with "new" starts its own chain
    /// and gives false.
    /// </summary>
    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// Finds handlers by name (public methods with no parameter or one) and keeps the lookups,
/// so named calls and messages cost a dictionary read after the first time.
/// </summary>
internal static class HandlerCache
{
    /// <summary>
    /// Misses are stored as null, so a class without the handler is not searched again for that
    /// name.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Handler?> Handlers = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> RoutineMethods = new();

    internal sealed class Handler(MethodInfo method)
    {
        public readonly MethodInvoker Invoker = MethodInvoker.Create(method);
        public readonly int ParameterCount = method.GetParameters().Length;
        public readonly Type? ParameterType = method.GetParameters().Length == 1 ? method.GetParameters()[0].ParameterType : null;
        public readonly string Name = method.Name;
    }

    /// <summary>A public handler taking no parameters, or one optional one.</summary>
    public static Handler? Find(Type type, string name) => Handlers.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        MethodInfo? best = null;
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != n || m.IsGenericMethodDefinition) continue;
            var count = m.GetParameters().Length;
            if (count > 1) continue;
            // The fewest parameters win: given both Hit() and Hit(int), Hit() is kept, and Call
            // then drops the argument.
            if (best is null || count < best.GetParameters().Length) best = m;
        }
        return best is null ? null : new Handler(best);
    });

    /// <summary>Calls a handler with an argument when it takes one; false when the argument does not fit.</summary>
    public static bool Call(Handler handler, object target, object? argument)
    {
        if (handler.ParameterCount == 0)
        {
            handler.Invoker.Invoke(target);
            return true;
        }
        var type = handler.ParameterType!;
        // A plain value type cannot take null, so an int parameter receives 0; int? and reference
        // types keep the null.
        if (argument is null && type.IsValueType && Nullable.GetUnderlyingType(type) is null)
            argument = Activator.CreateInstance(type);
        else if (argument is not null && !type.IsInstanceOfType(argument))
        {
            // The invariant culture makes "2.5" fit a float parameter under any locale. Text such
            // as "abc" throws here and gives false before the handler has run.
            try { argument = Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture); }
            catch (Exception) { return false; }
        }
        handler.Invoker.Invoke(target, argument);
        return true;
    }

    /// <summary>
    /// Takes the first method of that name with a fitting return type and at most one parameter,
    /// non-public ones included. Null means no such method. Unlike Call, it does not put the
    /// argument through Convert.
    /// </summary>
    public static IEnumerator? InvokeRoutine(Component component, string name, object? argument)
    {
        var method = RoutineMethods.GetOrAdd((component.GetType(), name), static key =>
        {
            foreach (var m in key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.Name == key.Item2 && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1)
                    return m;
            return null;
        });
        if (method is null) return null;
        var parameters = method.GetParameters().Length == 0 ? null : new[] { argument };
        return method.Invoke(component, parameters) as IEnumerator;
    }
}

/// <summary>Named messages: call a handler by name on the components of an object.</summary>
internal static class Messages
{
    public static Exception Unwrap(Exception e) => e is TargetInvocationException { InnerException: { } inner } ? inner : e;

    public static bool Send(SceneObject target, string handler, object? argument, bool requireReceiver, bool upwards)
    {
        bool received = false;
        // A receiver does not end the climb: with upwards set, the parents up to the root get the
        // message too.
        for (var o = target; o is not null; o = upwards ? o.Parent : null)
            received |= Deliver(o, handler, argument);
        if (!received && requireReceiver)
            Log.Warn($"Message {handler} on '{target.Name}' had no receiver.");
        return received;
    }

    public static bool Broadcast(SceneObject target, string handler, object? argument, bool requireReceiver)
    {
        bool received = BroadcastInner(target, handler, argument);
        if (!received && requireReceiver)
            Log.Warn($"Message {handler} broadcast from '{target.Name}' had no receiver.");
        return received;
    }

    private static bool BroadcastInner(SceneObject o, string handler, object? argument)
    {
        // An inactive object cuts off its whole branch, active children included. Send has no such
        // test.
        if (!o.ActiveInHierarchy) return false;
        bool received = Deliver(o, handler, argument);
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) received |= BroadcastInner(children[i], handler, argument);
        return received;
    }

    /// <summary>
    /// Gives true once a handler is found, even if the argument does not fit or the handler throws.
    /// Both cases are logged here and the loop goes on, so one failing component does not keep the
    /// message from the rest.
    /// </summary>
    private static bool Deliver(SceneObject o, string handler, object? argument)
    {
        if (o.IsDestroyed) return false;
        bool received = false;
        var list = o.ComponentList;
        // Count is read on each pass, so a component that a handler appends to this list is
        // visited as well.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            var h = HandlerCache.Find(c.GetType(), handler);
            if (h is null) continue;
            received = true;
            try
            {
                if (!HandlerCache.Call(h, c, argument))
                    Log.Warn($"Message {handler} on '{o.Name}': {argument} does not fit {c.GetType().Name}.{handler}.");
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on '{o.Name}' failed in {handler}: {Unwrap(e)}");
            }
        }
        return received;
    }
}
