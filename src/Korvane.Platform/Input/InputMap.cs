using System.Text;
using static Korvane.Platform.Input.InputSource;

namespace Korvane.Platform.Input;

/// <summary>
/// Named buttons and axes over the input state of each frame. Everything (press edges,
/// smoothing) is worked out from the sequence of input states and frame times given to
/// <see cref="Update"/>, so a replay of recorded states gives the same answers.
/// The keyboard's move stick ("Joystick Move X/Y" from the direction buttons) reads the held
/// direction at length 0.9, or at the full length 1 while "Sprint" (Left Shift) is held:
/// walking never reaches the rim of the stick, and sprinting does.
/// </summary>
public sealed class InputMap
{
    /// <summary>Length of the keyboard move stick without the sprint key.</summary>
    public const float WalkStickLength = 0.9f;

    private InputBinding[] bindings;
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private readonly bool[] held, wasHeld;
    private readonly float[] raw, smoothed, axis;
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly IBindingStore? store;
    private readonly int left, right, forward, back, sprint;

    // Device buttons this frame and the one before, for picking an input to bind.
    private readonly bool[] keysNow = new bool[(int)Key.Count], keysBefore = new bool[(int)Key.Count];
    private readonly bool[] mouseNow = new bool[(int)MouseButton.Count], mouseBefore = new bool[(int)MouseButton.Count];
    private readonly bool[] padNow = new bool[(int)GamepadButton.Count], padBefore = new bool[(int)GamepadButton.Count];
    private bool backHeld, backWasHeld;

    // While blocked the map reads an empty state; afterwards what was held stays unseen until let go.
    private readonly InputState quiet = new(), unmasked = new();
    private readonly bool[] keyMask = new bool[(int)Key.Count], mouseMask = new bool[(int)MouseButton.Count], padMask = new bool[(int)GamepadButton.Count];
    private bool wasBlocked, masking;

    public InputMap(IBindingStore? store = null)
    {
        bindings = DefaultBindings();
        for (int i = 0; i < bindings.Length; i++) index[bindings[i].Name] = i;
        held = new bool[bindings.Length];
        wasHeld = new bool[bindings.Length];
        raw = new float[bindings.Length];
        smoothed = new float[bindings.Length];
        axis = new float[bindings.Length];
        left = index["Left"];
        right = index["Right"];
        forward = index["Forward"];
        back = index["Back"];
        sprint = index["Sprint"];

        this.store = store;
        if (store is null) return;
        string? saved = null;
        try { saved = store.Load(); }
        catch (Exception e) { Log.Error($"Input bindings could not be read; using the defaults: {e.Message}"); }
        if (!string.IsNullOrEmpty(saved)) Load(saved);
    }

    /// <summary>The device state this map reads; the host fills it before each frame.</summary>
    public InputState State { get; set; } = new();

    /// <summary>"Mouse X/Y" per pixel of motion (y up-positive).</summary>
    public float MouseScale { get; set; } = 0.05f;

    /// <summary>"Mouse Scroll Wheel" per notch.</summary>
    public float WheelScale { get; set; } = 0.1f;

    /// <summary>How far a stick or trigger goes before it counts as a held button.</summary>
    public float ButtonThreshold { get; set; } = 0.5f;

    public IReadOnlyList<InputBinding> Bindings => bindings;

    /// <summary>
    /// While set, every button and axis reads as released (a full-window card is up). Keys and
    /// buttons still held when it clears stay unseen until they are let go, so the press that
    /// closed the card does not also jump or fire.
    /// </summary>
    public bool Blocked { get; set; }

    public InputBinding? Find(string name) => name is not null && index.TryGetValue(name, out var i) ? bindings[i] : null;

    // ----- queries -----

    /// <summary>True while held.</summary>
    public bool GetButton(string name) => Lookup(name, out var i) && held[i];

    /// <summary>True only in the frame of the press.</summary>
    public bool GetButtonDown(string name) => Lookup(name, out var i) && held[i] && !wasHeld[i];

    /// <summary>True only in the frame of the release.</summary>
    public bool GetButtonUp(string name) => Lookup(name, out var i) && !held[i] && wasHeld[i];

    /// <summary>The axis with its button inputs smoothed.</summary>
    public float GetAxis(string name) => Lookup(name, out var i) ? axis[i] : 0f;

    /// <summary>The axis as the devices give it this frame.</summary>
    public float GetAxisRaw(string name) => Lookup(name, out var i) ? raw[i] : 0f;

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => backHeld && !backWasHeld;

