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

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    /// <summary>The engine of the object; throws on a template's prototype, which has none.</summary>
    public Engine Engine => SceneObject.Engine ?? throw new InvalidOperationException("A template prototype has no engine.");
    public GameTime Time => Engine.Time;
    public bool IsDestroyed { get; internal set; }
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

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnActivate() { }
    protected internal virtual void OnDeactivate() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Copies a template; see <see cref="Engine.Instantiate(Template)"/>.</summary>
    public SceneObject Instantiate(Template template) => Engine.Instantiate(template);
    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => Engine.Instantiate(template, position, rotation);

    public override string ToString() => $"{GetType().Name} on {sceneObject?.Name}";
}
