namespace Stillshot.Platform;

/// <summary>
/// A part of a scene object. Lifecycle callbacks run on the main thread:
/// <see cref="OnCreate"/> once, the first time the object is active in the hierarchy;
/// <see cref="OnActivate"/>/<see cref="OnDeactivate"/> whenever the object's active state or <see cref="Enabled"/> changes;
/// <see cref="OnDestroy"/> once, at the end of the frame in which the object or component was destroyed.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    SceneObject? sceneObject;

    internal bool Created;
    internal bool Activated;

    /// <summary>The object the component is on; throws before it is added to one.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("Component is not attached.");
    /// <summary>The transform of the component's object.</summary>
    public Transform Transform => SceneObject.Transform;
    /// <summary>The engine of the object; throws on a template's prototype, which has none.</summary>
    public Engine Engine => SceneObject.Engine ?? throw new InvalidOperationException("A template prototype has no engine.");
    /// <summary>The engine's clocks; throws on a template's prototype.</summary>
    public GameTime Time => Engine.Time;
    /// <summary>True once the component or its object has been destroyed; do not use it after that.</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>The tag of the component's object.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>Whether the component takes part; a disabled component gets no activation or frame callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            sceneObject?.Engine?.SyncComponent(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and its activation has run.</summary>
    public bool IsActiveAndEnabled => Activated;

    internal void Attach(SceneObject owner) => sceneObject = owner;

    /// <summary>Called once, the first time the object is active in the hierarchy, before the first <see cref="OnActivate"/>.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Called each time the component becomes active and enabled; while building a template copy, after the whole copy exists.</summary>
    protected internal virtual void OnActivate() { }
    /// <summary>Called each time the component stops being active and enabled, and before <see cref="OnDestroy"/>.</summary>
    protected internal virtual void OnDeactivate() { }
    /// <summary>Called once when the component or its object is destroyed (at the end of the frame for objects); the component is invalid afterwards.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>A component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    /// <summary>A component of type <typeparamref name="T"/> on this object or a descendant (depth first), or null; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    /// <summary>A component of type <typeparamref name="T"/> on this object or its nearest ancestor that has one, or null.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Copies a template; see <see cref="Engine.Instantiate(Template)"/>.</summary>
    public SceneObject Instantiate(Template template) => Engine.Instantiate(template);
    /// <summary>A copy of the template at the world placement, in the active scene; its activation runs before this returns.</summary>
    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => Engine.Instantiate(template, position, rotation);

    /// <summary>The component's type and its object's name, for logs.</summary>
    public override string ToString() => $"{GetType().Name} on {sceneObject?.Name}";
}
