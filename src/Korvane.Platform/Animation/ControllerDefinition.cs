namespace Korvane.Platform.Animation;

public enum ParameterKind { Float, Int, Bool, Trigger }

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equal,
    NotEqual,
}

public readonly record struct ControllerParameter(string Name, ParameterKind Kind, float DefaultValue);

public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>One clip of a blend tree and the parameter value at which it plays alone.</summary>
public readonly record struct BlendChild(float Threshold, AnimationClip Clip);

/// <summary>
/// Blends clips by one float parameter: between the two children whose thresholds enclose the
/// value, linearly; below the first or above the last, that child alone. The children play in
/// step, at one normalised time.
/// </summary>
public sealed class BlendTree1D
{
    public BlendTree1D(string parameter, params BlendChild[] children)
    {
        Parameter = parameter;
        var sorted = new List<BlendChild>();
        foreach (var c in children ?? Array.Empty<BlendChild>())
        {
            if (c.Clip is null || !float.IsFinite(c.Threshold))
            {
                Log.Warn($"Blend tree on '{parameter}': a child without a clip or threshold was left out.");
                continue;
            }
            sorted.Add(c);
        }
        sorted.Sort(static (a, b) => a.Threshold.CompareTo(b.Threshold));
        Children = sorted.ToArray();
    }

    public string Parameter { get; }
    public IReadOnlyList<BlendChild> Children { get; }
}

/// <summary>
/// A state machine for <see cref="StateController"/>, built in code: parameters, then layers
/// with their states and transitions. One definition can drive any number of controllers;
/// a controller reads it when it is assigned.
/// <code>
/// var def = new ControllerDefinition("zombie");
/// def.AddBool("Attacking");
/// var layer = def.AddLayer("Base");
/// layer.AddState("Idle", idle);
/// layer.AddState("Attack", attack);
/// layer.AddTransition("Idle", "Attack", 0.2f).WhenTrue("Attacking");
/// layer.AddTransition("Attack", "Idle", 0.2f).AfterExitTime(0.9f).WhenFalse("Attacking");
/// </code>
/// </summary>
public sealed class ControllerDefinition
{
    private readonly List<ControllerParameter> parameters = new();
    private readonly List<ControllerLayerDefinition> layers = new();

    public ControllerDefinition(string name = "controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<ControllerParameter> Parameters => parameters;
    public IReadOnlyList<ControllerLayerDefinition> Layers => layers;

    public ControllerDefinition AddFloat(string name, float value = 0f) => AddParameter(name, ParameterKind.Float, value);
    public ControllerDefinition AddInt(string name, int value = 0) => AddParameter(name, ParameterKind.Int, value);
    public ControllerDefinition AddBool(string name, bool value = false) => AddParameter(name, ParameterKind.Bool, value ? 1f : 0f);
    public ControllerDefinition AddTrigger(string name) => AddParameter(name, ParameterKind.Trigger, 0f);

    public ControllerDefinition AddParameter(string name, ParameterKind kind, float defaultValue = 0f)
    {
        if (string.IsNullOrEmpty(name) || parameters.Exists(p => p.Name == name))
        {
            Log.Warn($"Controller '{Name}': parameter '{name}' is unnamed or already there; left out.");
            return this;
        }
        parameters.Add(new ControllerParameter(name, kind, float.IsFinite(defaultValue) ? defaultValue : 0f));
        return this;
    }

    /// <summary>Adds a layer; the first is the base layer, later ones override it by their weight.</summary>
    public ControllerLayerDefinition AddLayer(string name, float weight = 1f)
    {
        var layer = new ControllerLayerDefinition(name, weight);
        layers.Add(layer);
        return layer;
    }
}

public sealed class ControllerLayerDefinition
{
    private readonly List<ControllerStateDefinition> states = new();
    private readonly List<ControllerTransition> transitions = new();
    private readonly List<ControllerTransition> anyState = new();

