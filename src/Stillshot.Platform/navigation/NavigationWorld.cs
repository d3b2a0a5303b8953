using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// The navigation of one engine: the baked walkable grid, path planning, and the active <see cref="NavAgent"/>s,
/// which it moves once per frame after the frame callbacks, in game time. Main thread only.
/// </summary>
public sealed class NavigationWorld : IFrameSystem
{
    readonly Engine engine;
    readonly IndexedList<NavAgent> agents = new();
    readonly GridPathFinder finder = new();
    readonly List<SceneObject> rootBuffer = new();
    Scene? bakedScene;
    bool warnedNoGrid;

    internal NavigationWorld(Engine engine) => this.engine = engine;

    /// <summary>Used by <see cref="Bake(NavBakeSettings?)"/> when no settings are passed, and by the automatic bake.</summary>
    public NavBakeSettings Settings { get; set; } = new();

    /// <summary>
    /// When set, the first path asked for after the active scene changed (a load or reload), or before any bake,
    /// bakes the active scene first. An explicit bake, also one made while a scene is being built, counts for the
    /// scene that is active then.
    /// </summary>
    public bool AutoBake { get; set; } = true;

    /// <summary>The current grid; null before the first bake. Replaced, not changed, by a new bake.</summary>
    public NavGrid? Grid { get; private set; }

    /// <summary>Agents active and enabled right now.</summary>
    public int AgentCount => agents.Count;

    /// <summary>Paths planned since the engine started (every plan of every agent and every <see cref="FindPath"/>).</summary>
    public long PathsPlanned { get; private set; }

    /// <summary>Grid cells the path searches have expanded since the engine started; a cost figure for benchmarks.</summary>
    public long NodesExpanded => finder.TotalExpanded;

    /// <summary>Bakes the static colliders of every root object of the active scene; see <see cref="Bake(SceneObject, NavBakeSettings?)"/>.</summary>
    public NavGrid Bake(NavBakeSettings? settings = null)
    {
        rootBuffer.Clear();
        engine.Scenes.ActiveScene.GetRootObjects(rootBuffer);
        return BakeRoots(rootBuffer, settings);
    }

    /// <summary>
    /// Bakes the static colliders under <paramref name="root"/> (a map, say) into a new grid: colliders with no rigid
    /// body on their object or above it, not triggers, enabled, on active objects. Every agent plans again.
    /// Costs a pass over every cell for every collider: call it at load time, not per frame.
    /// </summary>
    public NavGrid Bake(SceneObject root, NavBakeSettings? settings = null)
    {
        rootBuffer.Clear();
        rootBuffer.Add(root);
        return BakeRoots(rootBuffer, settings);
    }

    NavGrid BakeRoots(List<SceneObject> roots, NavBakeSettings? settings)
    {
        var s = (settings ?? Settings).Sanitized(engine.Log);
        var shapes = new List<NavShape>();
        var hull = new List<Vector2>();
        NavGridBaker.CollectStatic(roots, shapes, hull, engine.Log);
        var grid = NavGridBaker.Bake(shapes, hull.ToArray(), s, engine.Log);
        if (grid.WalkableCount == 0) engine.Log.Warn($"navigation: the bake of {shapes.Count} static colliders found no walkable ground");
        Grid = grid;
        finder.Attach(grid);
        bakedScene = engine.Scenes.ActiveScene;
        warnedNoGrid = false;
        for (int i = 0; i < agents.Count; i++) agents[i].OnGridChanged();
        return grid;
    }

    /// <summary>
    /// Drops the grid. With <see cref="AutoBake"/> the next path bakes the active scene again (call this after
    /// a map was switched); without it agents walk straight to their destinations until the next bake.
    /// </summary>
    public void Clear()
    {
        Grid = null;
        bakedScene = null;
        for (int i = 0; i < agents.Count; i++) agents[i].OnGridChanged();
    }

    /// <summary>The grid to plan on, baking first when <see cref="AutoBake"/> asks for it; null when there is none.</summary>
    internal NavGrid? CurrentGrid()
    {
        if (AutoBake && (Grid == null || bakedScene != engine.Scenes.ActiveScene))
        {
            engine.Log.Info("navigation: baking the active scene");
            Bake();
        }
        if ((Grid == null || Grid.WalkableCount == 0) && !warnedNoGrid)
        {
            warnedNoGrid = true;
            engine.Log.Warn("navigation: no walkable grid; agents walk straight to their destinations");
        }
        return Grid is { WalkableCount: > 0 } g ? g : null;
    }

    /// <summary>
    /// Plans a path and writes its corners (after the start, ending at the goal or, when the goal cannot be
    /// reached, at the reachable point nearest to it) into <paramref name="corners"/>. False when there is no grid
    /// or no walkable ground near the start. Allocates nothing once <paramref name="corners"/> has grown.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out bool complete)
    {
        complete = false;
        corners.Clear();
        var grid = CurrentGrid();
        if (grid == null) return false;
        PathsPlanned++;
        return finder.FindPath(from, to, corners, out complete);
    }

    /// <summary>The walkable point nearest to <paramref name="point"/>, at floor height; false when there is none.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 nearest)
    {
        nearest = point;
        var grid = CurrentGrid();
        if (grid == null) return false;
        if (grid.IsWalkable(point)) { nearest = new Vector3(point.X, grid.SampleHeight(point, point.Y), point.Z); return true; }
        int c = grid.NearestWalkable(point, 0);
        if (c < 0) return false;
        nearest = grid.CellCenter(c);
        return true;
    }

    internal void Register(NavAgent agent) => agents.Add(agent);

    internal void Unregister(NavAgent agent) => agents.Remove(agent);

    void IFrameSystem.OnFrame(Engine e)
    {
        float dt = e.Time.FrameDeltaTime;
        int frame = e.Time.FrameCount;
        // Agents never run game code while they move, so the list cannot change during this loop.
        for (int i = 0; i < agents.Count; i++) agents[i].Tick(dt, frame);
    }
}
