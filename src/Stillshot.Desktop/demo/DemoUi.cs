using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>The demo scene's UI: a title label, a time label and a button that switches slow time on and off.</summary>
static class DemoUi
{
    public const string TitleText = "Stillshot demo scene";

    public static void Build(Engine engine)
    {
        var root = engine.CreateUiRoot("DemoCanvas");
        var top = Vector2.Zero;
        var title = root.AddPanel("TitlePanel", new Rgba(0.08f, 0.09f, 0.12f, 0.78f), top, new Vector2(DemoScene.LabelRect.X, DemoScene.LabelRect.Y), new Vector2(DemoScene.LabelRect.Z, DemoScene.LabelRect.W));
        title.Roundness = 0.25f;
        title.SceneObject.AddLabel("Title", TitleText, 40, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DemoScene.LabelRect.Z - 20, DemoScene.LabelRect.W - 10));

        var status = root.AddLabel("TimeLabel", "time x1.00", 26, new Vector2(1, 0), new Vector2(-40, 40), new Vector2(300, 40), TextAlign.Right);
        status.Color = new Rgba(1f, 1f, 1f, 0.95f);

        var button = root.AddButton("SlowTimeButton", "Slow time", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(220, 64), 28);
        var panel = button.SceneObject.GetComponent<UiPanel>()!;
        panel.Roundness = 0.3f;
        // An on-screen stick, as touch mode shows them; dragging it feeds the movement axes.
        root.AddJoystick("MoveStick", "Horizontal", "Vertical", new Vector2(0, 1), new Vector2(150, -150), new Vector2(220, 220));
        var toggle = root.AddComponent<SlowTimeToggle>();
        toggle.Status = status;
        // A quiet looping hum and a click, so the sound path runs whenever the demo does.
        var music = root.AddComponent<AudioSource>();
        music.Clip = AudioClip.Generate("DemoHum", 2f, t => 0.08f * (float)(Math.Sin(t * 2 * Math.PI * 110) + 0.5 * Math.Sin(t * 2 * Math.PI * 165)));
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();
        toggle.Click = AudioClip.Generate("DemoClick", 0.08f, t => (float)(Math.Sin(t * 2 * Math.PI * 880) * Math.Exp(-t * 40)));
        toggle.Source = music;
        button.OnClick.Add(toggle.Toggle);
    }

    /// <summary>Switches between normal time and the game's slow time, and shows the current time scale.</summary>
    sealed class SlowTimeToggle : Behaviour
    {
        public UiLabel? Status;
        public AudioSource? Source;
        public AudioClip? Click;
        float shown = -1;

        public void Toggle()
        {
            Engine.Time.TimeScale = Engine.Time.TimeScale < 1f ? 1f : 0.08f;
            Source?.PlayOneShot(Click);
        }

        protected override void OnFrame()
        {
            float s = Engine.Time.TimeScale;
            if (Status == null || s == shown) return;
            shown = s;
            Status.Text = $"time x{s:0.00}";
            // Sounds follow the time scale, as the game's do.
            if (Source != null) Source.Pitch = MathF.Max(0.5f, s);
        }
    }
}
