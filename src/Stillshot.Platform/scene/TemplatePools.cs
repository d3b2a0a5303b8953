using System.Numerics;

namespace Stillshot.Platform;

/// <summary>A component that puts back what play changed when its pooled copy is taken again (before it is switched on).</summary>
public interface IReusable
{
    /// <summary>Called when a parked copy is taken again, before it is switched on.</summary>
    void OnReuse();
}

/// <summary>
/// Parked copies of pooled templates (see <see cref="Template.PoolSize"/>). Destroying a copy, or any object in it,
/// parks it instead: it counts as destroyed (inactive, <see cref="SceneObject.IsDestroyed"/> true) but keeps its
/// components, and the next copy of its template takes it back. A scene load destroys them for real with their scene
/// (a reload too: its build starts from nothing, as a fresh engine's does, and prewarms its own).
/// Nothing here allocates once a template's pool holds as many copies as play needs at once.
/// </summary>
public sealed class TemplatePools
{
    readonly Engine engine;
    readonly Dictionary<Template, Pool> pools = new();

    sealed class Pool
    {
        public readonly Stack<SceneObject> Parked = new();
        public int Built;
        /// <summary>Where the template puts a copy when no placement is given.</summary>
        public Vector3 HomePosition;
        public Quaternion HomeRotation;
    }

    internal TemplatePools(Engine engine) => this.engine = engine;

    /// <summary>Copies built because a pool was empty, over the engine's life (a pool too small for play shows here).</summary>
    public int Built { get; private set; }
    /// <summary>Copies taken back from a pool.</summary>
    public int Reused { get; private set; }

    /// <summary>Copies of <paramref name="template"/> built so far (prewarmed ones included).</summary>
    public int BuiltOf(Template template) => pools.TryGetValue(template, out var pool) ? pool.Built : 0;

    /// <summary>The pooled templates seen so far, for reports.</summary>
    public IEnumerable<Template> Templates => pools.Keys;

    /// <summary>Parked copies of <paramref name="template"/> ready in the active scene.</summary>
    public int Available(Template template)
    {
        if (!pools.TryGetValue(template, out var pool)) return 0;
        int n = 0;
        foreach (var o in pool.Parked) if (Live(o)) n++;
        return n;
    }

    /// <summary>
    /// Makes <paramref name="satellite"/> (an object of its own, such as a gun's bullet) part of the pooled copy that
    /// <paramref name="member"/> belongs to: destroying it then only puts it away, and taking the copy back brings it
    /// back as it was left (switched off or on). Does nothing when <paramref name="member"/> is not pooled.
    /// </summary>
    public void Adopt(SceneObject member, SceneObject satellite)
    {
        var root = member.PoolRoot;
        if (root == null || satellite.PoolRoot != null) return;
        (root.PoolSatellites ??= new List<SceneObject>()).Add(satellite);
        Mark(satellite, root);
    }

    /// <summary>
    /// Builds parked copies until <paramref name="template"/> has its pool size (or <paramref name="count"/>) ready;
    /// call while a scene loads. With <paramref name="started"/> each copy is switched on and its behaviours' first
    /// frame is run before it is parked, so work they do then (a gun making its bullets) is done at load as well;
    /// that needs to run outside a scene build, from a first frame.
    /// </summary>
    public void Prewarm(Template template, int count = -1, bool started = false) => Prewarm(template, count, started, null);

    /// <summary>
    /// As <see cref="Prewarm(Template, int, bool)"/>, and each new copy is switched on (its components created) and
    /// handed to <paramref name="rehearse"/> before it is parked: the place to do once, at load, what the copy's first
    /// use in play would otherwise make. Runs outside a scene build.
    /// </summary>
    public void Prewarm(Template template, int count, bool started, Action<SceneObject>? rehearse)
    {
        bool live = started || rehearse != null;
        if (live && engine.IsBuilding) throw new InvalidOperationException("a started prewarm cannot run inside a build");
        long before = GC.GetAllocatedBytesForCurrentThread();
        int built = 0;
        for (int n = Available(template); n < (count >= 0 ? count : template.PoolSize); n++)
        {
            var copy = Build(template, false, default, default, parked: !live);
            built++;
            if (copy.PoolRoot == null) break; // its first copy showed it is not pooled after all
            rehearse?.Invoke(copy);
            if (started) Start(copy);
            Park(copy);
        }
        // A fill spread over the frames after a load is load work too: its bodies are warmed as a build's are.
        if (built > 0) engine.WarmUpAfterFill();
        PrewarmBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Bytes allocated by <see cref="Prewarm(Template, int, bool, Action{SceneObject})"/> so far: filling pools is
    /// load work, also when a scene spreads it over the frames after its build; statistics leave it out of play.
    /// </summary>
    public long PrewarmBytes { get; private set; }

    void Start(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Behaviour b) engine.EnsureStarted(b);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Start(t.GetChild(i).SceneObject);
    }

