/*
 * Plays layered state machines and turns them into poses. Assigning a definition compiles names
 * into array indices and resets the run data of every layer. In the animation pass, Advance moves
 * state times on, fires clip events, finishes fades and takes at most one transition per layer;
 * Pose then feeds the playing clips to the mixer from the top layer down. Play, CrossFade and the
 * parameter setters change the same run data at once, even from inside an event handler, and each
 * state change raises the layer's Stamp so that a running Advance notices it.
 */
namespace Korvane.Platform.Animation;

/// <summary>What a controller layer is playing: the state's name, its normalised time (the whole part counts passes), length and speed.</summary>
public readonly record struct ControllerStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool IsLooping)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Runs a <see cref="ControllerDefinition"/> on its object tree: per layer a current state that
/// plays its clip (or blend tree), transitions taken on parameters, triggers and exit times, and
/// calls to play or cross-fade to a state by name. Higher layers override lower ones by their
/// weight; the base layer always counts fully. Calls take effect at once (the current state
/// name reads the new state straight away); the pose follows in the frame's animation pass.
/// </summary>
public sealed class StateController : PoseDriver
{
    /// <summary>
    /// Returned when a layer has no state to report, so callers can test for an empty name instead
    /// of null.
    /// </summary>
    private static readonly ControllerStateInfo NoState = new("", 0f, 0f, 0f, false);

    private ControllerDefinition? definition;
    /// <summary>
    /// Both arrays are replaced as a whole by Compile. Compiled conditions and blend trees hold
    /// indices into parameters, so the two have to come from the same definition.
    /// </summary>
    private LayerRun[] layers = Array.Empty<LayerRun>();
    private ParameterSlot[] parameters = Array.Empty<ParameterSlot>();
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private float speed = 1f;

    /// <summary>The state machine; assigning one starts every layer in its default state with default parameters.</summary>
    public ControllerDefinition? Definition
    {
        get => definition;
        set
        {
            definition = value;
            Compile(value);
        }
    }