    /// <summary>The back key was let go this frame.</summary>
    public bool BackReleased => !backHeld && backWasHeld;

    public bool BackHeld => backHeld;

    private bool Lookup(string name, out int i)
    {
        if (name is not null && index.TryGetValue(name, out i)) return true;
        i = -1;
        var key = name ?? "(none)";
        if (warned.Add(key)) Log.Warn($"There is no input button or axis named \"{key}\".");
        return false;
    }

    // ----- the frame -----

    /// <summary>Reads this frame's <see cref="State"/>; <paramref name="realDelta"/> drives the smoothing.</summary>
    public void Update(float realDelta)
    {
        var state = EffectiveState();
        float dt = float.IsFinite(realDelta) && realDelta > 0f ? realDelta : 0f;

        for (int i = 0; i < bindings.Length; i++)
        {
            wasHeld[i] = held[i];
            held[i] = IsHeld(bindings[i], state);
        }
        backWasHeld = backHeld;
        backHeld = state.IsDown(Key.Escape);

        for (int i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            float buttons = 0f, analog = 0f;
            var sources = b.Sources;
            for (int s = 0; s < sources.Count; s++)
            {
                var src = sources[s];
                float sign = src.Negative ? -1f : 1f;
                switch (src.Device)
                {
                    case InputDevice.Key:
                    case InputDevice.MouseButton:
                    case InputDevice.GamepadButton:
                        if (IsDown(src, state)) buttons = Larger(buttons, sign);
                        break;
                    case InputDevice.KeyStick:
                        buttons = Larger(buttons, sign * KeyStick(src.Code));
                        break;
                    case InputDevice.GamepadAxis:
                        analog = Larger(analog, sign * state.Axis((GamepadAxis)src.Code));
                        break;
                    case InputDevice.MouseAxis:
                        analog = Larger(analog, sign * MouseValue((MouseAxis)src.Code, state));
                        break;
                }
            }
            raw[i] = Larger(buttons, analog);
            smoothed[i] = Smooth(smoothed[i], buttons, b, dt);
            axis[i] = Larger(smoothed[i], analog);
        }

        Snapshot(keysNow, keysBefore, state.Keys);
        Snapshot(mouseNow, mouseBefore, state.MouseButtons);
        Array.Copy(padNow, padBefore, padNow.Length);
        for (int i = 0; i < padNow.Length; i++) padNow[i] = state.IsDown((GamepadButton)i);
    }

    private InputState EffectiveState()
    {
        var state = State;
        if (Blocked)
        {
            wasBlocked = true;
            return quiet;
        }
        if (wasBlocked)
        {
            wasBlocked = false;
            masking = true;
            for (int i = 0; i < keyMask.Length; i++) keyMask[i] = state.Keys[i];
            for (int i = 0; i < mouseMask.Length; i++) mouseMask[i] = state.MouseButtons[i];
            for (int i = 0; i < padMask.Length; i++) padMask[i] = state.GamepadButtons[i];
        }
        if (!masking) return state;
        unmasked.CopyFrom(state);
        bool any = Mask(keyMask, state.Keys, unmasked.Keys) | Mask(mouseMask, state.MouseButtons, unmasked.MouseButtons)
                   | Mask(padMask, state.GamepadButtons, unmasked.GamepadButtons);
        masking = any;
        return unmasked;
    }

    /// <summary>Hides the masked inputs that are still held; a released one leaves the mask. True while any is masked.</summary>
    private static bool Mask(bool[] mask, bool[] held, bool[] into)
    {
        bool any = false;
        for (int i = 0; i < mask.Length; i++)
        {
            if (!mask[i]) continue;
            if (held[i]) { into[i] = false; any = true; }
            else mask[i] = false;
        }
        return any;
    }

    private static void Snapshot(bool[] now, bool[] before, bool[] state)
    {
        Array.Copy(now, before, now.Length);
        Array.Copy(state, now, now.Length);
    }

    private bool IsHeld(InputBinding b, InputState state)
    {
        var sources = b.Sources;
        for (int s = 0; s < sources.Count; s++)
        {
            var src = sources[s];
            if (src.IsButton)
            {
                if (IsDown(src, state)) return true;
            }
            else if (src.Device == InputDevice.GamepadAxis)
            {
                float v = state.Axis((GamepadAxis)src.Code) * (src.Negative ? -1f : 1f);
                if (v > ButtonThreshold) return true;
            }
        }
        return false;
    }

    private static bool IsDown(InputSource src, InputState state) => src.Device switch
    {
        InputDevice.Key => state.IsDown((Key)src.Code),
        InputDevice.MouseButton => state.IsDown((MouseButton)src.Code),
        InputDevice.GamepadButton => state.IsDown((GamepadButton)src.Code),
        _ => false,
    };