    internal SceneObject Instantiate(Template template, bool place, Vector3 position, Quaternion rotation)
    {
        if (pools.TryGetValue(template, out var pool))
        {
            var stack = pool.Parked;
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (!Live(o)) continue;
                Reuse(o, pool, template, place, position, rotation);
                Reused++;
                return o;
            }
        }
        return Build(template, place, position, rotation, parked: false);
    }

    SceneObject Build(Template template, bool place, Vector3 position, Quaternion rotation, bool parked)
    {
        var root = engine.BuildCopy(template, place, position, rotation, parked);
        template.DecidePool(root);
        if (template.PoolSize == 0) return root;
        Built++;
        if (!pools.TryGetValue(template, out var pool))
        {
            pools[template] = pool = new Pool();
            // A copy built where it was asked to be no longer shows the template's own placement: ask its prototype.
            var home = place ? template.Prototype.Transform : root.Transform;
            pool.HomePosition = home.Position;
            pool.HomeRotation = home.Rotation;
        }
        pool.Built++;
        root.PoolTemplate = template;
        Mark(root, root);
        return root;
    }

    static void Mark(SceneObject o, SceneObject root)
    {
        o.PoolRoot = root;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Mark(t.GetChild(i).SceneObject, root);
    }

    // A parked copy whose scene was unloaded was destroyed for real with it; one in a scene being left is not taken.
    bool Live(SceneObject o) => o.Parked && o.Scene is { IsLoaded: true } scene && scene == engine.Scenes.ActiveScene;

    /// <summary>Forgets every parked copy: a single load has just destroyed them all with their scenes.</summary>
    internal void ForgetParked()
    {
        foreach (var pool in pools.Values) pool.Parked.Clear();
    }

    /// <summary>Parks an object of a pooled copy that was destroyed; false when it must really go (its scene is going).</summary>
    internal bool TryPark(SceneObject o)
    {
        var root = o.PoolRoot;
        if (o.Parked) return true;
        // Only the active scene keeps parked copies: destroying a scene being left (object by object) is for real.
        if (root == null || root.Scene is not { IsLoaded: true } scene || scene != engine.Scenes.ActiveScene) return false;
        // The copy itself went for real (with an ancestor it was parented to): its parts and satellites go too.
        if (root.IsDestroyed && !root.Parked && o != root) return false;
        if (o != root)
        {
            // A part of the copy (an effect's child ending early) only goes quiet until the copy comes back.
            Quiet(o);
            return true;
        }
        Park(root);
        return true;
    }

    void Park(SceneObject root)
    {
        if (root.Transform.Parent != null) root.Transform.SetParent(null, true);
        Quiet(root);
        root.Parked = true;
        pools[root.PoolTemplate!].Parked.Push(root);
    }

    void Quiet(SceneObject o)
    {
        o.IsDestroyed = true;
        o.Quiet = true;
        engine.SyncActivation(o);
        CancelCalls(o);
    }

    void CancelCalls(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Behaviour b) engine.DelayedCalls.CancelAll(b);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) CancelCalls(t.GetChild(i).SceneObject);
    }

    void Reuse(SceneObject root, Pool pool, Template template, bool place, Vector3 position, Quaternion rotation)
    {
        root.Parked = false;
        root.Name = template.Name;
        Revive(root);
        var satellites = root.PoolSatellites;
        if (satellites != null)
            for (int i = 0; i < satellites.Count; i++)
            {
                var s = satellites[i];
                if (!s.IsDestroyed || s.Scene != root.Scene) continue;
                Revive(s);
                engine.SyncActivation(s);
            }
        if (place) root.Transform.SetPositionAndRotation(position, rotation);
        else root.Transform.SetPositionAndRotation(pool.HomePosition, pool.HomeRotation);
        // A fresh copy starts switched on, whatever the last one was left at.
        if (!root.ActiveSelf) root.SetActive(true);
        else engine.SyncActivation(root);
    }

    static void Revive(SceneObject o)
    {
        o.IsDestroyed = false;
        o.Quiet = false;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is IReusable r) r.OnReuse();
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Revive(t.GetChild(i).SceneObject);
    }
}
