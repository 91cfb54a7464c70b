namespace Korvane.Platform.Input;

/// <summary>
/// The input kit of the running engine: named buttons and axes (see <see cref="InputMap"/>),
/// updated at the input moment of every frame from the input state the host fills.
/// </summary>
public static class InputKit
{
    private static InputMap? map;
    private static Engine? mapEngine;
    private static Action? hook;

    /// <summary>The map of <see cref="Engine.Current"/>, made with default bindings and its own input state when first needed.</summary>
    public static InputMap Current
    {
        get
        {
            var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
            if (map is null || mapEngine != engine) Install(engine, new InputMap());
            return map!;
        }
    }

    /// <summary>The input state the kit reads this frame (the host writes into it).</summary>
    public static InputState State => Current.State;

    /// <summary>
    /// Puts a map on an engine reading <paramref name="state"/>, with bindings kept in
    /// <paramref name="store"/>. The host fills the state before each frame (or in an input hook
    /// added before this call).
    /// </summary>
    public static InputMap Attach(Engine engine, InputState state, IBindingStore? store = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(state);
        var fresh = new InputMap(store) { State = state };
        Install(engine, fresh);
        return fresh;
    }

    private static void Install(Engine engine, InputMap fresh)
    {
        if (mapEngine is not null && hook is not null) mapEngine.Unhook(FramePhase.Input, hook);
        map = fresh;
        mapEngine = engine;
        hook = () => fresh.Update(Clock.RealDelta);
        engine.Hook(FramePhase.Input, hook);
    }

    public static bool GetButton(string name) => Current.GetButton(name);
    public static bool GetButtonDown(string name) => Current.GetButtonDown(name);
    public static bool GetButtonUp(string name) => Current.GetButtonUp(name);
    public static float GetAxis(string name) => Current.GetAxis(name);
    public static float GetAxisRaw(string name) => Current.GetAxisRaw(name);

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackPressed => Current.BackPressed;

    /// <summary>The back key was let go this frame.</summary>
    public static bool BackReleased => Current.BackReleased;

    public static bool Rebind(string name, InputSource source) => Current.Rebind(name, source);
    public static void ResetToDefaults() => Current.ResetToDefaults();
}
