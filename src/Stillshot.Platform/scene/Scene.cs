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

    public Engine Engine { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public int RootCount => roots.Count;

    /// <summary>Appends the scene's root objects to <paramref name="results"/>.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        foreach (var r in roots)
            if (!r.IsDestroyed) results.Add(r);
    }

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

    public override string ToString() => Name;
}

/// <summary>Progress of an asynchronous scene load; <see cref="Progress"/> runs from 0 to 1.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, bool additive) { SceneName = name; Additive = additive; }
    public string SceneName { get; }
    public bool Additive { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false, the load holds at 0.9 and the scene is not built.</summary>
    public bool AllowActivation { get; set; } = true;
    /// <summary>
    /// Makes an additive load the active scene the moment it is built, so a handover completes even when whatever
    /// waited for the load was destroyed with the old scene.
    /// </summary>
    public bool ActivateWhenDone { get; set; }
    public Scene? Scene { get; internal set; }
}
