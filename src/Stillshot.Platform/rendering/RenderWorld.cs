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

    /// <summary>The engine's step poses; draw through it so motion blends between physics steps.</summary>
    public PoseHistory Poses => engine.Poses;

    /// <summary>The active cameras.</summary>
    public IndexedList<Camera> Cameras { get; } = new();
    /// <summary>The active mesh renderers.</summary>
    public IndexedList<MeshRenderer> Meshes { get; } = new(4096);
    /// <summary>The active laser lines.</summary>
    public IndexedList<LaserLine> Lasers { get; } = new();
    /// <summary>The active trails.</summary>
    public IndexedList<Trail> Trails { get; } = new();
    /// <summary>The active halos.</summary>
    public IndexedList<Halo> Halos { get; } = new();
    /// <summary>The active skinned meshes.</summary>
    public IndexedList<SkinnedMesh> Skinned { get; } = new();
    /// <summary>The active effects.</summary>
    public IndexedList<Effect> Effects { get; } = new();
    /// <summary>The active see-through markers.</summary>
    public IndexedList<SeeThrough> SeeThrough { get; } = new();
    /// <summary>Hit flashes, the hit marker, edge arrows and the camera kick, drawn over the view.</summary>
    public ScreenCues Cues { get; } = new();

    /// <summary>The scene's sun, ambient and fog; scenes may replace the values when they load.</summary>
    public LightSettings Light { get; set; } = new();

    /// <summary>A colour laid over the whole 3D view (alpha 0 = none); the game sets it for flashes and menus.</summary>
    public Rgba ScreenTint { get; set; } = Rgba.Clear;

    /// <summary>
    /// A tint that follows the time scale: drawn with its alpha times (1 - time scale), so it fades in as time stops.
    /// None (<see cref="Rgba.Clear"/>) until the game sets its own.
    /// </summary>
    public Rgba TimeScaleTint { get; set; } = Rgba.Clear;

    /// <summary>
    /// How much colour the 3D view loses at a full stop of time, 0..1, set by the game (0 turns the grade off). At time
    /// scale s it loses this times (1 - s) (<see cref="TimeScaleDesaturation"/>), so the look follows the time scale.
    /// </summary>
    public float TimeScaleGradeStrength { get; set; }

    /// <summary>
    /// Draws a frame at the screen's edge as time slows, as strong as the grade: a sign of slow time that needs no
    /// colour vision. Set by the game's accessibility choice.
    /// </summary>
    public bool SlowTimeFrame { get; set; }

    /// <summary>The share of colour drained from the 3D view this frame, 0..1.</summary>
    public float TimeScaleDesaturation
    {
        get
        {
            float slow = 1f - Math.Clamp(engine.Time.TimeScale, 0f, 1f);
            return Math.Clamp(TimeScaleGradeStrength, 0f, 1f) * slow;
        }
    }

    /// <summary>Share of effect particles drawn, 0..1; the host sets it from the quality level.</summary>
    public float EffectsDensity { get; set; } = 1f;

    /// <summary>The tint to lay over the view this frame: the screen tint, else the time-scale tint scaled by how slow time runs.</summary>
    public Rgba CurrentTint()
    {
        if (ScreenTint.A > 0) return ScreenTint;
        float slow = 1f - Math.Clamp(engine.Time.TimeScale, 0f, 1f);
        return TimeScaleTint.WithAlpha(TimeScaleTint.A * slow);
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
        Cues.Advance(e.Time.UnscaledDeltaTime);
    }
}
