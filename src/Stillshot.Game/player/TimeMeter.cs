using System.Globalization;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Shows how fast time runs (a bar and "0.08x") and, while a match is played by a living hero, drains the
/// colour from the view as time slows. Sits on the camera rig, so the grade goes off even while the HUD is hidden.
/// </summary>
public sealed class TimeMeter : Behaviour
{
    static readonly string[] Texts = BuildTexts();

    public MainController? Controller;
    public UiLabel? Value;
    public UiRect? Fill;
    /// <summary>Canvas width of the bar at normal speed.</summary>
    public float FullWidth = 120f;
    /// <summary>Share of colour the view loses at a full stop of time.</summary>
    public float GradeStrength = 0.8f;
    /// <summary>The grade with the strong slow-time look chosen (accessibility), with a frame at the screen's edge.</summary>
    public float StrongGradeStrength = 1f;
    int shown = -1;
    ControlsSettings? controls;
    bool looked;

    protected override void OnFrame()
    {
        var c = Controller;
        bool playing = c != null && c.IsIngame && c.Health > 0;
        if (!looked)
        {
            looked = true;
            controls = Engine.FindWithTag(GameTags.GameBrain)?.GetComponent<ControlsSettings>();
        }
        bool strong = controls?.Current.StrongSlowTime == true;
        Engine.Render.TimeScaleGradeStrength = playing ? (strong ? StrongGradeStrength : GradeStrength) : 0f;
        Engine.Render.SlowTimeFrame = playing && strong;
        float scale = Math.Clamp(Engine.Time.TimeScale, 0f, 1f);
        int step = (int)MathF.Round(scale * 100f);
        if (step == shown) return;
        shown = step;
        if (Value != null) Value.Text = Texts[step];
        if (Fill != null) Fill.Size = new System.Numerics.Vector2(MathF.Max(2f, FullWidth * step / 100f), Fill.Size.Y);
    }

    static string[] BuildTexts()
    {
        var t = new string[101];
        for (int i = 0; i <= 100; i++) t[i] = (i / 100f).ToString("0.00", CultureInfo.InvariantCulture) + "x";
        return t;
    }
}
