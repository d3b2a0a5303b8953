namespace Stillshot.Desktop;

/// <summary>
/// Picks the 3D view's size for the next frame from how long the last ones took to draw: down at once when the
/// drawing runs over budget (a pixel's cost goes with the area, so by the square root of the overrun), back up a
/// step at a time after a calm spell, in steps of 1/20 so the view is not resized every frame.
/// </summary>
sealed class DynamicResolution
{
    public const float MinScale = 0.5f, MaxScale = 1f;

    /// <summary>Whether the view follows the frame time: a measuring override first, then the player's choice, else on for a software rasterizer.</summary>
    public static bool IsOn(bool? forced, bool? chosen, bool softwareGl) => forced ?? chosen ?? softwareGl;
    /// <summary>Drawing time a frame should stay under: 80 frames a second.</summary>
    public const double BudgetMs = 12.5;
    const double Smoothing = 0.15, CalmShare = 0.7;
    // Over budget for a few frames in a row before shrinking: one long frame (a hitch) is not a trend.
    const int OverFrames = 3, CalmFrames = 45, SettleFrames = 8;
    const float Step = 0.05f;

    double smoothed = -1;
    int over, calm, settle;

    public float Scale { get; private set; } = MaxScale;
    bool held;

    /// <summary>Holds the scale at one value (clamped to the range) and stops following the frame time: for screenshots and measuring.</summary>
    public void Hold(float scale)
    {
        Scale = Math.Clamp(scale, MinScale, MaxScale);
        held = true;
    }

    /// <summary>Takes the last frame's drawing time (gather, shadows, view, UI and swap; not the simulation).</summary>
    public void Observe(double drawMs)
    {
        if (held || !(drawMs >= 0)) return;
        smoothed = smoothed < 0 ? drawMs : smoothed + (drawMs - smoothed) * Smoothing;
        if (settle > 0)
        {
            // The frames right after a change still show the old size's cost.
            settle--;
            return;
        }
        if (smoothed > BudgetMs && Scale > MinScale)
        {
            calm = 0;
            if (++over < OverFrames) return;
            Set(Scale * (float)Math.Sqrt(BudgetMs / smoothed));
            over = 0;
        }
        else if (smoothed < BudgetMs * CalmShare && Scale < MaxScale)
        {
            over = 0;
            if (++calm < CalmFrames) return;
            Set(Scale + Step);
            calm = 0;
        }
        else calm = over = 0;
    }

    void Set(float scale)
    {
        float next = Math.Clamp(MathF.Floor(scale / Step + 1e-3f) * Step, MinScale, MaxScale);
        if (next == Scale) return;
        Scale = next;
        settle = SettleFrames;
    }
}
