namespace Stillshot.Platform;

/// <summary>
/// Everything an engine has to draw: the active cameras, shapes, lines, trails, halos, skinned meshes and effects,
/// the scene light and the screen tint. Components join when activated and leave when deactivated, so a renderer
/// walks short lists instead of the scene. Also the frame system that records trail points and ages effects
/// (after the frame callbacks, in game time). One per engine: <see cref="Engine.Render"/>.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    readonly Engine engine;

    internal RenderWorld(Engine engine) => this.engine = engine;

    public RenderList<Camera> Cameras { get; } = new();
    public RenderList<MeshRenderer> Meshes { get; } = new();
    public RenderList<LaserLine> Lasers { get; } = new();
    public RenderList<Trail> Trails { get; } = new();
    public RenderList<Halo> Halos { get; } = new();
    public RenderList<SkinnedMesh> Skinned { get; } = new();
    public RenderList<Effect> Effects { get; } = new();

    /// <summary>The scene's sun, ambient and fog; scenes may replace the values when they load.</summary>
    public LightSettings Light { get; set; } = new();

    /// <summary>A colour laid over the whole 3D view (alpha 0 = none); the game sets it for flashes and menus.</summary>
    public Rgba ScreenTint { get; set; } = Rgba.Clear;

    /// <summary>
    /// The tint shown while time runs slow: drawn with its alpha times (1 - time scale), so it fades in as time stops.
    /// Set it to <see cref="Rgba.Clear"/> to turn the effect off.
    /// </summary>
    public Rgba SlowTimeTint { get; set; } = new(0.35f, 0.55f, 1f, 0.16f);

    /// <summary>Share of effect particles drawn, 0..1; the host sets it from the quality level.</summary>
    public float EffectsDensity { get; set; } = 1f;

    /// <summary>The tint to lay over the view this frame: the screen tint, else the slow-time tint scaled by how slow time runs.</summary>
    public Rgba CurrentTint()
    {
        if (ScreenTint.A > 0) return ScreenTint;
        float slow = 1f - Math.Clamp(engine.Time.TimeScale, 0f, 1f);
        return SlowTimeTint.WithAlpha(SlowTimeTint.A * slow);
    }

    /// <summary>Called by the engine after the frame callbacks: trails take a point, effects age and finish.</summary>
    public void OnFrame(Engine e)
    {
        double now = e.Time.GameSeconds;
        var trails = Trails.Items;
        for (int i = 0; i < trails.Count; i++) trails[i].Record(now);
        float dt = e.Time.FrameDeltaTime;
        var effects = Effects.Items;
        for (int i = 0; i < effects.Count; i++) effects[i].Advance(dt);
    }
}

/// <summary>An unordered list of active components of one kind; adding and removing are O(1) through a stored index.</summary>
public sealed class RenderList<T> where T : class, IRenderListMember
{
    readonly List<T> items = new();

    /// <summary>The members now; do not keep the list across frames of adds and removes.</summary>
    public List<T> Items => items;
    public int Count => items.Count;

    internal void Add(T item)
    {
        if (item.ListIndex >= 0) return;
        item.ListIndex = items.Count;
        items.Add(item);
    }

    internal void Remove(T item)
    {
        int i = item.ListIndex;
        if (i < 0) return;
        int last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            items[i].ListIndex = i;
        }
        items.RemoveAt(last);
        item.ListIndex = -1;
    }
}

/// <summary>A component kept in a <see cref="RenderList{T}"/>.</summary>
public interface IRenderListMember
{
    /// <summary>Position in its list, or -1 when not listed; owned by the list.</summary>
    int ListIndex { get; set; }
}
