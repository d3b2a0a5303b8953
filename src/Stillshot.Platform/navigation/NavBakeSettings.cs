using System.Numerics;

namespace Stillshot.Platform;

/// <summary>How a walkable grid is baked. Distances are scene units, angles degrees.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Most cells one grid may hold; larger areas get a coarser cell size.</summary>
    public const int MaxCells = 512 * 512;

    /// <summary>Side of one square cell.</summary>
    public float CellSize = 0.5f;
    /// <summary>Clearance kept between an agent's centre and obstacles or ledges.</summary>
    public float AgentRadius = 0.4f;
    /// <summary>Free height an agent needs above the floor; anything higher does not block.</summary>
    public float AgentHeight = 1.8f;
    /// <summary>Highest step an agent walks up or down between neighbouring cells.</summary>
    public float MaxClimb = 0.4f;
    /// <summary>Steepest surface that still counts as floor.</summary>
    public float MaxSlope = 45f;
    /// <summary>Horizontal area to bake (x and z of min and max; y is ignored); null bakes the colliders' extent.</summary>
    public (Vector3 Min, Vector3 Max)? Bounds;

    /// <summary>A copy with out-of-range values replaced by safe ones, each reported to <paramref name="log"/>.</summary>
    internal NavBakeSettings Sanitized(ILog log)
    {
        var s = (NavBakeSettings)MemberwiseClone();
        if (!(s.CellSize > 0.01f) || float.IsInfinity(s.CellSize)) { log.Warn($"navigation: cell size {CellSize} is invalid; using 0.5"); s.CellSize = 0.5f; }
        if (!(s.AgentRadius >= 0) || float.IsInfinity(s.AgentRadius)) { log.Warn($"navigation: agent radius {AgentRadius} is invalid; using 0"); s.AgentRadius = 0; }
        if (!(s.AgentHeight > 0) || float.IsInfinity(s.AgentHeight)) { log.Warn($"navigation: agent height {AgentHeight} is invalid; using 1.8"); s.AgentHeight = 1.8f; }
        if (!(s.MaxClimb >= 0) || float.IsInfinity(s.MaxClimb)) { log.Warn($"navigation: max climb {MaxClimb} is invalid; using 0.4"); s.MaxClimb = 0.4f; }
        if (!(s.MaxSlope >= 0 && s.MaxSlope <= 90)) { log.Warn($"navigation: max slope {MaxSlope} is invalid; using 45"); s.MaxSlope = 45f; }
        if (s.Bounds is { } b)
        {
            bool bad = !(b.Max.X > b.Min.X && b.Max.Z > b.Min.Z) || !float.IsFinite(b.Min.X + b.Min.Z + b.Max.X + b.Max.Z);
            if (bad) { log.Warn("navigation: bake bounds are empty or invalid; baking the colliders' extent"); s.Bounds = null; }
        }
        return s;
    }
}
