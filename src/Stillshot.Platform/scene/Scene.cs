namespace Stillshot.Platform;

/// <summary>A loaded scene: its root objects and lookups over them.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    /// <summary>The engine the scene belongs to.</summary>
    public Engine Engine { get; }
    /// <summary>The name the scene was registered under.</summary>
    public string Name { get; }
    /// <summary>False once the scene has been unloaded; its objects are destroyed then.</summary>
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>How many root objects the scene has now.</summary>
    public int RootCount => roots.Count;

    /// <summary>Appends the scene's root objects to <paramref name="results"/>.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        foreach (var r in roots)
            if (!r.IsDestroyed) results.Add(r);
    }

    /// <summary>The root objects; do not keep the list across a frame's adds and destroys.</summary>
    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>The first object with the tag that is active in the hierarchy, depth first from the roots.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var f = FindTag(r, tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Appends every active object with the tag.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var r in roots) CollectTag(r, tag, results);
    }

    /// <summary>Depth-first search by name over the whole scene, inactive objects included.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var f = r.Transform.FindDeep(name);
            if (f != null) return f.SceneObject;
        }
        return null;
    }

    static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Tag == tag) return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var f = FindTag(o.Transform.GetChild(i).SceneObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    static void CollectTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.Tag == tag) results.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) CollectTag(o.Transform.GetChild(i).SceneObject, tag, results);
    }

    /// <summary>The scene's name.</summary>
    public override string ToString() => Name;
}

/// <summary>Progress of an asynchronous scene load; <see cref="Progress"/> runs from 0 to 1.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, bool additive) { SceneName = name; Additive = additive; }
    /// <summary>The name of the scene being loaded.</summary>
    public string SceneName { get; }
    /// <summary>True when the scene is added beside the loaded ones instead of replacing them.</summary>
    public bool Additive { get; }
    /// <summary>How far the load is, 0 to 1; it holds at 0.9 while <see cref="AllowActivation"/> is false.</summary>
    public float Progress { get; internal set; }
    /// <summary>True once the scene is built and its activation has run.</summary>
    public bool IsDone { get; internal set; }
    /// <summary>While false, the load holds at 0.9 and the scene is not built.</summary>
    public bool AllowActivation { get; set; } = true;
    /// <summary>
    /// Makes an additive load the active scene the moment it is built, so a handover completes even when whatever
    /// waited for the load was destroyed with the old scene.
    /// </summary>
    public bool ActivateWhenDone { get; set; }
    /// <summary>The scene built, once <see cref="IsDone"/>; null before.</summary>
    public Scene? Scene { get; internal set; }
}
