namespace Korvane.Platform.Animation;

/// <summary>Which other clips a play or cross-fade stops (or fades out).</summary>
public enum StopScope
{
    /// <summary>The clips on the same layer.</summary>
    SameLayer,
    /// <summary>Every other clip of the player.</summary>
    All,
}

/// <summary>
/// Plays clips by name on its object tree: play, cross-fade, blend, queue, rewind, stop, and a
/// <see cref="ClipState"/> per clip for speed, time, weight, layer and wrap mode.
/// Playing or cross-fading never moves a clip's time; only rewinding, stopping, the wrap mode
/// or setting the time does. Clips on a higher layer take their weight first; a clip the player
/// has stopped leaves the properties it drove where they were.
/// </summary>
public sealed class ClipPlayer : PoseDriver
{
    private readonly List<ClipState> states = new();
    private readonly Dictionary<string, ClipState> byName = new(StringComparer.Ordinal);
    private readonly List<(string Name, StopScope Scope)> queue = new();
    private readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);
    private AnimationClip? clip;
    private ClipWrapMode wrapMode;

    /// <summary>The default clip: added to the player, played by <see cref="Play(string?, StopScope)"/> without a name.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            if (value is not null && !byName.ContainsKey(value.Name)) AddClip(value);
        }
    }

    /// <summary>Play the default clip whenever the player is enabled and nothing plays yet.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Setting it gives every clip of the player this wrap mode (also clips added later); Default leaves each clip's own.</summary>
    public ClipWrapMode WrapMode
    {
        get => wrapMode;
        set
        {
            wrapMode = value;
            foreach (var s in states) s.WrapMode = value;
        }
    }

    public int ClipCount => states.Count;
    public IReadOnlyList<ClipState> States => states;

    /// <summary>The state of a clip by name; null (and one log line) when the player has no such clip.</summary>
    public ClipState? this[string name] => Find(name);

    public bool HasClip(string name) => name is not null && byName.ContainsKey(name);

    /// <summary>The state of a clip by name, or null, without logging.</summary>
    public ClipState? GetState(string name) => name is not null && byName.TryGetValue(name, out var s) ? s : null;

    /// <summary>Adds a clip under a name (the clip's own by default); a clip already under that name is replaced.</summary>
    public ClipState? AddClip(AnimationClip clip, string? name = null)
    {
        if (clip is null)
        {
            Log.Warn($"'{Name}': no clip given to add.");
            return null;
        }
        name ??= clip.Name;
        if (byName.TryGetValue(name, out var existing))
        {
            existing.Clip = clip;
            existing.Binding = null;
            return existing;
        }
        var state = new ClipState(this, name, clip);
        if (wrapMode != ClipWrapMode.Default) state.WrapMode = wrapMode;
        states.Add(state);
        byName[name] = state;
        return state;
    }

    /// <summary>Removes a clip; what it drove stays as it was.</summary>
    public void RemoveClip(string name)
    {
        if (!byName.Remove(name, out var state)) return;
        states.Remove(state);
        queue.RemoveAll(q => q.Name == name);
    }

    /// <summary>
    /// Plays a clip at full weight at once and stops the others in scope (rewinding them).
    /// A clip already playing goes on from its time. Without a name the default clip plays.
    /// </summary>
    public bool Play(string? name = null, StopScope stop = StopScope.SameLayer)
    {
        ClipState? state;
        if (name is null)
        {
            if (clip is null)
            {
                Log.Warn($"'{Name}': Play without a clip name, and the player has no default clip.");
                return false;
            }
            state = GetState(clip.Name) ?? AddClip(clip);
        }
        else state = Find(name);
        if (state is null) return false;

        StopOthers(state, stop);
        state.Start();
        state.Weight = 1f;
        return true;
    }

    /// <summary>
    /// Fades a clip in from its weight to 1 over <paramref name="fadeLength"/> seconds, linearly,
    /// while the others in scope fade from theirs to 0 and stop when they get there.
    /// A clip that was not playing starts from weight 0 at its current time.
    /// </summary>
    public void CrossFade(string name, float fadeLength = 0.3f, StopScope stop = StopScope.SameLayer)
    {
        var state = Find(name);
        if (state is null) return;
        if (!(fadeLength > 0f))
        {
            Play(name, stop);
            return;
        }
        state.Start();
        state.FadeTo(1f, fadeLength, stopAtZero: false);
        foreach (var other in states)
            if (other != state && other.Enabled && InScope(other, state, stop))
                other.FadeTo(0f, fadeLength, stopAtZero: true);
    }

    /// <summary>Fades a clip's weight toward <paramref name="targetWeight"/> without touching the others.</summary>
    public void Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var state = Find(name);
        if (state is null) return;
        state.Start();
        state.FadeTo(targetWeight, fadeLength, stopAtZero: false);
    }

    /// <summary>
    /// Plays a clip from its start once every other clip on its layer (every clip, with
    /// <see cref="StopScope.All"/>) has stopped; at once when none plays.
    /// </summary>
    public bool PlayAfter(string name, StopScope stop = StopScope.SameLayer)
    {
        var state = Find(name);
        if (state is null) return false;
        queue.Add((name, stop));
        RunQueue();
        return true;
    }

    /// <summary>Puts a clip (every clip without a name) back to its start; playing clips keep playing.</summary>
    public void Rewind(string? name = null)
    {
        if (name is null)
        {
            foreach (var s in states) s.Rewind();
            return;
        }
        Find(name)?.Rewind();
    }

    /// <summary>Stops and rewinds a clip (every clip, and the queue, without a name).</summary>
    public void Stop(string? name = null)
    {
        if (name is null)
        {
            foreach (var s in states) s.StopNow();
            queue.Clear();
            return;
        }
        Find(name)?.StopNow();
    }

    /// <summary>Whether a clip plays (any clip, without a name). A clip fading out still plays until it reaches 0.</summary>
    public bool IsPlaying(string? name = null)
    {
        if (name is null)
        {
            foreach (var s in states)
                if (s.Enabled) return true;
            return false;
        }
        return GetState(name)?.Enabled ?? false;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (PlayAutomatically && clip is not null && !IsPlaying()) Play();
    }

    // ----- the animation pass -----

    internal override void Advance(float delta)
    {
        // A handler called from an event may add clips; those wait for the next frame.
        int count = states.Count;
        for (int i = 0; i < count && i < states.Count; i++)
        {
            var s = states[i];
            if (s.Enabled) s.Advance(delta);
        }
        if (queue.Count > 0) RunQueue();
    }

    internal override void Pose()
    {
        var mixer = Mixer;
        int above = int.MaxValue;
        while (true)
        {
            // The highest layer below the last one done that has a clip with weight.
            bool found = false;
            int layer = int.MinValue;
            foreach (var s in states)
            {
                if (!s.Enabled || !(s.Weight > 0f) || s.Layer >= above) continue;
                if (!found || s.Layer > layer) layer = s.Layer;
                found = true;
            }
            if (!found) break;
            foreach (var s in states)
            {
                if (!s.Enabled || !(s.Weight > 0f) || s.Layer != layer) continue;
                s.Binding = mixer.Bind(s.Clip, s.Binding);
                mixer.Add(s.Binding, s.SampleTime(), s.Weight);
            }
            mixer.EndLayer(1f);
            above = layer;
        }
        mixer.Apply();

        foreach (var s in states)
            if (s.Finishing) s.StopNow();
    }

    private void RunQueue()
    {
        for (int i = 0; i < queue.Count; i++)
        {
            var (name, scope) = queue[i];
            var state = GetState(name);
            if (state is null)
            {
                queue.RemoveAt(i--);
                continue;
            }
            bool othersPlaying = false;
            foreach (var s in states)
                if (s != state && s.Enabled && InScope(s, state, scope)) { othersPlaying = true; break; }
            if (othersPlaying) continue;
            queue.RemoveAt(i--);
            state.Rewind();
            Play(name, scope);
        }
    }

    private void StopOthers(ClipState keep, StopScope stop)
    {
        foreach (var s in states)
            if (s != keep && s.Enabled && InScope(s, keep, stop)) s.StopNow();
    }

    private static bool InScope(ClipState other, ClipState target, StopScope stop) =>
        stop == StopScope.All || other.Layer == target.Layer;

    private ClipState? Find(string name)
    {
        if (name is not null && byName.TryGetValue(name, out var state)) return state;
        if (warnedNames.Add(name ?? "")) Log.Warn($"'{Name}': the clip player has no clip named '{name}'.");
        return null;
    }
}
