using System.Diagnostics;
using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// One running game: its scenes, clocks, physics, input, audio and services, and the frame loop.
/// There is no static engine state, so several engines (tests) can run side by side.
/// </summary>
public sealed partial class Engine
{
    // Sized for a full match up front: a record number of behaviours or destroys in one frame must not grow them in play.
    readonly BehaviourList frameList = new();
    readonly BehaviourList stepList = new();
    readonly List<Behaviour> firstFrameList = new(256);
    readonly List<SceneObject> destroyQueue = new(256);
    readonly List<Component> componentDestroyQueue = new(64);
    readonly List<IFrameSystem> systems = new();
    readonly List<Component> pendingBuild = new();
    readonly List<SceneObject> pendingBuildObjects = new();
    int buildDepth;
    readonly TemplatePools pools;

    /// <summary>A new engine with its own clocks, scenes, physics, input, audio, UI, navigation and render world. Main thread only.</summary>
    /// <param name="clock">The wall clock the game re-seeds from; the real one when null. Headless runs pass a virtual one.</param>
    /// <param name="app">Data folder, files, links, ads and quality; a fresh set with no data folder when null.</param>
    /// <param name="log">Where engine and game messages go; nowhere when null.</param>
    public Engine(IWallClock? clock = null, AppServices? app = null, ILog? log = null)
    {
        Clock = clock ?? new SystemClock();
        Log = log ?? NullLog.Instance;
        App = app ?? new AppServices(Log);
        Time = new GameTime();
        Sequences = new SequenceRunner(Time) { Guard = this };
        DelayedCalls = new DelayedCalls(Time) { Guard = this };
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Stats = new EngineStats();
        Poses = new PoseHistory(Time);
        Navigation = new NavigationWorld(this);
        Render = new RenderWorld(this);
        pools = new TemplatePools(this);
        // The frame order of the engine's own systems; see AddSystem.
        AddSystem(Ui);
        AddSystem(Audio);
        AddSystem(Navigation);
        AddSystem(Render);
    }

    /// <summary>Parked copies of pooled templates; prewarm them while a scene loads.</summary>
    public TemplatePools Pools => pools;

