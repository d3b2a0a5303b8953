using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Lengthens its object's trail as time slows, so a bullet crawling through slow time draws its whole path
/// behind it; at normal speed the trail is a short streak.
/// </summary>
public sealed class SlowTimeTrail : Behaviour
{
    /// <summary>Trail life in game seconds at normal speed.</summary>
    public float NormalSeconds = 0.15f;
    /// <summary>Trail life in game seconds when time has all but stopped.</summary>
    public float SlowSeconds = 0.6f;
    Trail? trail;

    protected override void OnFirstFrame() => trail = GetComponent<Trail>();

    protected override void OnFrame()
    {
        if (trail == null) return;
        float slow = 1f - Math.Clamp(Time.TimeScale, 0f, 1f);
        trail.Time = NormalSeconds + (SlowSeconds - NormalSeconds) * slow;
    }
}
