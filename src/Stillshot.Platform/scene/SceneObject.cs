namespace Stillshot.Platform;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a transform and components.
/// Made through <see cref="Engine.CreateObject"/>, <see cref="CreateChild"/> or by copying a <see cref="Template"/>.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    Scene? scene;

    internal SceneObject(Engine? engine, string name, Scene? scene)
    {
        Engine = engine;
        Name = name;
        this.scene = scene;
        Transform = new Transform(this);
    }

    /// <summary>The engine this object lives in; null for a template's prototype, which never runs callbacks.</summary>
    public Engine? Engine { get; }
    /// <summary>The object's name; names need not be unique.</summary>
    public string Name { get; set; }
    /// <summary>The object's tag, compared exactly; "Untagged" by default.</summary>
    public string Tag { get; set; } = Tags.Untagged;
    /// <summary>Layer index, see <see cref="Layers"/>.</summary>
    public int Layer { get; set; }
    /// <summary>The object's placement and its place in the hierarchy.</summary>
    public Transform Transform { get; }
    /// <summary>The top object of this object's hierarchy (itself for a root).</summary>
    public SceneObject Root => Transform.Root.SceneObject;
    /// <summary>The parent object, or null for a root.</summary>
    public SceneObject? Parent => Transform.Parent?.SceneObject;
    /// <summary>True once the object has been removed at the end of the frame it was destroyed in; do not use it after that.</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>The root of the pooled copy this object belongs to, or null when it is not pooled.</summary>
    internal SceneObject? PoolRoot;
    /// <summary>On a pooled copy's root: the template it returns to, and whether it waits there now.</summary>
    internal Template? PoolTemplate;
    internal bool Parked;
    /// <summary>Put away by its pool (parked, or a part or satellite gone quiet): counts as destroyed, but its components are whole.</summary>
    internal bool Quiet;
    /// <summary>On a pooled copy's root: objects outside its tree that belong to it (see <see cref="TemplatePools.Adopt"/>).</summary>
    internal List<SceneObject>? PoolSatellites;
    /// <summary>True for the objects of a pooled template's copy: destroying one parks it for the next copy.</summary>
    public bool IsPooled => PoolRoot != null;
    /// <summary>True for the objects of a template's prototype.</summary>
    public bool IsPrototype => Engine == null;
    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene? Scene
    {
        get
        {
            var r = Transform.Root.SceneObject;
            return r == this ? scene : r.scene;
        }
        internal set => scene = value;
    }

    /// <summary>The object's own active flag, whatever its ancestors' flags are.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Own flag and every ancestor's flag are all set.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf || t.SceneObject.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>
    /// Sets the own active flag. Activation and deactivation callbacks of this object and its descendants
    /// run inside this call (unless the engine is building a scene or template copy, which runs them at its end).
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Engine?.SyncActivation(this);
    }

    /// <summary>A new child object at the parent's origin, active, with no components.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(Engine, name, null);
        child.Transform.SetParent(Transform, false);
        return child;
    }

    /// <summary>Adds a new component; on a live object active in the hierarchy its creation and activation run now, or when the current build ends.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        components.Add(c);
        Engine?.SyncComponent(c);
        return c;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>Finds the first component of type <typeparamref name="T"/> on this object; false when there is none.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends this object's components of type T to <paramref name="results"/> (which is not cleared).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or a descendant, depth first; inactive descendants only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Indexing, not foreach: the read-only list interface would box its enumerator on every call.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var f = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Appends every component of type T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants, depth first, in a new list (not for every frame).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var f = t.SceneObject.GetComponent<T>();
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>True when the object's tag is exactly <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Queues the object and its descendants for removal at the end of the frame.</summary>
    public void Destroy() => Engine?.Destroy(this);

    /// <summary>The object's name.</summary>
    public override string ToString() => Name;

    internal void OnParentChanged(Transform? oldParent, Scene? oldScene, bool wasActiveInHierarchy)
    {
        if (oldParent == null) oldScene?.roots.Remove(this);
        if (Transform.Parent == null)
        {
            scene = oldScene ?? Engine?.Scenes.ActiveScene;
            if (Engine != null) scene?.roots.Add(this);
        }
        if (Engine != null && ActiveInHierarchy != wasActiveInHierarchy) Engine.SyncActivation(this);
    }
}
