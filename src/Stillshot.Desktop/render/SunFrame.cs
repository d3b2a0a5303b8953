using System.Numerics;

namespace Stillshot.Desktop;

/// <summary>
/// The sun's square orthographic view for one frame's shadow map, in engine space: centred on the ground a little
/// ahead of the camera, <see cref="Area"/> units across. Says which casters land in the map and whose shadow can fall
/// into the camera's view, so the shadow pass draws only those.
/// </summary>
readonly struct SunFrame
{
    /// <summary>How far behind the focus (along the light) the sun's camera sits, and its depth range from there.</summary>
    public const float Back = 80f, Near = 1f, Far = 200f;

    public readonly Vector3 Focus, Direction, Up;
    public readonly float Area;
    readonly Vector3 across, along;
    public readonly bool Enabled;

    public SunFrame(Vector3 lightDirection, Vector3 camPos, Vector3 camFwd, float area)
    {
        // Centre the sun's view a little ahead of the camera, on the ground, where the action is.
        var flat = new Vector3(camFwd.X, 0, camFwd.Z);
        Focus = new Vector3(camPos.X, 0, camPos.Z) + (flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) * area * 0.3f : Vector3.Zero);
        Direction = lightDirection.LengthSquared() > 0 ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        Up = MathF.Abs(Direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Area = area;
        across = Vector3.Normalize(Vector3.Cross(Up, Direction));
        along = Vector3.Cross(Direction, across);
        Enabled = area > 0;
    }

    public Vector3 Eye => Focus - Direction * Back;

    /// <summary>True when a sphere reaches into the shadow map's box (its square across the light and its depth range).</summary>
    public bool Covers(Vector3 centre, float radius)
    {
        if (!Enabled) return false;
        var d = centre - Focus;
        float half = Area * 0.5f + radius;
        float depth = Vector3.Dot(d, Direction) + Back;
        return MathF.Abs(Vector3.Dot(d, across)) <= half && MathF.Abs(Vector3.Dot(d, along)) <= half
            && depth >= Near - radius && depth <= Far + radius;
    }

    /// <summary>
    /// A sphere around everything a caster's shadow can darken: the caster and its shadow cast down along the light
    /// to the ground (y = 0) and a little below. A low sun gives a long reach; a sun at the horizon reaches the whole map.
    /// </summary>
    public void ShadowReach(Vector3 centre, float radius, out Vector3 reachCentre, out float reachRadius)
    {
        float down = -Direction.Y;
        float height = MathF.Max(0f, centre.Y + radius) + 1f;
        float length = down > 0.05f ? height / down : Area;
        reachCentre = centre + Direction * (length * 0.5f);
        reachRadius = radius + length * 0.5f;
    }
}
