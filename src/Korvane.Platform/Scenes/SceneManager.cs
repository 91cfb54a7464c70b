namespace Korvane.Platform.Scenes;

/// <summary>A registered scene: its number, its name and the builder that makes its objects.</summary>
public sealed record SceneInfo(int Number, string Name, Func<IEnumerable<float>> Build);

/// <summary>
/// A scene load under way. Progress runs 0..0.9 while the scene is built across frames and
/// reaches 1 when the scene is activated.
/// </summary>
public sealed class SceneLoad : IWaitable
{
    internal SceneLoad(SceneInfo? scene, bool async)
    {
        Scene = scene;
        IsAsync = async;
    }

    public SceneInfo? Scene { get; }
    public bool IsAsync { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>The scene was unknown, or another load replaced this one.</summary>
    public bool Failed { get; internal set; }

    /// <summary>When cleared, the built scene waits at 0.9 until it is set again.</summary>
    public bool AllowActivation { get; set; } = true;

    internal IEnumerator<float>? Steps;
    internal SceneStaging? Staging;
}

/// <summary>Scenes by number and name; synchronous and asynchronous loading; persistent objects survive.</summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<int, SceneInfo> byNumber = new();
    private readonly Dictionary<string, SceneInfo> byName = new(StringComparer.Ordinal);
    private SceneLoad? pending;

    internal SceneManager(Engine engine) => this.engine = engine;

    /// <summary>The scene running now (none before the first load).</summary>
    public SceneInfo? Active { get; private set; }

    public IReadOnlyCollection<SceneInfo> Registered => byNumber.Values;

    /// <summary>Raised after a scene has been activated and its objects woken.</summary>
    public event Action<SceneInfo>? Loaded;

    /// <summary>Registers a scene; the builder yields its progress (0..1) between chunks of work.</summary>
    public void Register(int number, string name, Func<IEnumerable<float>> build)
    {
        var info = new SceneInfo(number, name, build);
        byNumber[number] = info;
        byName[name] = info;
    }

    public void Register(int number, string name, Action build) =>
        Register(number, name, () => Once(build));

    private static IEnumerable<float> Once(Action build)
    {
        build();
        yield return 1f;
    }

    public SceneInfo? Lookup(int number) => byNumber.GetValueOrDefault(number);
    public SceneInfo? Lookup(string name) => byName.GetValueOrDefault(name);

    /// <summary>Loads a scene at the end of this frame (at once when called outside a frame).</summary>
    public SceneLoad Load(int number) => Begin(Lookup(number), number.ToString(), async: false);

    public SceneLoad Load(string name) => Begin(Lookup(name), name, async: false);

    /// <summary>Builds the scene across frames, then activates it.</summary>
    public SceneLoad LoadAsync(int number) => Begin(Lookup(number), number.ToString(), async: true);

    public SceneLoad LoadAsync(string name) => Begin(Lookup(name), name, async: true);

    private SceneLoad Begin(SceneInfo? scene, string asked, bool async)
    {
        var load = new SceneLoad(scene, async);
        if (scene is null)
        {
            Log.Error($"There is no scene {asked}; staying in {Active?.Name ?? "no scene"}.");
            load.Failed = true;
            load.IsDone = true;
            return load;
        }
        if (pending is not null) Abandon(pending);
        pending = load;
        if (!engine.IsInFrame && !async) Finish(load);
        return load;
    }

    private void Abandon(SceneLoad load)
    {
        load.Failed = true;
        load.IsDone = true;
        if (load.Staging is not null)
        {
            foreach (var o in load.Staging.Objects) engine.Objects.DestroyImmediate(o);
            load.Staging = null;
        }
        load.Steps?.Dispose();
    }

    /// <summary>End of frame: a synchronous load switches scenes; an asynchronous one builds one more chunk.</summary>
    internal void EndOfFrame()
    {
        var load = pending;
        if (load is null) return;
        if (!load.IsAsync) { Finish(load); return; }
        if (load.Steps is null)
        {
            load.Staging = new SceneStaging();
            load.Steps = load.Scene!.Build().GetEnumerator();
        }
        if (load.Progress < 0.9f)
        {
            bool more = BuildChunk(load);
            if (!more) load.Progress = 0.9f;
            if (pending != load) return;
        }
        if (load.Progress >= 0.9f && load.AllowActivation) Switch(load);
    }

    private bool BuildChunk(SceneLoad load)
    {
        var registry = engine.Objects;
        registry.Staging = load.Staging;
        try
        {
            if (!load.Steps!.MoveNext()) return false;
            load.Progress = Math.Clamp(load.Steps.Current, 0f, 1f) * 0.9f;
            if (load.Progress >= 0.9f) load.Progress = 0.899f;
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Building scene {load.Scene!.Name} failed: {e}");
            return false;
        }
        finally
        {
            registry.Staging = null;
        }
    }

    private void Finish(SceneLoad load)
    {
        load.Staging = new SceneStaging();
        load.Steps = load.Scene!.Build().GetEnumerator();
        while (BuildChunk(load)) { }
        Switch(load);
    }

    private void Switch(SceneLoad load)
    {
        pending = null;
        var objects = engine.Objects;
        objects.DiscardScene();
        engine.Routines.DropDestroyed();
        engine.Calls.DropDestroyed();
        engine.ResetPhysicsAccumulator();
        // A slowed physics step (slow motion) belongs to the scene that set it.
        Clock.FixedStep = Clock.ConfiguredFixedStep;
        Clock.SceneStartSeconds = Clock.GameSeconds;
        Active = load.Scene;
        objects.Activate(load.Staging!);
        load.Staging = null;
        load.Steps?.Dispose();
        load.Progress = 1f;
        load.IsDone = true;
        Log.Info($"Scene loaded: {load.Scene!.Name} ({load.Scene.Number})");
        try { Loaded?.Invoke(load.Scene); }
        catch (Exception e) { Log.Error($"A scene-loaded listener failed: {e}"); }
    }
}
