using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// Screen-space signals drawn over the 3D view and under the UI: red flashes at the edge toward whoever hurt the
/// player, a marker at the pointer when the player's shot lands, arrows at the edge toward threats out of view, and
/// a short kick of the camera on each shot. The game fills them; they fade in real time, so a hit reads at once even
/// while time has all but stopped. Fixed arrays: nothing is allocated once made.
/// </summary>
public sealed class ScreenCues
{
    /// <summary>Damage flashes shown at once; a further one replaces the oldest.</summary>
    public const int MaxFlashes = 4;
    /// <summary>Edge arrows drawn in one frame at most.</summary>
    public const int MaxArrows = 24;

    /// <summary>A flash at the screen edge: <see cref="Direction"/> points from the screen's centre toward the source (x right, y down).</summary>
    public struct Flash
    {
        /// <summary>Unit direction from the screen's centre toward the source (x right, y down).</summary>
        public Vector2 Direction;
        /// <summary>0..1, how far in from the edge and how opaque the flash is at its start.</summary>
        public float Strength;
        /// <summary>Real seconds since the flash began.</summary>
        public float Age;
    }

    /// <summary>An arrow on the screen edge, in window pixels, pointing along <see cref="Direction"/>.</summary>
    public struct Arrow
    {
        /// <summary>Where the arrow sits, in window pixels.</summary>
        public Vector2 Position;
        /// <summary>Unit direction the arrow points (x right, y down).</summary>
        public Vector2 Direction;
        /// <summary>The arrow's colour.</summary>
        public Rgba Color;
    }

    readonly Flash[] flashes = new Flash[MaxFlashes];
    readonly Arrow[] arrows = new Arrow[MaxArrows];
    int arrowCount;
    float markerAge = float.MaxValue, markerStrength;
    float kickAge = float.MaxValue, kickStrength;

    /// <summary>Real seconds a damage flash lasts.</summary>
    public float FlashSeconds { get; set; } = 0.6f;
    /// <summary>Real seconds the hit marker lasts.</summary>
    public float MarkerSeconds { get; set; } = 0.22f;
    /// <summary>Real seconds the camera takes to settle after a kick.</summary>
    public float KickSeconds { get; set; } = 0.12f;
    /// <summary>How far (world units) a full-strength kick pushes the drawn camera back.</summary>
    public float KickDistance { get; set; } = 0.35f;

    /// <summary>Every flash slot; a slot whose age is past <see cref="FlashSeconds"/> shows nothing.</summary>
    public ReadOnlySpan<Flash> Flashes => flashes;
    /// <summary>The arrows set since the last <see cref="ClearArrows"/>.</summary>
    public ReadOnlySpan<Arrow> Arrows => new(arrows, 0, arrowCount);

    /// <summary>Starts a flash toward <paramref name="direction"/> (screen space); the oldest flash gives way when all are in use.</summary>
    public void AddFlash(Vector2 direction, float strength)
    {
        if (direction.LengthSquared() < 1e-8f) direction = new Vector2(0, 1);
        int slot = 0;
        float oldest = -1f;
        for (int i = 0; i < MaxFlashes; i++)
        {
            if (Faded(flashes[i])) { slot = i; break; }
            if (flashes[i].Age > oldest) { oldest = flashes[i].Age; slot = i; }
        }
        flashes[slot] = new Flash { Direction = Vector2.Normalize(direction), Strength = Math.Clamp(strength, 0f, 1f), Age = 0 };
    }

    /// <summary>Current opacity of flash <paramref name="i"/>, 0 once it has faded.</summary>
    public float FlashAlpha(int i)
    {
        var f = flashes[i];
        if (Faded(f)) return 0f;
        return f.Strength * (1f - f.Age / FlashSeconds);
    }

    bool Faded(in Flash f) => f.Strength <= 0 || f.Age >= FlashSeconds;

    /// <summary>Shows the hit marker at the pointer; a stronger hit draws it larger.</summary>
    public void AddHitMarker(float strength)
    {
        markerAge = 0;
        markerStrength = Math.Clamp(strength, 0.2f, 1f);
    }

    /// <summary>The marker's opacity now (0 when hidden) and its strength.</summary>
    public float HitMarker(out float strength)
    {
        strength = markerStrength;
        return markerAge >= MarkerSeconds ? 0f : 1f - markerAge / MarkerSeconds;
    }

    /// <summary>Whether <see cref="Kick"/> moves the camera at all; a player who finds it unsettling turns it off.</summary>
    public bool KickEnabled { get; set; } = true;

    /// <summary>Kicks the drawn camera back along its view; strength 0..1. Nothing when <see cref="KickEnabled"/> is off.</summary>
    public void Kick(float strength)
    {
        if (!KickEnabled) return;
        kickAge = 0;
        kickStrength = Math.Clamp(strength, 0f, 1f);
    }

    /// <summary>World units the drawn camera sits behind its real place now: a quick push that eases back.</summary>
    public float KickOffset => kickAge >= KickSeconds ? 0f : KickDistance * kickStrength * (1f - kickAge / KickSeconds);

    /// <summary>Forgets the arrows; the game clears and sets them again every frame.</summary>
    public void ClearArrows() => arrowCount = 0;

    /// <summary>Adds an arrow for this frame; false when every slot is taken.</summary>
    public bool AddArrow(Vector2 position, Vector2 direction, Rgba color)
    {
        if (arrowCount == MaxArrows) return false;
        arrows[arrowCount++] = new Arrow { Position = position, Direction = direction, Color = color };
        return true;
    }

    /// <summary>Ages every cue by a real-time step; the render world calls it once per frame.</summary>
    public void Advance(float realDelta)
    {
        for (int i = 0; i < MaxFlashes; i++) if (!Faded(flashes[i])) flashes[i].Age += realDelta;
        if (markerAge < MarkerSeconds) markerAge += realDelta;
        if (kickAge < KickSeconds) kickAge += realDelta;
    }
}