    // The direction buttons as a stick: the held direction, at walking or full length.
    private float KeyStick(int component)
    {
        float x = (held[right] ? 1f : 0f) - (held[left] ? 1f : 0f);
        float y = (held[forward] ? 1f : 0f) - (held[back] ? 1f : 0f);
        if (x == 0f && y == 0f) return 0f;
        float length = held[sprint] ? 1f : WalkStickLength;
        float scale = length / MathF.Sqrt(x * x + y * y);
        return (component == 0 ? x : y) * scale;
    }

    private float MouseValue(MouseAxis which, InputState state) => which switch
    {
        MouseAxis.X => state.MouseDelta.X * MouseScale,
        MouseAxis.Y => -state.MouseDelta.Y * MouseScale, // window y runs down; look up is positive
        _ => state.Wheel * WheelScale,
    };

    private static float Smooth(float current, float target, InputBinding b, float dt)
    {
        if (target == 0f) return MathX.MoveTowards(current, 0f, MathF.Max(b.Gravity, 0f) * dt);
        if (b.Snap && current != 0f && MathF.Sign(current) != MathF.Sign(target)) current = 0f;
        return MathX.MoveTowards(current, target, MathF.Max(b.Sensitivity, 0f) * dt);
    }

    private static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    /// <summary>
    /// An input first pressed this frame (key, mouse button, gamepad button), for a settings
    /// screen waiting for the player to choose one. Escape is left out: it is the back key.
    /// </summary>
    public bool TryGetPressedSource(out InputSource source)
    {
        for (int k = (int)Key.None + 1; k < (int)Key.Count; k++)
        {
            if (k == (int)Key.Escape || !keysNow[k] || keysBefore[k]) continue;
            source = Of((Key)k);
            return true;
        }
        for (int m = 0; m < mouseNow.Length; m++)
        {
            if (!mouseNow[m] || mouseBefore[m]) continue;
            source = Of((MouseButton)m);
            return true;
        }
        for (int b = 0; b < padNow.Length; b++)
        {
            if (!padNow[b] || padBefore[b]) continue;
            source = Of((GamepadButton)b);
            return true;
        }
        source = default;
        return false;
    }

    // ----- bindings -----

    /// <summary>
    /// Binds a name to an input, replacing its inputs of the same side (keyboard and mouse, or
    /// gamepad) and keeping the other side's. Saved at once.
    /// </summary>
    public bool Rebind(string name, InputSource source)
    {
        if (!CanBind(name, source, out int i)) return false;
        var kept = bindings[i].Sources.Where(s => s.IsKeyboardOrMouse != source.IsKeyboardOrMouse).Prepend(source).ToArray();
        bindings[i] = bindings[i] with { Sources = kept };
        Persist();
        return true;
    }

    /// <summary>Replaces every input of a name (none leaves it unbound). Saved at once.</summary>
    public bool SetSources(string name, params InputSource[] sources)
    {
        if (!Lookup(name, out int i)) return false;
        foreach (var s in sources)
            if (!s.IsValid)
            {
                Log.Warn($"Input \"{name}\": {s} is not a device input; the binding is unchanged.");
                return false;
            }
        bindings[i] = bindings[i] with { Sources = sources.ToArray() };
        Persist();
        return true;
    }

    public void ResetToDefaults()
    {
        var defaults = DefaultBindings();
        for (int i = 0; i < bindings.Length; i++) bindings[i] = defaults[i];
        Persist();
    }

    private bool CanBind(string name, InputSource source, out int i)
    {
        if (!Lookup(name, out i)) return false;
        if (source.IsValid) return true;
        Log.Warn($"Input \"{name}\": {source} is not a device input; the binding is unchanged.");
        return false;
    }

    /// <summary>The bindings that differ from the defaults, as "Name=source,source;Name=…".</summary>
    public string Serialise()
    {
        var defaults = DefaultBindings();
        var text = new StringBuilder();
        for (int i = 0; i < bindings.Length; i++)
        {
            if (bindings[i].SameSources(defaults[i])) continue;
            if (text.Length > 0) text.Append(';');
            text.Append(bindings[i].Name).Append('=').AppendJoin(',', bindings[i].Sources);
        }
        return text.ToString();
    }