    /// <summary>The engine's clocks (game, fixed-step and real time), advanced by <see cref="RunFrame"/>.</summary>
    public GameTime Time { get; }
    /// <summary>The engine's seeded generator; seed it once at start-up for a repeatable run.</summary>
    public SharedRandom Random { get; } = new();
    /// <summary>The wall clock the game reads for re-seeding; only the host's clock reads real time.</summary>
    public IWallClock Clock { get; }
    /// <summary>Where engine and game messages go.</summary>
    public ILog Log { get; }
    /// <summary>The host's services: data folder, files, links, ads and graphics quality.</summary>
    public AppServices App { get; }
    /// <summary>Timed sequences started by behaviours, resumed after the frame callbacks and after each physics step.</summary>
    public SequenceRunner Sequences { get; }
    /// <summary>Method calls scheduled by name after a delay in game time, run after the sequences each frame.</summary>
    public DelayedCalls DelayedCalls { get; }
    /// <summary>The loaded scenes; loads asked for during a frame happen at its end.</summary>
    public SceneManager Scenes { get; }
    /// <summary>Bodies, colliders and queries; stepped in fixed steps inside <see cref="RunFrame"/>.</summary>
    public PhysicsWorld Physics { get; }
    /// <summary>Named axes and buttons, the pointer and the touches, fed by the host before each frame.</summary>
    public InputState Input { get; }
    /// <summary>Audio sources and listeners, mixed once per frame after the frame callbacks.</summary>
    public AudioSystem Audio { get; }
    /// <summary>Layout and pointer handling of the on-screen UI; press buttons by name through it.</summary>
    public UiSystem Ui { get; }
    /// <summary>The walkable grid and the navigation agents, moved once per frame after the frame callbacks.</summary>
    public NavigationWorld Navigation { get; }
    /// <summary>Recent frame and step timings, for --stats and benchmarks.</summary>
    public EngineStats Stats { get; }
    /// <summary>What there is to draw (cameras, meshes, effects, the light and tint); also the frame system that ages effects.</summary>
    public RenderWorld Render { get; }
    /// <summary>The last two physics steps' poses of what is drawn, blended by the drawer.</summary>
    public PoseHistory Poses { get; }
    /// <summary>Size of the drawing surface in pixels, used by cameras to turn screen points into rays.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            screenSize = value;
            Input.CanvasBounds = CanvasMapping.For(value).Window(value);
        }
    }
    Vector2 screenSize = new(1280, 720);
    /// <summary>Draws the frame between the frame callbacks and the end-of-frame destroys; null when headless.</summary>
    public IFrameDrawer? Drawer { get; set; }
    /// <summary>
    /// Receives exceptions thrown by game callbacks; the loop then goes on with the next callback.
    /// Without a handler the exception escapes the frame.
    /// </summary>
    public Action<Exception>? ExceptionHandler { get; set; }
    /// <summary>Sees each frame's input as the host hands it over, and every button pressed by name (a replay recorder); null when none.</summary>
    public IFrameTap? Tap { get; set; }

    /// <summary>True between the start and the end of <see cref="RunFrame"/>.</summary>
    public bool InFrame { get; private set; }
    /// <summary>True while a template copy or scene is being built and activation callbacks wait for it to finish.</summary>
    public bool IsBuilding => buildDepth > 0;

    /// <summary>
    /// Sets the clocks and the shared generator as a recording that began mid-run found them; call on a fresh engine
    /// before its first scene is built.
    /// </summary>
    internal void RestoreStart(in ClockState clocks, uint[] random)
    {
        Time.Restore(clocks);
        Input.StepRan(clocks.PhysicsSteps);
        Random.SetState(random[0], random[1], random[2], random[3]);
    }

    /// <summary>A new root object in the active scene, active, with no components.</summary>
    public SceneObject CreateObject(string name)
    {
        var o = new SceneObject(this, name, Scenes.ActiveScene);
        Scenes.ActiveScene.roots.Add(o);
        return o;
    }

    /// <summary>A copy of the template at the template's own placement; its creation and activation run before this returns.</summary>
    public SceneObject Instantiate(Template template) => InstantiateCore(template, false, default, default);

    /// <summary>A copy of the template at the given world placement; its creation and activation run before this returns.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) => InstantiateCore(template, true, position, rotation);

    SceneObject InstantiateCore(Template template, bool place, Vector3 position, Quaternion rotation)
        => template.PoolSize != 0 ? pools.Instantiate(template, place, position, rotation) : BuildCopy(template, place, position, rotation, false);

    /// <summary>A fresh copy; <paramref name="parked"/> builds it switched off, its components not yet created.</summary>
    internal SceneObject BuildCopy(Template template, bool place, Vector3 position, Quaternion rotation, bool parked)
    {
        BeginBuild();
        SceneObject root;
        try
        {
            root = CreateObject(template.Name);
            template.BuildInto(root);
            root.Name = template.Name;
            if (place) root.Transform.SetPositionAndRotation(position, rotation);
            if (parked) root.SetActive(false);
        }
        finally { EndBuild(); }
        return root;
    }

    /// <summary>The first object with the tag, active in the hierarchy, in the loaded scenes; null when there is none. Walks the scenes: not for every frame.</summary>
    public SceneObject? FindWithTag(string tag) => Scenes.FindWithTag(tag);

    /// <summary>Queues the object and its descendants for removal at the end of the frame; it stays present until then.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!obj.IsDestroyed && !destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    /// <summary>
    /// Runs one frame: time, first-frame calls, physics steps, frame callbacks, engine systems,
    /// timed sequences and delayed calls, drawing, then the destroys and scene loads queued during the frame.
    /// </summary>
    /// <param name="realDelta">Real seconds since the previous frame; clamped to [0, 0.1].</param>
    public void RunFrame(float realDelta)
    {
        long frameStart = Stopwatch.GetTimestamp();
        InFrame = true;
        try
        {
            Tap?.FrameStarting(this, realDelta);
            realDelta = Math.Clamp(realDelta, 0f, GameTime.MaxRealDelta);
            Time.FrameCount++;
            Time.UnscaledDeltaTime = realDelta;
            Time.FrameDeltaTime = realDelta * Time.TimeScale;
            Time.RealSeconds += realDelta;
            Time.GameSeconds += Time.FrameDeltaTime;

            buildsAtFrameStart = Scenes.BuildCount;
            RunFirstFrames();
            Poses.BeginFrame();
            RunPhysicsSteps();
            Poses.EndSteps(Time.Accumulator, Time.FixedDeltaTime);
            RunFrameCallbacks();
            RunSystems();
            Sequences.Resume(physicsOnly: false);
            DelayedCalls.RunDue();
            Drawer?.Draw(this);
            RunDestroys();
            WarmUpAfterBuild();
            Scenes.EndOfFrame();
            Input.EndFrame(Time.PhysicsStepCount);
        }
        finally { InFrame = false; }
        // Between frames, as the first load is: a recording can start over at a load and a fresh engine repeat it.
        Scenes.LoadPending();
        Stats.RecordFrame(Stopwatch.GetTimestamp() - frameStart);
    }

    int warmedBuilds, buildsAtFrameStart;

    /// <summary>
    /// A new scene's first frame is load work: the bodies the build and its first frame made are warmed here, not in
    /// the first physics step, which a long start-up step puts several frames into play.
    /// </summary>
    void WarmUpAfterBuild()
    {
        if (buildsAtFrameStart == warmedBuilds) return;
        warmedBuilds = buildsAtFrameStart;
        Physics.WarmUpAtLoad();
    }

    /// <summary>
    /// Pools filled in a frame after a new scene's first one: their bodies are warmed now, as load, not in the next
    /// step as play. In the first frame itself the end-of-frame warm-up takes them with the build's.
    /// </summary>
    internal void WarmUpAfterFill()
    {
        if (InFrame && buildsAtFrameStart == warmedBuilds) Physics.WarmUpAtLoad();
    }

    void RunFirstFrames()
    {
        // Behaviours activated while this runs wait for their first frame or step call, which starts them lazily.
        int n = firstFrameList.Count;
        for (int i = 0; i < n; i++) EnsureStarted(firstFrameList[i]);
        firstFrameList.RemoveRange(0, n);
    }

    void RunPhysicsSteps()
    {
        Time.Accumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (Time.Accumulator >= Time.FixedDeltaTime && steps < GameTime.MaxStepsPerFrame)
        {
            float dt = Time.FixedDeltaTime;
            Time.Accumulator -= dt;
            RunPhysicsStep(dt);
            steps++;
        }
        if (steps == GameTime.MaxStepsPerFrame && Time.Accumulator > Time.FixedDeltaTime) Time.Accumulator = 0;
    }

    /// <summary>One physics step of <paramref name="dt"/> game seconds: behaviours, the world, contacts, step waits.</summary>
    internal void RunPhysicsStep(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        Time.InPhysicsStep = true;
        Time.FixedTime += dt;
        try
        {
            stepList.ApplyRemovals(b => b.InStepList = false);
            var items = stepList.Items;
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (!b.Activated) continue;
                if (!b.Started) EnsureStarted(b);
                if (b.Activated) GuardStep(b);
            }
            Physics.Step(dt);
            Sequences.Resume(physicsOnly: true);
            Poses.EndStep();
        }
        finally { Time.InPhysicsStep = false; }
        Time.PhysicsStepCount++;
        Input.StepRan(Time.PhysicsStepCount);
        Stats.RecordStep(Stopwatch.GetTimestamp() - start);
    }

    void RunFrameCallbacks()
    {
        frameList.ApplyRemovals(b => b.InFrameList = false);
        var items = frameList.Items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (!b.Activated) continue;
            if (!b.Started) EnsureStarted(b);
            if (b.Activated) GuardFrame(b);
        }
    }

    internal void EnsureStarted(Behaviour b)
    {
        b.InFirstFrameList = false;
        if (b.Started || !b.Activated) return;
        b.Started = true;
        try { b.OnFirstFrame(); }
        catch (Exception e) when (ExceptionHandler != null) { ExceptionHandler(e); }
    }

    void GuardStep(Behaviour b)
    {
        try { b.OnPhysicsStep(); }
        catch (Exception e) when (ExceptionHandler != null) { ExceptionHandler(e); }
    }

    void GuardFrame(Behaviour b)
    {
        try { b.OnFrame(); }
        catch (Exception e) when (ExceptionHandler != null) { ExceptionHandler(e); }
    }

    void RunSystems()
    {
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].OnFrame(this); }
            catch (Exception e) when (ExceptionHandler != null) { ExceptionHandler(e); }
        }
    }

    /// <summary>Delivers a callback exception to the handler, or rethrows it when there is none.</summary>
    public void Report(Exception e)
    {
        // Rethrown as it was thrown, so the stack still shows where the fault is.
        if (ExceptionHandler == null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        ExceptionHandler(e);
    }

    void RunDestroys()
    {
        // Destroy calls made by OnDestroy land in the same pass.
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyNow(componentDestroyQueue[i]);
            componentDestroyQueue.Clear();
            // A pooled copy is parked for its next use instead.
            for (int i = 0; i < destroyQueue.Count; i++)
                if (!pools.TryPark(destroyQueue[i])) DestroyNow(destroyQueue[i]);
            destroyQueue.Clear();
        }
    }
}

/// <summary>
/// A system updated once per frame, after the frame callbacks, in the order the systems were added
/// (<see cref="Engine.AddSystem{T}"/>): the engine's UI, audio, navigation and render world first, then the game's.
/// </summary>
public interface IFrameSystem
{
    /// <summary>Called once per frame on the main thread, after the frame callbacks, in registration order.</summary>
    void OnFrame(Engine engine);
}

/// <summary>Draws a frame; implemented by the desktop renderer.</summary>
public interface IFrameDrawer
{
    /// <summary>Draws the engine's current state; called once per frame after the systems and before the end-of-frame destroys.</summary>
    void Draw(Engine engine);
}
