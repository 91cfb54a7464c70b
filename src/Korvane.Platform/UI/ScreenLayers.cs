using Korvane.Platform.Input;

namespace Korvane.Platform.UI;

/// <summary>Something drawn over every canvas and overlay, in screen pixels (top-left origin).</summary>
public interface IScreenLayer
{
    /// <summary>Whether the layer draws (and, for a modal one, takes the input) this frame.</summary>
    bool IsShowing { get; }

    void Draw(DrawList list, float width, float height);
}

/// <summary>A layer that, while it shows, takes the pointer and the keys from every widget below it.</summary>
public interface IModalLayer : IScreenLayer
{
    /// <summary>Reads this frame's devices (called at the input moment, before the widgets would be).</summary>
    void HandleInput(InputState state);
}

/// <summary>
/// The layers over the whole interface: banners, toasts and full-window cards. They belong to the
/// process rather than to a scene, so they survive scene loads; the interface of the running
/// engine draws them last, in the order added, and gives the input to the last showing modal one.
/// </summary>
public static class ScreenLayers
{
    private static readonly List<IScreenLayer> layers = new();

    public static void Add(IScreenLayer layer)
    {
        if (!layers.Contains(layer)) layers.Add(layer);
    }

    public static void Remove(IScreenLayer layer) => layers.Remove(layer);

    /// <summary>The modal layer showing on top, if any.</summary>
    public static IModalLayer? Modal
    {
        get
        {
            for (int i = layers.Count - 1; i >= 0; i--)
                if (layers[i] is IModalLayer { IsShowing: true } modal) return modal;
            return null;
        }
    }

    internal static void DrawAll(DrawList list, float width, float height)
    {
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (!layer.IsShowing) continue;
            try { layer.Draw(list, width, height); }
            catch (Exception e) { Log.Error($"Screen layer {layer.GetType().Name} failed to draw: {e.Message}"); }
        }
    }
}
