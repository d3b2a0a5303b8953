using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// Walks its object along grid paths to <see cref="Destination"/>: it moves the transform once per frame in game
/// time, turns it toward the direction of travel at <see cref="AngularSpeed"/>, keeps it on the walkable area and
/// at floor height. It belongs to the engine's <see cref="NavigationWorld"/> while it is active and enabled;
/// disabling it drops its path and destination.
/// </summary>
public sealed class NavAgent : Component, IIndexedListMember
{
    readonly List<Vector3> corners = new(32);
    Vector3 destination;
    Vector3 planned;
    bool hasDestination;
    bool replanWanted;
    int corner;
    int lastPlanFrame = int.MinValue / 2;
    float currentSpeed;
    bool straight;
    Vector3 lastPosition;
    int IIndexedListMember.ListIndex { get; set; } = -1;
    const float TeleportDistance = 0.5f;

    /// <summary>Top speed in units per second of game time.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Turn rate toward the direction of travel, degrees per second of game time.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>Units per second squared to reach <see cref="Speed"/>; 0 or less starts and stops at once.</summary>
    public float Acceleration { get; set; }
    /// <summary>
    /// The agent halts once the distance left along its path is at most this. Negative: it never halts by itself
    /// and walks to the exact end of its path.
    /// </summary>
    public float StoppingDistance { get; set; }
    /// <summary>While set the agent keeps its path but does not move; its velocity is zero.</summary>
    public bool IsStopped { get; set; }
    /// <summary>Height of the object's origin above the floor.</summary>
    public float BaseOffset { get; set; }
    /// <summary>Frames that must pass between two plans; a destination change inside them is planned when they end.</summary>
    public int RepathInterval { get; set; } = 10;
    /// <summary>A destination that moved less than this since the last plan only moves the path's end.</summary>
    public float RepathDistance { get; set; } = 0.25f;

    /// <summary>The velocity it moved with this frame (units per second); zero while stopped or idle.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>True once a destination has been planned, until it is disabled or the path is reset.</summary>
    public bool HasPath { get; private set; }
    /// <summary>False when the last plan could not reach the destination and ends at the nearest reachable point.</summary>
    public bool PathComplete { get; private set; }
    /// <summary>Distance left along the path (0 without one).</summary>
    public float RemainingDistance { get; private set; }
    /// <summary>Corners still to walk, the last one being the end of the path.</summary>
    public IReadOnlyList<Vector3> Corners => corners;
    /// <summary>Plans made by this agent.</summary>
    public int PlanCount { get; private set; }

