namespace Stillshot.Platform;

/// <summary>
/// Scenes registered by name with a builder. A single load replaces every object of every loaded scene;
/// class-wide (static) game values are untouched. Loads asked for during a frame happen once it has ended.
/// </summary>
public sealed class SceneManager
{
    readonly Engine engine;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<Scene> loaded = new();
    readonly List<SceneLoad> asyncLoads = new();
    string? pendingLoad;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        ActiveScene = new Scene(engine, "Untitled");
        loaded.Add(ActiveScene);
    }

    /// <summary>The scene new root objects go into.</summary>
    public Scene ActiveScene { get; private set; }
    /// <summary>The loaded scenes, the active one among them.</summary>
    public IReadOnlyList<Scene> Loaded => loaded;
    /// <summary>Times a single-mode load has completed (a reload counts).</summary>
    public int LoadCount { get; private set; }
    /// <summary>
    /// Whether each single load ends with a full collection that gives spare memory back to the system. The game's
    /// own session turns it on; engines that share a process with many others (tests) leave it off, since the
    /// collection stops every thread of the process.
    /// </summary>
    public bool CollectAtLoad { get; set; }
    /// <summary>Scenes built so far, single and additive; a frame that changes it did loading work, not play.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Registers the builder of a scene name; a later registration of the name replaces it.</summary>
    public void Register(string name, Action<Scene> builder) => builders[name] = builder;
    /// <summary>True when a builder is registered under <paramref name="name"/>.</summary>
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Replaces every loaded object with a fresh build of the named scene.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        if (engine.InFrame) pendingLoad = name;
        else LoadNow(name);
    }

    /// <summary>Loads the active scene again.</summary>
    public void Reload() => Load(ActiveScene.Name);

    /// <summary>Starts building the named scene over the next frames; the load reports progress and then done.</summary>
    public SceneLoad LoadAsync(string name, bool additive)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var op = new SceneLoad(name, additive);
        asyncLoads.Add(op);
        return op;
    }

    /// <summary>Makes a loaded scene the one new root objects go into; throws for a scene that is not loaded.</summary>
    public void SetActiveScene(Scene scene)
    {
        if (!loaded.Contains(scene)) throw new ArgumentException("The scene is not loaded.", nameof(scene));
        ActiveScene = scene;
    }

    /// <summary>The loaded scene of that name, or null.</summary>
    public Scene? GetScene(string name)
    {
        foreach (var s in loaded) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Destroys every object of the scene now and forgets it.</summary>
    public void Unload(Scene scene)
    {
        if (!loaded.Remove(scene)) return;
        for (int i = scene.roots.Count - 1; i >= 0; i--)
            if (i < scene.roots.Count) engine.DestroyNow(scene.roots[i]);
        scene.roots.Clear();
        scene.IsLoaded = false;
        if (ActiveScene == scene)
        {
            if (loaded.Count == 0) loaded.Add(new Scene(engine, "Untitled"));
            ActiveScene = loaded[0];
        }
    }

    /// <summary>A scene found by tag across every loaded scene.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var s in loaded)
        {
            var f = s.FindWithTag(tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Appends every object with the tag in the loaded scenes to <paramref name="results"/> (a list the caller keeps and clears).</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var s in loaded) s.FindAllWithTag(tag, results);
    }

    internal void EndOfFrame()
    {
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var op = asyncLoads[i];
            if (op.Progress < 0.9f) op.Progress = MathF.Min(0.9f, op.Progress + 0.3f);
            else if (op.AllowActivation)
            {
                if (op.Additive)
                {
                    op.Scene = BuildScene(op.SceneName, false);
                    if (op.ActivateWhenDone) ActiveScene = op.Scene;
                }
                else { LoadNow(op.SceneName); op.Scene = ActiveScene; }
                op.Progress = 1f;
                op.IsDone = true;
                asyncLoads.RemoveAt(i--);
            }
        }
    }

    /// <summary>A single load asked for during the frame just ended, run now that it has (the engine calls this).</summary>
    internal void LoadPending()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
    }

    /// <summary>
    /// Everything goes, parked pool copies too, so the new build starts from nothing, as a fresh engine's first load
    /// does: a recording can start over here (see <see cref="IFrameTap.SceneStarting"/>).
    /// </summary>
    void LoadNow(string name)
    {
        foreach (var s in loaded.ToArray()) Unload(s);
        loaded.Clear();
        // Held by nothing else now: they must not outlive their scene in the stacks.
        engine.Pools.ForgetParked();
        engine.Tap?.SceneStarting(engine);
        BuildScene(name, true);
        // The old scene is garbage now and the new one built: the one moment a full collection that also gives the
        // collector's spare regions back costs nothing a player sees, so memory stays flat over a long session.
        if (CollectAtLoad) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        LoadCount++;
    }

    Scene BuildScene(string name, bool makeActive)
    {
        var scene = new Scene(engine, name);
        BuildCount++;
        loaded.Add(scene);
        var previous = ActiveScene;
        ActiveScene = scene;
        engine.BeginBuild();
        try { builders[name](scene); }
        finally
        {
            if (!makeActive) ActiveScene = previous.IsLoaded ? previous : scene;
            engine.EndBuild();
        }
        return scene;
    }
}