    /// <summary>Applies saved bindings over the current ones; an entry that does not read is logged and skipped.</summary>
    public void Load(string text)
    {
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = entry.IndexOf('=');
            var name = eq > 0 ? entry[..eq] : entry;
            if (eq <= 0 || !index.TryGetValue(name, out int i))
            {
                Log.Warn($"Saved input binding \"{entry}\" names no known button or axis; skipped.");
                continue;
            }
            var tokens = entry[(eq + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries);
            var sources = new List<InputSource>(tokens.Length);
            bool ok = true;
            foreach (var token in tokens)
            {
                if (InputSource.TryParse(token, out var s)) sources.Add(s.Value);
                else { ok = false; break; }
            }
            if (!ok)
            {
                Log.Warn($"Saved input binding \"{entry}\" does not read; \"{name}\" keeps its binding.");
                continue;
            }
            bindings[i] = bindings[i] with { Sources = sources.ToArray() };
        }
    }

    private void Persist()
    {
        if (store is null) return;
        try { store.Save(Serialise()); }
        catch (Exception e) { Log.Error($"Input bindings could not be saved: {e.Message}"); }
    }

    // ----- defaults -----

    /// <summary>The desktop controls: keyboard and mouse, and a gamepad.</summary>
    public static InputBinding[] DefaultBindings()
    {
        const float Instant = 1000f; // pad and mouse-like axes from buttons: no ramp
        var list = new List<InputBinding>
        {
            new("Left", Of(Key.A)),
            new("Right", Of(Key.D)),
            new("Forward", Of(Key.W)),
            new("Back", Of(Key.S)),
            new("Sprint", Of(Key.LeftShift)),
            new("Joystick Move X", KeyStickX, Of(GamepadAxis.LeftX)),
            new("Joystick Move Y", KeyStickY, Of(GamepadAxis.LeftY)),
            new("Joystick Look X", Of(GamepadAxis.RightX)),
            new("Joystick Look Y", Of(GamepadAxis.RightY)),
            new("Mouse X", Of(MouseAxis.X)),
            new("Mouse Y", Of(MouseAxis.Y)),
            new("Xbox R Trigger", Of(GamepadAxis.RightTrigger)),
            new("Fire", Of(MouseButton.Left)),
            new("Xbox L Trigger", Of(GamepadAxis.LeftTrigger)),
            new("Zoom", Of(MouseButton.Right)),
            // The pad's left and right lean; weapons cycle on the right stick's click.
            new InputBinding("Xbox Dpad X") { Sensitivity = Instant, Gravity = Instant },
            new InputBinding("Xbox Dpad Y", Of(GamepadButton.DpadDown, negative: true), Of(GamepadButton.DpadUp)) { Sensitivity = Instant, Gravity = Instant },
            new("Mouse Scroll Wheel", Of(MouseAxis.Wheel)),
            new("Reload", Of(Key.R), Of(GamepadButton.X)),
            new("Fire Mode", Of(Key.N), Of(MouseButton.Middle)),
            new("Jump", Of(Key.Space), Of(GamepadButton.A)),
            new("Crouch", Of(Key.C), Of(GamepadButton.B)),
            new("Prone", Of(Key.Z), Of(GamepadButton.LeftStick)),
            new("Lean Left", Of(Key.Q), Of(GamepadButton.DpadLeft)),
            new("Lean Right", Of(Key.E), Of(GamepadButton.DpadRight)),
            new("Toggle Camera", Of(Key.Tab), Of(GamepadButton.Back)),
            new("Throw Grenade", Of(Key.G), Of(GamepadButton.LeftBumper)),
            new("Melee Attack", Of(Key.V), Of(GamepadButton.RightBumper)),
            new("Toggle Flashlight", Of(Key.T)),
            new("Holster Weapon", Of(Key.H)),
            new("Drop Weapon", Of(Key.X)),
            new("Bullet Time", Of(Key.B)),
            new("Toggle Deadzone Aiming", Of(Key.Y)),
            new("Toggle Deadzone Zooming", Of(Key.U)),
            new("Toggle Sway Leading", Of(Key.I)),
            new("Help", Of(Key.F1)),
            new("Main Menu", Of(Key.M)),
            new("Pause", Of(Key.P), Of(GamepadButton.Start)),
            new("Select Next Weapon", Of(GamepadButton.RightStick)),
            new("Select Previous Weapon"),
            new("Select Next Grenade"),
        };
        for (int n = 1; n <= 9; n++) list.Add(new InputBinding($"Select Weapon {n}", Of(Key.D0 + n)));
        list.Add(new InputBinding("Select Weapon 0", Of(Key.D0)));
        list.Add(new InputBinding("Use", Of(Key.F), Of(GamepadButton.Y)));
        return list.ToArray();
    }
}
