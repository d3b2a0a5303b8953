using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// A free orbit camera over a frozen scene. While it is on, the host runs no frames at all, so nothing moves; the
/// view camera is borrowed and, on leaving, put back bit for bit, so play (or a replay) goes on exactly where it stopped.
/// Angles are degrees, distances world units; the orbit centre stays inside the map's walkable grid (or near where it began).
/// </summary>
public sealed class PhotoMode
{
    const float MinDistance = 2f, MaxDistance = 60f, MinPitch = -10f, MaxPitch = 85f;
    Camera? camera;
    Vector3 savedPosition;
    Quaternion savedRotation;
    Vector3 pivot, boundsMin, boundsMax;
    float yaw, pitch, distance;

    /// <summary>True while photo mode holds the camera.</summary>
    public bool Active => camera != null;
    /// <summary>The world point the camera orbits.</summary>
    public Vector3 Pivot => pivot;
    /// <summary>The camera's distance from <see cref="Pivot"/>, in world units.</summary>
    public float Distance => distance;

    /// <summary>Borrows the view camera; false (and nothing changes) when there is none.</summary>
    public bool Enter(Engine engine)
    {
        if (Active) return true;
        var cam = Camera.Main(engine);
        if (cam == null) return false;
        camera = cam;
        var t = cam.Transform;
        savedPosition = t.LocalPosition;
        savedRotation = t.LocalRotation;
        var forward = t.Forward;
        distance = 12f;
        pivot = t.Position + forward * distance;
        // Look at the ground the camera looks at, when it looks down at all.
        if (forward.Y < -0.05f)
        {
            float toGround = -t.Position.Y / forward.Y;
            if (toGround > MinDistance && toGround < MaxDistance) { distance = toGround; pivot = t.Position + forward * toGround; }
        }
        yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        pitch = Math.Clamp(MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * 180f / MathF.PI, MinPitch, MaxPitch);
        var grid = engine.Navigation.Grid;
        if (grid != null)
        {
            boundsMin = new Vector3(grid.Origin.X, -5f, grid.Origin.Y);
            boundsMax = new Vector3(grid.Origin.X + grid.Width * grid.CellSize, 40f, grid.Origin.Y + grid.Depth * grid.CellSize);
        }
        else
        {
            boundsMin = pivot - new Vector3(40, 5, 40);
            boundsMax = pivot + new Vector3(40, 40, 40);
        }
        pivot = Vector3.Clamp(pivot, boundsMin, boundsMax);
        Apply();
        return true;
    }

    /// <summary>Turns around the centre: <paramref name="yawDegrees"/> about the vertical, <paramref name="pitchDegrees"/> up and down.</summary>
    public void Orbit(float yawDegrees, float pitchDegrees)
    {
        if (!Active) return;
        yaw += yawDegrees;
        pitch = Math.Clamp(pitch + pitchDegrees, MinPitch, MaxPitch);
        Apply();
    }

    /// <summary>Moves closer (positive steps) or away.</summary>
    public void Zoom(float steps)
    {
        if (!Active) return;
        distance = Math.Clamp(distance * MathF.Pow(0.88f, steps), MinDistance, MaxDistance);
        Apply();
    }

    /// <summary>Slides the centre over the ground: x to the view's right, y to its front, in world units.</summary>
    public void Pan(Vector2 move)
    {
        if (!Active) return;
        float r = yaw * MathF.PI / 180f;
        var front = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        var right = new Vector3(front.Z, 0, -front.X);
        pivot = Vector3.Clamp(pivot + right * move.X + front * move.Y, boundsMin, boundsMax);
        Apply();
    }

    /// <summary>Sets the whole view at once: the centre, the angles and the distance, kept in the same bounds as the controls keep them.</summary>
    public void Frame(Vector3 centre, float yawDegrees, float pitchDegrees, float distanceUnits)
    {
        if (!Active) return;
        pivot = Vector3.Clamp(centre, boundsMin, boundsMax);
        yaw = yawDegrees;
        pitch = Math.Clamp(pitchDegrees, MinPitch, MaxPitch);
        distance = Math.Clamp(distanceUnits, MinDistance, MaxDistance);
        Apply();
    }

    /// <summary>Gives the camera back exactly as it was.</summary>
    public void Leave()
    {
        if (camera == null) return;
        if (!camera.IsDestroyed) camera.Transform.RestoreLocal(savedPosition, savedRotation);
        camera = null;
    }

    void Apply()
    {
        float y = yaw * MathF.PI / 180f, p = pitch * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
        var t = camera!.Transform;
        t.Position = pivot - forward * distance;
        t.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
    }
}
