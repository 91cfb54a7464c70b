namespace Korvane.Platform.Services;

/// <summary>The shape a marker is drawn with on the corner map.</summary>
public enum MarkerShape { Circle, Square, Diamond }

/// <summary>
/// A point of interest on the corner map, at its object's position: an objective, a pickup, an
/// enemy. The game hides it for a while (<see cref="Hide"/>) or takes it off the map for good
/// (<see cref="Remove"/>); a marker beyond the map's range can stay pinned to the map's rim.
/// </summary>
public sealed class MinimapMarker : Component
{
    private static readonly List<MinimapMarker> live = new();

    public Colour Colour = Colour.White;
    public MarkerShape Shape = MarkerShape.Circle;

    /// <summary>Width of the icon in the map's reference units.</summary>
    public float Size = 12f;

    /// <summary>Beyond the map's range the icon sits on the rim, pointing the way (objectives); otherwise it is left out.</summary>
    public bool PinToEdge;

    public bool IsHidden { get; private set; }

    /// <summary>Taken off the map for good; it never shows again.</summary>
    public bool IsRemoved { get; private set; }

    /// <summary>Drawn by the corner maps this frame: enabled, active, not hidden, not removed.</summary>
    public bool IsShown => !IsHidden && !IsRemoved && IsActiveAndEnabled;

    public void Hide() => IsHidden = true;

    public void Show() => IsHidden = IsRemoved;

    public void Remove()
    {
        IsRemoved = true;
        IsHidden = true;
        live.Remove(this);
    }

    /// <summary>
    /// Takes the marker on <paramref name="icon"/> off the map (hidden and removed at once) and
    /// destroys the icon object <paramref name="destroyDelay"/> seconds later. Nothing happens
    /// without an icon; an icon without a marker is still destroyed.
    /// </summary>
    public static void RemoveFromMap(SceneObject? icon, float destroyDelay = 1f)
    {
        if (icon is null || !icon) return;
        var marker = icon.GetComponent<MinimapMarker>();
        if (marker is not null)
        {
            marker.Hide();
            marker.Remove();
        }
        SceneObject.Destroy(icon, destroyDelay);
    }

    /// <summary>The markers of the running engine that are on the map (shown or hidden, not removed).</summary>
    public static void CollectLive(List<MinimapMarker> into)
    {
        into.Clear();
        var engine = Engine.Current;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var m = live[i];
            // Markers left by an engine that has gone (an earlier run) are dropped here.
            if (!m || m.Object.Engine != engine) live.RemoveAt(i);
        }
        into.AddRange(live);
    }

    protected override void OnEnabled()
    {
        if (!IsRemoved && !live.Contains(this)) live.Add(this);
    }

    protected override void OnDisabled() => live.Remove(this);

    protected override void OnDestroyed() => live.Remove(this);
}
