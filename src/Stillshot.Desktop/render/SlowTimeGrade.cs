using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// The slow-time look: colour drained and cooled by the amount the render world asks for, in the lit shader itself
/// (its slowGrade), so it costs no extra pass. A flat tint read as a colour grade and vanished on a map that is
/// already blue; taking the colour out reads on every map. Bright, saturated colours keep most of theirs, so shots,
/// glows and visors stand out of the grey. This is the same formula for colours drawn outside the shader.
/// </summary>
static class SlowTimeGrade
{
    public static Rgba Apply(Rgba c, float amount)
    {
        if (amount <= 0f) return c;
        float grey = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
        float hi = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float sat = hi - MathF.Min(c.R, MathF.Min(c.G, c.B));
        float drain = amount * (1f - 0.85f * Smooth(0.35f, 0.7f, sat) * Smooth(0.5f, 0.85f, hi));
        float r = Mix(Mix(c.R, grey * 0.86f, drain), grey, drain * 0.15f);
        float g = Mix(Mix(c.G, grey * 0.95f, drain), grey, drain * 0.15f);
        float b = Mix(Mix(c.B, grey * 1.12f + 0.03f, drain), grey, drain * 0.15f);
        return new Rgba(r, g, b, c.A);
    }

    static float Mix(float a, float b, float t) => a + (b - a) * t;

    static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