    /// <summary>
    /// Where the agent walks to. Setting it plans a path at once, unless the destination moved no more than
    /// <see cref="RepathDistance"/> since the last plan (then only the path's end moves) or fewer than
    /// <see cref="RepathInterval"/> frames have passed since the last plan (then it plans when they have).
    /// Ignored while the agent is not active and enabled.
    /// </summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>Sets <see cref="Destination"/>; false when the agent is not active and enabled or the value is not finite.</summary>
    public bool SetDestination(Vector3 value)
    {
        if (!IsActiveAndEnabled) return false;
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            Engine.Log.Warn($"navigation: agent '{SceneObject.Name}' was given a non-finite destination; ignored");
            return false;
        }
        destination = value;
        hasDestination = true;
        if (!HasPath || Vector3.DistanceSquared(value, planned) > RepathDistance * RepathDistance) replanWanted = true;
        // A small move: follow it with the path's end. A path that cannot reach its goal ends at the nearest
        // reachable point, which a small move hardly changes, so it is left as it is.
        else if (PathComplete && corners.Count > 0 && !Near(value, corners[^1]) && !MoveEnd(value)) replanWanted = true;
        if (replanWanted && (!HasPath || Time.FrameCount - lastPlanFrame >= Math.Max(1, RepathInterval))) Plan(Time.FrameCount);
        return true;
    }

    /// <summary>Forgets the path and destination; the agent stands until given a new destination.</summary>
    public void ResetPath()
    {
        corners.Clear();
        corner = 0;
        HasPath = false;
        hasDestination = false;
        replanWanted = false;
        RemainingDistance = 0;
        Velocity = Vector3.Zero;
        currentSpeed = 0;
    }

    /// <summary>Moves the agent to a point at once (onto the walkable area) and drops its path.</summary>
    public void Warp(Vector3 position)
    {
        var nav = Engine.Navigation;
        if (nav.SamplePosition(position, out var onFloor)) position = onFloor + new Vector3(0, BaseOffset, 0);
        Transform.Position = position;
        ResetPath();
    }

    /// <inheritdoc/>
    protected internal override void OnActivate() => Engine.Navigation.Register(this);

    /// <inheritdoc/>
    protected internal override void OnDeactivate()
    {
        Engine.Navigation.Unregister(this);
        ResetPath();
    }

    internal void OnGridChanged()
    {
        if (!hasDestination) return;
        replanWanted = true;
        lastPlanFrame = int.MinValue / 2;
    }

    void Plan(int frame)
    {
        planned = destination;
        PlanCount++;
        corner = 0;
        var nav = Engine.Navigation;
        var pos = Transform.Position;
        straight = !nav.FindPath(pos, destination, corners, out bool complete);
        // Cleared after the search: an automatic bake inside it asks every agent to plan again, this one included.
        replanWanted = false;
        lastPlanFrame = frame;
        if (straight)
        {
            // No grid: walk straight, keeping the current height.
            corners.Clear();
            corners.Add(new Vector3(destination.X, pos.Y - BaseOffset, destination.Z));
            complete = true;
        }
        PathComplete = complete;
        HasPath = true;
        lastPosition = pos;
        RemainingDistance = PathLength(pos);
    }

    /// <summary>Moves the end of the path to a slightly moved destination; false when a plan is needed instead.</summary>
    bool MoveEnd(Vector3 value)
    {
        if (!PathComplete || corners.Count == 0) return false;
        var grid = Engine.Navigation.Grid;
        var end = new Vector3(value.X, corners[^1].Y, value.Z);
        if (!straight)
        {
            if (grid == null) return false;
            var from = corners.Count >= 2 && corner < corners.Count - 1 ? corners[^2] : Transform.Position;
            if (!grid.IsWalkable(value) || !grid.LineOfSight(from, value)) return false;
            end.Y = grid.SampleHeight(value, end.Y);
        }
        corners[^1] = end;
        return true;
    }

    internal void Tick(float dt, int frame)
    {
        var t = Transform;
        var pos = t.Position;
        // Moved by someone else (placed, pushed): the old path may now run through a wall.
        if (HasPath && !straight && Vector3.DistanceSquared(pos, lastPosition) > TeleportDistance * TeleportDistance) replanWanted = true;
        if (replanWanted && (!HasPath || frame - lastPlanFrame >= Math.Max(1, RepathInterval))) { Plan(frame); pos = t.Position; }
        lastPosition = pos;
        if (!HasPath || IsStopped || dt <= 0)
        {
            Velocity = Vector3.Zero;
            if (IsStopped || !HasPath) currentSpeed = 0;
            if (HasPath) RemainingDistance = PathLength(pos);
            return;
        }
        float remaining = PathLength(pos);
        float travel;
        if (StoppingDistance >= 0 && remaining <= StoppingDistance + 1e-4f) travel = 0;
        else
        {
            float top = MathF.Max(0, Speed);
            if (Acceleration > 0)
            {
                currentSpeed = MathF.Min(top, Velocity.Length() + Acceleration * dt);
                // Slow down in time to halt at the stopping point.
                float brake = MathF.Max(0, remaining - MathF.Max(0, StoppingDistance));
                currentSpeed = MathF.Min(currentSpeed, MathF.Sqrt(2 * Acceleration * brake));
            }
            else currentSpeed = top;
            travel = currentSpeed * dt;
            if (StoppingDistance >= 0) travel = MathF.Min(travel, remaining - StoppingDistance);
        }

        var start = pos;
        var flat = pos;
        while (travel > 0 && corner < corners.Count)
        {
            var c = corners[corner];
            float dx = c.X - flat.X, dz = c.Z - flat.Z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            if (d <= travel) { flat.X = c.X; flat.Z = c.Z; travel -= d; corner++; }
            else { flat.X += dx / d * travel; flat.Z += dz / d * travel; travel = 0; }
        }
        while (corner < corners.Count - 1 && Near(flat, corners[corner])) corner++;

        var grid = straight ? null : Engine.Navigation.Grid;
        flat.Y = grid != null ? grid.SampleHeight(flat, pos.Y - BaseOffset) + BaseOffset : pos.Y;
        if (flat != start) t.Position = flat;
        lastPosition = flat;
        Velocity = (flat - start) / dt;
        RemainingDistance = PathLength(flat);
        Turn(t, flat - start, dt);
    }

    static bool Near(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz < 1e-8f;
    }

    void Turn(Transform t, Vector3 moved, float dt)
    {
        moved.Y = 0;
        if (moved.LengthSquared() < 1e-12f || AngularSpeed <= 0) return;
        var target = MathUtil.LookRotation(moved, Vector3.UnitY);
        t.Rotation = MathUtil.RotateTowards(t.Rotation, target, AngularSpeed * dt);
    }

    float PathLength(Vector3 from)
    {
        float sum = 0;
        var p = from;
        for (int i = corner; i < corners.Count; i++)
        {
            var c = corners[i];
            float dx = c.X - p.X, dz = c.Z - p.Z;
            sum += MathF.Sqrt(dx * dx + dz * dz);
            p = c;
        }
        return sum;
    }
}