    /// <summary>Playback rate of every layer.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (float.IsFinite(value)) speed = value;
            else Warn($"speed|{value}", $"'{Name}': controller speed {value} is not a number; kept {speed}.");
        }
    }

    public int LayerCount => layers.Length;

    public string GetLayerName(int layer) => Layer(layer)?.Name ?? "";

    public int GetLayerIndex(string name)
    {
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].Name == name) return i;
        return -1;
    }

    /// <summary>A layer's weight (the base layer always reads 1).</summary>
    public float GetLayerWeight(int layer) => layer == 0 && layers.Length > 0 ? 1f : Layer(layer)?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        var run = Layer(layer);
        if (run is null) return;
        if (!float.IsFinite(weight))
        {
            Warn($"weight|{layer}", $"'{Name}': layer weight {weight} is not a number; kept {run.Weight}.");
            return;
        }
        run.Weight = MathX.Clamp01(weight);
    }

    /// <summary>
    /// A query, so unlike Play it passes warn: false and logs nothing when the state is missing.
    /// </summary>
    public bool HasState(string stateName, int layer = -1) => FindLayerOf(stateName, layer, warn: false) >= 0;

    /// <summary>
    /// Switches a layer (the first layer with that state, when -1) to a state at once. Without a
    /// normalised time, a state already current goes on from where it is and another starts at 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        int li = FindLayerOf(stateName, layer, warn: true);
        if (li < 0) return;
        var run = layers[li];
        int state = run.Index[stateName];
        // The state goes on undisturbed when it is current, no fade is running and no time was
        // given. During a fade, playing the state being left restarts it at 0.
        bool keep = state == run.Current && run.Next < 0 && !float.IsFinite(normalizedTime);
        run.Next = -1;
        run.Current = state;
        if (!keep)
        {
            // Setting PrevTime too keeps the jump from looking like time played, which could
            // otherwise seem to pass an exit time.
            run.CurrentTime = run.PrevTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
            run.CurrentJustEntered = true;
        }
        // Raised even when the state simply goes on, so a call from an event handler still ends
        // this layer's work for the frame.
        run.Stamp++;
    }

    /// <summary>Blends a layer from what it plays to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        // The negated test sends zero, negative and NaN durations to Play. Begin needs a duration
        // above 0 because Pose divides by it.
        if (!(duration > 0f))
        {
            Play(stateName, layer, normalizedTime);
            return;
        }
        int li = FindLayerOf(stateName, layer, warn: true);
        if (li < 0) return;
        var run = layers[li];
        Begin(run, run.Index[stateName], duration, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>The name of the state a layer is in (during a transition, the state being left).</summary>
    public string GetCurrentStateName(int layer = 0)
    {
        var run = Layer(layer);
        return run is null || run.Current < 0 ? "" : run.States[run.Current].Name;
    }

    public ControllerStateInfo GetCurrentStateInfo(int layer = 0)
    {
        var run = Layer(layer);
        return run is null || run.Current < 0 ? NoState : Info(run, run.Current, run.CurrentTime);
    }

    /// <summary>The state a layer is moving to, or an empty info when it is not in a transition.</summary>
    public ControllerStateInfo GetNextStateInfo(int layer = 0)
    {
        var run = Layer(layer);
        return run is null || run.Next < 0 ? NoState : Info(run, run.Next, run.NextTime);
    }

    /// <summary>
    /// Comparing a missing layer's null with 0 gives false, so an unknown layer counts as not in
    /// transition.
    /// </summary>
    public bool IsInTransition(int layer = 0) => Layer(layer)?.Next >= 0;

    // ----- parameters -----

    public bool HasParameter(string name) => name is not null && parameterIndex.ContainsKey(name);

    public void SetBool(string name, bool value)
    {
        // Parameter returns an index only when name and kind both match, and warns otherwise; the
        // accessors below rely on -1 to leave the slots alone or return a default.
        int i = Parameter(name, ParameterKind.Bool);
        if (i >= 0) parameters[i].Value = value ? 1f : 0f;
    }

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, ParameterKind.Float);
        if (i < 0) return;
        if (float.IsFinite(value)) parameters[i].Value = value;
        else Warn($"nan|{name}", $"'{Name}': value {value} for parameter '{name}' is not a number; kept {parameters[i].Value}.");
    }

    public void SetInteger(string name, int value)
    {
        int i = Parameter(name, ParameterKind.Int);
        if (i >= 0) parameters[i].Integer = value;
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, ParameterKind.Trigger);
        if (i >= 0) parameters[i].Value = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, ParameterKind.Trigger);
        if (i >= 0) parameters[i].Value = 0f;
    }

    /// <summary>A bool parameter, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        int i = Parameter(name, ParameterKind.Bool, orTrigger: true);
        return i >= 0 && parameters[i].Value != 0f;
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, ParameterKind.Float);
        return i >= 0 ? parameters[i].Value : 0f;
    }

    public int GetInteger(string name)
    {
        int i = Parameter(name, ParameterKind.Int);
        return i >= 0 ? parameters[i].Integer : 0;
    }

    // ----- the animation pass -----

    internal override void Advance(float delta)
    {
        // A negative speed plays backwards, so dt can be negative from here on.
        float dt = delta * speed;
        foreach (var run in layers)
        {
            if (run.Current < 0) continue;
            // Event handlers run inside AdvanceState and may call Play or CrossFade on this layer.
            // A changed stamp means the times and states seen here are out of date, so the rest of
            // the layer's step is skipped.
            int stamp = run.Stamp;
            run.PrevTime = run.CurrentTime;
            AdvanceState(run, run.Current, ref run.CurrentTime, ref run.CurrentJustEntered, dt);
            // An event handler switched the controller off, or replayed this layer: its word is final.
            if (!IsActiveAndEnabled) return;
            if (run.Stamp != stamp) continue;

            if (run.Next >= 0)
            {
                // Kept so that, if the fade ends below, PrevTime covers the step the new current
                // state made in this frame and an exit time passed in it is still seen.
                double nextBefore = run.NextTime;
                AdvanceState(run, run.Next, ref run.NextTime, ref run.NextJustEntered, dt);
                if (!IsActiveAndEnabled) return;
                if (run.Stamp != stamp) continue;
                // A fade moves forward even when the clips play backwards.
                run.Elapsed += MathF.Abs(dt);
                if (run.Elapsed >= run.Duration)
                {
                    // The entered flag is not set again: the state had its entry step while it was
                    // still fading in.
                    run.Current = run.Next;
                    run.CurrentTime = run.NextTime;
                    run.PrevTime = nextBefore;
                    run.Next = -1;
                }
            }
            // Runs after a fade has ended, so the state just reached can already leave in the same
            // frame.
            CheckTransitions(run);
        }
    }

    internal override void Pose()
    {
        var mixer = Mixer;
        // The mixer gives higher layers first claim on each channel, so the order must be top to
        // bottom, with Apply after the last layer.
        for (int li = layers.Length - 1; li >= 0; li--)
        {
            var run = layers[li];
            if (run.Current < 0) continue;
            // The two weights add up to 1. With 0.1 of 0.4 seconds elapsed, p is 0.25: the state
            // being left gets 0.75 and the next one 0.25. If one side has no clip, its share falls
            // through to the layers below.
            float p = run.Next >= 0 ? MathX.Clamp01(run.Elapsed / run.Duration) : 0f;
            AddState(mixer, run, run.Current, run.CurrentTime, 1f - p);
            if (run.Next >= 0) AddState(mixer, run, run.Next, run.NextTime, p);
            mixer.EndLayer(li == 0 ? 1f : run.Weight);
        }
        mixer.Apply();
    }

    private void AdvanceState(LayerRun run, int index, ref double time, ref bool justEntered, float dt)
    {
        var state = run.States[index];
        double from = time;
        // Time is counted in passes, not seconds: 0.1 seconds at speed 2 on a 4-second clip adds
        // 0.05. It is not wrapped here, so the whole part counts the passes.
        double to = from + (double)dt * state.Speed / Length(state);
        bool inclusive = justEntered;
        // The flag and the time are stored before any event fires, because time and justEntered
        // refer to fields of the run. Storing them afterwards would overwrite what a handler set
        // through Play.
        justEntered = false;
        time = to;
        if (state.Clip is { } clip)
        {
            FireEvents(run, clip, from, to, inclusive);
        }
        else if (state.TreeClips is { } clips)
        {
            for (int i = 0; i < clips.Length; i++)
            {
                // The weights are fresh because Length, called above, has just recomputed them.
                // Clips that do not contribute to the blend fire no events.
                if (!(state.TreeWeights![i] > 0f)) continue;
                int stamp = run.Stamp;
                FireEvents(run, clips[i], from, to, inclusive);
                // A handler moved the layer on, so the remaining clips belong to a state that has
                // been left or restarted.
                if (run.Stamp != stamp) return;
            }
        }
    }

    private void FireEvents(LayerRun run, AnimationClip clip, double from, double to, bool inclusive)
    {
        var layout = clip.Layout;
        if (layout.Events.Length == 0) return;
        double length = layout.Length;
        // Modes other than Loop and PingPong count as clamped, as in ClipTime, so events follow
        // the same wrapping as the pose.
        var wrap = clip.WrapMode is ClipWrapMode.Loop or ClipWrapMode.PingPong ? clip.WrapMode : ClipWrapMode.ClampForever;
        // Every clip scales the normalised range by its own length, so clips of different lengths
        // in a blend tree stay in step.
        EventPass.Run(this, run, layout, wrap, from * length, to * length, inclusive);
    }

    private void AddState(PoseMixer mixer, LayerRun run, int index, double time, float weight)
    {
        if (!(weight > 0f)) return;
        var state = run.States[index];
        var bindings = run.Bindings[index];
        if (state.Clip is { } clip)
        {
            // The binding is stored back in its slot, so the next frame can offer it to the mixer,
            // which rebuilds it if it has gone stale.
            var binding = bindings[0] = mixer.Bind(clip, bindings[0]);
            mixer.Add(binding, ClipTime(clip, time), weight);
        }
        else if (state.TreeClips is { } clips)
        {
            // Recomputed because the blend parameter may have changed since Advance.
            TreeWeights(state);
            for (int i = 0; i < clips.Length; i++)
            {
                // Tree weights add up to 1, so the state's share of the fade is split, not
                // enlarged: 0.4 and 0.6 at a state weight of 0.5 give 0.2 and 0.3.
                float w = state.TreeWeights![i] * weight;
                if (!(w > 0f)) continue;
                var binding = bindings[i] = mixer.Bind(clips[i], bindings[i]);
                mixer.Add(binding, ClipTime(clips[i], time), w);
            }
        }
    }

    /// <summary>Seconds into a clip at a state's normalised time.</summary>
    private static float ClipTime(AnimationClip clip, double normalized)
    {
        float length = clip.Length;
        if (!(length > 0f)) return 0f;
        // At 1.5 passes, a 4-second clip gives 6 seconds; a clamped clip then holds its end at 4.
        float t = (float)(normalized * length);
        return clip.WrapMode switch
        {
            ClipWrapMode.Loop => MathX.Repeat(t, length),
            ClipWrapMode.PingPong => MathX.PingPong(t, length),
            _ => Math.Clamp(t, 0f, length),
        };
    }

    /// <summary>Seconds one pass of a state takes; a state without length counts as one second.</summary>
    private float Length(CompiledState state)
    {
        float length;
        if (state.Clip is { } clip) length = clip.Length;
        else if (state.TreeClips is { } clips)
        {
            // Refreshes state.TreeWeights as a side effect, which AdvanceState relies on. The
            // length is the weighted mean: weights 0.25 and 0.75 on clips of 1 and 2 seconds give
            // 1.75.
            TreeWeights(state);
            length = 0f;
            for (int i = 0; i < clips.Length; i++) length += state.TreeWeights![i] * clips[i].Length;
        }
        else length = 1f;
        // Keeps the result above 0, since AdvanceState divides by it.
        return length > 0f ? length : 1f;
    }

    private void TreeWeights(CompiledState state)
    {
        // Finds the two neighbouring thresholds around the parameter and splits the weight between
        // them, expecting thresholds in ascending order. With 0, 2 and 6 and a value of 3, the
        // search stops at 2, f is 0.25, and the weights become 0, 0.75 and 0.25. Values outside
        // the range give the first or last clip full weight.
        var thresholds = state.Thresholds!;
        var weights = state.TreeWeights!;
        Array.Clear(weights);
        int n = thresholds.Length;
        if (n == 0) return;
        float v = parameters[state.TreeParameter].Value;
        if (n == 1 || v <= thresholds[0]) { weights[0] = 1f; return; }
        if (v >= thresholds[n - 1]) { weights[n - 1] = 1f; return; }
        // Stopping at n - 2 keeps i + 1 inside the array.
        int i = 0;
        while (i < n - 2 && v >= thresholds[i + 1]) i++;
        float span = thresholds[i + 1] - thresholds[i];
        float f = span > 0f ? (v - thresholds[i]) / span : 1f;
        weights[i] = 1f - f;
        weights[i + 1] = f;
    }

    private void CheckTransitions(LayerRun run)
    {
        foreach (var t in run.AnyState)
        {
            // During a fade, a transition to the state already being faded in is skipped,
            // otherwise a condition that stays true would restart the fade every frame. Outside a
            // fade, going to the current state needs CanTransitionToSelf.
            if (run.Next >= 0 ? t.To == run.Next : t.To == run.Current && !t.CanTransitionToSelf) continue;
            if (Ready(run, t)) { Take(run, t); return; }
        }
        // While a fade runs, only transitions from any state can interrupt it. Those leaving the
        // current state wait until it is over.
        if (run.Next >= 0) return;
        foreach (var t in run.States[run.Current].Transitions)
        {
            if (Ready(run, t)) { Take(run, t); return; }
        }
    }

    private bool Ready(LayerRun run, CompiledTransition t)
    {
        // A NaN exit time means there is none. Nothing is changed in this method: triggers are
        // used up in Take, so a transition that is not ready leaves them set.
        if (float.IsFinite(t.ExitTime) && !ExitTimeReached(run, t.ExitTime)) return false;
        foreach (var c in t.Conditions)
        {
            ref var p = ref parameters[c.Parameter];
            // Int parameters are compared through Integer and the others through Value, because
            // each kind fills just its own field. All conditions must hold.
            bool holds = c.Mode switch
            {
                ConditionMode.If => p.Value != 0f,
                ConditionMode.IfNot => p.Value == 0f,
                ConditionMode.Greater => (p.Kind == ParameterKind.Int ? p.Integer : p.Value) > c.Threshold,
                ConditionMode.Less => (p.Kind == ParameterKind.Int ? p.Integer : p.Value) < c.Threshold,
                ConditionMode.Equal => (p.Kind == ParameterKind.Int ? p.Integer : p.Value) == c.Threshold,
                ConditionMode.NotEqual => (p.Kind == ParameterKind.Int ? p.Integer : p.Value) != c.Threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the current state has reached an exit time this frame: on a looping state a time
    /// below 1 counts in every loop at the moment it is passed, otherwise once reached it stays reached.
    /// </summary>
    private static bool ExitTimeReached(LayerRun run, float exit)
    {
        double now = run.CurrentTime;
        // On a looping state an exit of 2.5 waits for two and a half passes, and an exit of 0.75
        // comes round in every pass.
        if (!run.States[run.Current].Loops || exit >= 1f) return now >= exit;
        // Sorted so that backward play is tested in the same way as forward play.
        double lo = Math.Min(run.PrevTime, now), hi = Math.Max(run.PrevTime, now);
        // The exit points are exit, exit + 1, exit + 2, ...: take the first one past where the frame started.
        double point = exit + Math.Max(0.0, Math.Floor(lo - exit) + 1.0);
        return point > lo && point <= hi;
    }

    private void Take(LayerRun run, CompiledTransition t)
    {
        // Clears the triggers this transition tested and no others; bools and numbers keep their
        // values.
        foreach (var c in t.Conditions)
            if (parameters[c.Parameter].Kind == ParameterKind.Trigger) parameters[c.Parameter].Value = 0f;
        if (t.Duration > 0f) Begin(run, t.To, t.Duration, t.Offset);
        else
        {
            // Without a duration the layer cuts straight to the target, with the same bookkeeping
            // as Play: no jump in PrevTime, the entered flag set and the stamp raised.
            run.Next = -1;
            run.Current = t.To;
            run.CurrentTime = run.PrevTime = t.Offset;
            run.CurrentJustEntered = true;
            run.Stamp++;
        }
    }

    private static void Begin(LayerRun run, int to, float duration, float offset)
    {
        if (run.Next >= 0)
        {
            // Interrupted: go on from whichever of the two states shows more.
            if (run.Elapsed >= 0.5f * run.Duration)
            {
                run.Current = run.Next;
                run.CurrentTime = run.PrevTime = run.NextTime;
            }
        }
        run.Next = to;
        run.NextTime = offset;
        run.NextJustEntered = true;
        // The new fade starts with the target at weight 0. Callers make sure that duration is
        // above 0.
        run.Elapsed = 0f;
        run.Duration = duration;
        run.Stamp++;
    }

    private ControllerStateInfo Info(LayerRun run, int index, double time)
    {
        var state = run.States[index];
        return new ControllerStateInfo(state.Name, (float)time, Length(state), state.Speed, state.Loops);
    }

    // ----- lookups -----

    private LayerRun? Layer(int layer)
    {
        // The cast turns a negative index into a very large number, so one comparison rejects both
        // ends of the range.
        if ((uint)layer < (uint)layers.Length) return layers[layer];
        Warn($"layer|{layer}", definition is null
            ? $"'{Name}': the state controller has no definition."
            : $"'{Name}': controller '{definition.Name}' has no layer {layer}.");
        return null;
    }

    private int FindLayerOf(string stateName, int layer, bool warn)
    {
        if (layer >= 0)
        {
            // Layer logs a warning for a bad index, so a quiet lookup checks the range itself.
            var run = warn ? Layer(layer) : (uint)layer < (uint)layers.Length ? layers[layer] : null;
            if (run is not null && stateName is not null && run.Index.ContainsKey(stateName)) return layer;
        }
        else if (stateName is not null)
        {
            // Any negative layer searches them all from the base up, and the first layer with the
            // state wins.
            for (int i = 0; i < layers.Length; i++)
                if (layers[i].Index.ContainsKey(stateName)) return i;
        }
        if (warn) Warn($"state|{layer}|{stateName}", $"'{Name}': the state controller has no state '{stateName}'{(layer >= 0 ? $" on layer {layer}" : "")}.");
        return -1;
    }

    private int Parameter(string name, ParameterKind kind, bool orTrigger = false)
    {
        if (name is null || !parameterIndex.TryGetValue(name, out int i))
        {
            Warn($"param|{name}", $"'{Name}': the state controller has no parameter '{name}'.");
            return -1;
        }
        // A mismatch is refused because the kinds use different fields: an int written as a float
        // would set Value, which int conditions do not read. orTrigger lets GetBool read a
        // trigger.
        var actual = parameters[i].Kind;
        if (actual == kind || (orTrigger && actual == ParameterKind.Trigger)) return i;
        Warn($"kind|{name}|{kind}", $"'{Name}': parameter '{name}' is a {actual}, not a {kind}; left as it is.");
        return -1;
    }

    private void Warn(string key, string message)
    {
        // Keeps a call repeated every frame from filling the log. Compile clears the set, so a new
        // definition can warn again.
        if (warned.Add(key)) Log.Warn(message);
    }

    // ----- compiling a definition -----

    private struct ParameterSlot
    {
        public ParameterKind Kind;
        public float Value;
        public int Integer;
    }

    /// <summary>
    /// A state holds either a clip, a blend tree or neither, and without either it plays nothing.
    /// The three tree arrays are set together with equal lengths. TreeWeights is working space that
    /// is overwritten at each evaluation, not a stored setting.
    /// </summary>
    private sealed class CompiledState
    {
        public required string Name;
        public AnimationClip? Clip;
        public AnimationClip[]? TreeClips;
        public float[]? Thresholds;
        public float[]? TreeWeights;
        public int TreeParameter = -1;
        public float Speed = 1f;
        public bool Loops;
        public CompiledTransition[] Transitions = Array.Empty<CompiledTransition>();
    }

    private sealed class CompiledTransition
    {
        /// <summary>
        /// An index into the layer's States, so it has meaning within one layer only.
        /// </summary>
        public int To;
        public float Duration;
        public float Offset;
        public float ExitTime = float.NaN;
        public bool CanTransitionToSelf;
        public Condition[] Conditions = Array.Empty<Condition>();
    }

    private readonly record struct Condition(int Parameter, ConditionMode Mode, float Threshold);

    private sealed class LayerRun : EventPass.ISource
    {
        public required string Name;
        public required CompiledState[] States;
        public required Dictionary<string, int> Index;
        /// <summary>
        /// One row per state and one slot per clip, holding the mixer binding last used there.
        /// </summary>
        public required ClipBinding?[][] Bindings;
        public CompiledTransition[] AnyState = Array.Empty<CompiledTransition>();
        public int DefaultState = -1;
        public float Weight;

        /// <summary>
        /// -1 means no state, which makes Advance and Pose skip the layer. Next is -1 except during
        /// a fade, and NextTime, Elapsed and Duration matter only then.
        /// </summary>
        public int Current = -1;
        public double CurrentTime, PrevTime;
        public bool CurrentJustEntered;
        public int Next = -1;
        public double NextTime;
        public bool NextJustEntered;
        public float Elapsed, Duration;
        /// <summary>
        /// Counts changes of state made by Play, CrossFade or a transition. Advance compares it
        /// before and after firing events.
        /// </summary>
        public int Stamp;

        int EventPass.ISource.Stamp => Stamp;
    }

    private void Compile(ControllerDefinition? def)
    {
        parameterIndex.Clear();
        warned.Clear();
        Rebind();
        if (def is null)
        {
            layers = Array.Empty<LayerRun>();
            parameters = Array.Empty<ParameterSlot>();
            return;
        }

        // Parameters come before layers, because compiling states and transitions looks up their
        // index and kind.
        parameters = new ParameterSlot[def.Parameters.Count];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = def.Parameters[i];
            // If a name occurs twice, the later parameter is the one found by name.
            parameterIndex[p.Name] = i;
            parameters[i] = new ParameterSlot
            {
                Kind = p.Kind,
                Value = p.Kind is ParameterKind.Int or ParameterKind.Trigger ? 0f : p.DefaultValue,
                Integer = p.Kind == ParameterKind.Int ? (int)MathF.Round(p.DefaultValue) : 0,
            };
        }

        layers = new LayerRun[def.Layers.Count];
        for (int li = 0; li < layers.Length; li++)
            layers[li] = CompileLayer(def, def.Layers[li]);
    }

    private LayerRun CompileLayer(ControllerDefinition def, ControllerLayerDefinition layer)
    {
        var states = new List<CompiledState>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var s in layer.States)
        {
            // A rejected state is not added to the list, and index stores the position about to be
            // filled, so index and states stay in step.
            if (string.IsNullOrEmpty(s.Name) || index.ContainsKey(s.Name))
            {
                Log.Warn($"Controller '{def.Name}', layer '{layer.Name}': state '{s.Name}' is unnamed or already there; left out.");
                continue;
            }
            var compiled = new CompiledState { Name = s.Name, Clip = s.Clip, Speed = float.IsFinite(s.Speed) ? s.Speed : 1f };
            // A clip takes precedence: the blend tree is looked at only when there is none.
            if (s.Clip is null && s.BlendTree is { } tree)
            {
                if (parameterIndex.TryGetValue(tree.Parameter, out int p) && parameters[p].Kind == ParameterKind.Float && tree.Children.Count > 0)
                {
                    compiled.TreeParameter = p;
                    compiled.TreeClips = tree.Children.Select(c => c.Clip).ToArray();
                    compiled.Thresholds = tree.Children.Select(c => c.Threshold).ToArray();
                    compiled.TreeWeights = new float[tree.Children.Count];
                }
                else
                {
                    Log.Warn($"Controller '{def.Name}': blend state '{s.Name}' needs a float parameter '{tree.Parameter}' and at least one clip; it plays nothing.");
                }
            }
            // A blend tree loops if its first clip does. The tree is known to have a clip here,
            // because an empty one was turned away above.
            compiled.Loops = compiled.Clip?.IsLooping ?? compiled.TreeClips?[0].IsLooping ?? false;
            index[s.Name] = states.Count;
            states.Add(compiled);
        }

        var run = new LayerRun
        {
            Name = layer.Name,
            States = states.ToArray(),
            Index = index,
            Bindings = states.Select(s => new ClipBinding?[Math.Max(1, s.TreeClips?.Length ?? 1)]).ToArray(),
            Weight = float.IsFinite(layer.Weight) ? MathX.Clamp01(layer.Weight) : 1f,
        };

        // One list per state, filled in definition order. That order is the priority, as
        // CheckTransitions takes the first one that is ready.
        var outgoing = states.Select(_ => new List<CompiledTransition>()).ToArray();
        foreach (var t in layer.Transitions)
        {
            if (t.From is null || !index.TryGetValue(t.From, out int from))
            {
                Log.Warn($"Controller '{def.Name}', layer '{layer.Name}': a transition leaves state '{t.From}', which is not there; left out.");
                continue;
            }
            if (CompileTransition(def, layer, t, index) is { } compiled) outgoing[from].Add(compiled);
        }
        // Transitions can be attached after run was built because its States array holds the same
        // objects as this list.
        for (int i = 0; i < states.Count; i++) states[i].Transitions = outgoing[i].ToArray();
        run.AnyState = layer.AnyStateTransitions
            .Select(t => CompileTransition(def, layer, t, index))
            .Where(t => t is not null).ToArray()!;

        if (layer.DefaultState is { } name && !index.ContainsKey(name))
            Log.Warn($"Controller '{def.Name}', layer '{layer.Name}': default state '{name}' is not there; starting in the first state.");
        // Falls back to the first state when the default is missing or unknown, and to -1 when the
        // layer has no states.
        run.DefaultState = layer.DefaultState is { } d && index.TryGetValue(d, out int di) ? di : states.Count > 0 ? 0 : -1;
        run.Current = run.DefaultState;
        // Marks the start state as just entered, so its first step is inclusive like that of a
        // state reached later.
        run.CurrentJustEntered = run.Current >= 0;
        return run;
    }

    private CompiledTransition? CompileTransition(ControllerDefinition def, ControllerLayerDefinition layer, ControllerTransition t, Dictionary<string, int> index)
    {
        string where = $"Controller '{def.Name}', layer '{layer.Name}', transition {t.From ?? "(any state)"} -> {t.To}";
        if (t.To is null || !index.TryGetValue(t.To, out int to))
        {
            Log.Warn($"{where}: the destination is not there; left out.");
            return null;
        }
        var conditions = new List<Condition>();
        // One unusable condition drops the whole transition; leaving out just the condition would
        // let it fire more easily than defined.
        foreach (var c in t.Conditions)
        {
            if (c.Parameter is null || !parameterIndex.TryGetValue(c.Parameter, out int p))
            {
                Log.Warn($"{where}: parameter '{c.Parameter}' is not there; left out.");
                return null;
            }
            var kind = parameters[p].Kind;
            bool flag = kind is ParameterKind.Bool or ParameterKind.Trigger;
            // Bools take If and IfNot, triggers take If alone, and ints and floats take the
            // comparisons.
            bool fits = c.Mode switch
            {
                ConditionMode.If => flag,
                ConditionMode.IfNot => kind == ParameterKind.Bool,
                ConditionMode.Greater or ConditionMode.Less => !flag,
                _ => !flag,
            };
            if (!fits || !float.IsFinite(c.Threshold))
            {
                Log.Warn($"{where}: condition {c.Mode} does not apply to {kind} parameter '{c.Parameter}'; left out.");
                return null;
            }
            conditions.Add(new Condition(p, c.Mode, c.Threshold));
        }
        // An infinite or NaN exit time counts as none, so such a transition needs at least one
        // condition to be kept.
        bool hasExit = t.ExitTime is { } e && float.IsFinite(e);
        if (!hasExit && conditions.Count == 0)
        {
            Log.Warn($"{where}: it has neither conditions nor an exit time, so it would fire every frame; left out.");
            return null;
        }
        // Unusable numbers become 0, so a negative or non-finite duration turns the transition
        // into a cut and Take never starts a fade without a length.
        return new CompiledTransition
        {
            To = to,
            Duration = float.IsFinite(t.Duration) ? MathF.Max(0f, t.Duration) : 0f,
            Offset = float.IsFinite(t.Offset) ? t.Offset : 0f,
            ExitTime = hasExit ? t.ExitTime!.Value : float.NaN,
            CanTransitionToSelf = t.CanTransitionToSelf,
            Conditions = conditions.ToArray(),
        };
    }
}
