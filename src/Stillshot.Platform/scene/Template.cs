namespace Stillshot.Platform;

/// <summary>
/// A named factory for an object graph. The builder fills a fresh root object (components, children, its own
/// placement); copies are named exactly as the template. The prototype is one copy built outside any engine,
/// so its components can be read without making a live copy; it never runs callbacks.
/// </summary>
public sealed class Template
{
    readonly Action<SceneObject> build;
    SceneObject? prototype;

    /// <summary>A template named <paramref name="name"/> whose copies <paramref name="build"/> fills; the builder runs once per copy and once for the prototype.</summary>
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>The name of every copy.</summary>
    public string Name { get; }

    int poolSize = -1;

    /// <summary>
    /// Copies kept for reuse once destroyed; 0 pools none. Left unset (-1), the first copy decides: one that
    /// carries an <see cref="Effect"/> anywhere pools <see cref="DefaultEffectPool"/>, so every short-lived visual
    /// is reused without asking. A pool grows past its size when play needs more at once; see <see cref="TemplatePools"/>.
    /// </summary>
    public int PoolSize
    {
        get => poolSize;
        init => poolSize = Math.Max(0, value);
    }

    /// <summary>Copies an effect's template pools when its <see cref="PoolSize"/> is left unset.</summary>
    public const int DefaultEffectPool = 8;

    /// <summary>Settles an unset pool size from the first copy built.</summary>
    internal void DecidePool(SceneObject firstCopy)
    {
        if (poolSize < 0) poolSize = HasEffect(firstCopy) ? DefaultEffectPool : 0;
    }

    static bool HasEffect(SceneObject o)
    {
        foreach (var c in o.components) if (c is Effect) return true;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (HasEffect(t.GetChild(i).SceneObject)) return true;
        return false;
    }

    /// <summary>
    /// An inert copy for reading settings; built on first use. Published only once whole, so another thread (a
    /// parallel test) never reads a half-built one; two first uses at once may both build, and one copy wins.
    /// </summary>
    public SceneObject Prototype
    {
        get
        {
            var p = Volatile.Read(ref prototype);
            if (p != null) return p;
            p = new SceneObject(null, Name, null);
            build(p);
            return Interlocked.CompareExchange(ref prototype, p, null) ?? p;
        }
    }

    /// <summary>A component of the prototype's root, or null.</summary>
    public T? GetComponent<T>() where T : class => Prototype.GetComponent<T>();

    internal void BuildInto(SceneObject root) => build(root);

    /// <summary>The template's name.</summary>
    public override string ToString() => Name;
}