    internal ControllerLayerDefinition(string name, float weight)
    {
        Name = name;
        Weight = weight;
    }

    public string Name { get; }

    /// <summary>The weight the layer starts with (the base layer always counts fully).</summary>
    public float Weight { get; set; }

    /// <summary>The state the layer starts in; the first state added when not set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<ControllerStateDefinition> States => states;

    /// <summary>Transitions out of named states, checked in the order added.</summary>
    public IReadOnlyList<ControllerTransition> Transitions => transitions;

    /// <summary>Transitions out of whatever state the layer is in, checked before the others.</summary>
    public IReadOnlyList<ControllerTransition> AnyStateTransitions => anyState;

    /// <summary>A state playing one clip (or nothing: an empty state lasts one second per pass).</summary>
    public ControllerStateDefinition AddState(string name, AnimationClip? clip)
    {
        var state = new ControllerStateDefinition(name) { Clip = clip };
        states.Add(state);
        return state;
    }

    /// <summary>A state blending clips by a float parameter.</summary>
    public ControllerStateDefinition AddBlendState(string name, string parameter, params BlendChild[] children)
    {
        var state = new ControllerStateDefinition(name) { BlendTree = new BlendTree1D(parameter, children) };
        states.Add(state);
        return state;
    }

    public ControllerTransition AddTransition(string from, string to, float duration = 0.25f)
    {
        var t = new ControllerTransition(from, to, duration);
        transitions.Add(t);
        return t;
    }

    public ControllerTransition AddAnyStateTransition(string to, float duration = 0.25f)
    {
        var t = new ControllerTransition(null, to, duration);
        anyState.Add(t);
        return t;
    }
}

public sealed class ControllerStateDefinition
{
    internal ControllerStateDefinition(string name) => Name = name;

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public BlendTree1D? BlendTree { get; set; }

    /// <summary>Playback rate of the state (negative plays backwards).</summary>
    public float Speed { get; set; } = 1f;
}

/// <summary>
/// A move from one state (or any state) to another, taken when all its conditions hold and, if it
/// has one, its exit time has been reached. The two states blend linearly over the duration.
/// Triggers in the conditions are used up when the transition is taken.
/// </summary>
public sealed class ControllerTransition
{
    private readonly List<TransitionCondition> conditions = new();

    internal ControllerTransition(string? from, string to, float duration)
    {
        From = from;
        To = to;
        Duration = duration;
    }

    /// <summary>The state left, or null for a transition from any state.</summary>
    public string? From { get; }
    public string To { get; }

    /// <summary>Blend time in seconds (0 switches at once).</summary>
    public float Duration { get; set; }

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>
    /// Normalised time of the state left after which the transition may be taken, or null for none.
    /// On a looping state an exit time below 1 comes round every loop, at the moment it is passed.
    /// </summary>
    public float? ExitTime { get; set; }

    /// <summary>Whether a transition from any state may restart the state the layer is already in.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<TransitionCondition> Conditions => conditions;

    public ControllerTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }

    public ControllerTransition WhenTrue(string parameter) => When(parameter, ConditionMode.If);
    public ControllerTransition WhenFalse(string parameter) => When(parameter, ConditionMode.IfNot);
    public ControllerTransition WhenTrigger(string parameter) => When(parameter, ConditionMode.If);
    public ControllerTransition WhenGreater(string parameter, float threshold) => When(parameter, ConditionMode.Greater, threshold);
    public ControllerTransition WhenLess(string parameter, float threshold) => When(parameter, ConditionMode.Less, threshold);
    public ControllerTransition WhenEquals(string parameter, int value) => When(parameter, ConditionMode.Equal, value);
    public ControllerTransition WhenNotEqual(string parameter, int value) => When(parameter, ConditionMode.NotEqual, value);

    public ControllerTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    public ControllerTransition StartingAt(float normalizedTime)
    {
        Offset = normalizedTime;
        return this;
    }
}
