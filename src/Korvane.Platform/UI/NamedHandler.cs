namespace Korvane.Platform.UI;

/// <summary>
/// A public handler called by name, as widgets and tweens are bound in a scene: on one target
/// component, or (with no target component) on every component of an object that has it.
/// A missing handler is logged once, not on every call.
/// </summary>
internal sealed class NamedHandler
{
    private HandlerCache.Handler? handler;
    private Type? resolvedFor;
    private bool warned;

    public NamedHandler(string name, Component? target, SceneObject? fallbackObject)
    {
        Name = name;
        Target = target;
        FallbackObject = fallbackObject;
    }

    public string Name { get; }
    public Component? Target { get; }
    public SceneObject? FallbackObject { get; }

    /// <summary>The receiver is gone (destroyed component or object).</summary>
    public bool IsGone => Target is not null ? !Target : FallbackObject is not null && !FallbackObject;

    /// <summary>Calls the handler; <paramref name="owner"/> names the caller in log lines.</summary>
    public void Invoke(object? argument, string owner)
    {
        if (Target is not null)
        {
            if (!Target) return;
            InvokeOn(Target, argument, owner);
            return;
        }
        if (FallbackObject is null || !FallbackObject) return;
        bool received = false;
        var components = FallbackObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var h = HandlerCache.Find(c.GetType(), Name);
            if (h is null) continue;
            received = true;
            Call(h, c, argument, owner);
        }
        if (!received) WarnOnce($"{owner}: no component on '{FallbackObject.Name}' has a public handler {Name}.");
    }

    private void InvokeOn(Component target, object? argument, string owner)
    {
        var type = target.GetType();
        if (resolvedFor != type)
        {
            handler = HandlerCache.Find(type, Name);
            resolvedFor = type;
        }
        if (handler is null)
        {
            WarnOnce($"{owner}: {target} has no public handler {Name}.");
            return;
        }
        Call(handler, target, argument, owner);
    }

    private void Call(HandlerCache.Handler h, Component target, object? argument, string owner)
    {
        try
        {
            if (!HandlerCache.Call(h, target, argument))
                WarnOnce($"{owner}: {argument} does not fit {target.GetType().Name}.{Name}.");
        }
        catch (Exception e)
        {
            Log.Error($"{target} failed in {Name} (called by {owner}): {Messages.Unwrap(e)}");
        }
    }

    private void WarnOnce(string message)
    {
        if (warned) return;
        warned = true;
        Log.Warn(message);
    }
}
