/*
 * Loads the UI, pointer input and audio source handling together, without any game code. Setup
 * builds the panels, the stick and the speakers, then presses the pointer on the stick's centre.
 * Iterate never lifts the pointer; it only moves it around that centre, steps one frame and adds
 * up the axis the stick reports, which Figures returns as a checksum.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Bench;

/// <summary>
/// UI layout, pointer delivery and audio bookkeeping at more than the game needs: six menu panels of ten
/// captioned buttons (two shown), a HUD with a stick held and dragged, 200 sources of which 60 loop and one
/// fires a one-shot every tenth frame. One frame per iteration.
/// </summary>
public sealed class UiAudioBenchmark : IBenchmark
{
    HeadlessHost host = null!;
    UiJoystick stick = null!;
    AudioSource shooter = null!;
    AudioClip shot = null!;
    Vector2 center;
    int frame;
    double axisSum;

    public string Name => "ui-audio";
    public int DefaultIterations => 2000;
    public int WarmupIterations => 300;

    public void Setup()
    {
        host = new HeadlessHost();
        var e = host.Engine;
        var menus = e.CreateUiRoot("Menus");
        for (int p = 0; p < 6; p++)
        {
            var panel = menus.AddFullPanel("Panel" + p, new Rgba(0, 0, 0, 0.6f), 40).SceneObject;
            for (int b = 0; b < 10; b++)
                panel.AddButton($"P{p}B{b}", "Button " + b, new Vector2(0.5f, 0), new Vector2(0, 40 + b * 56), new Vector2(300, 48)).OnClick.Add(() => { });
            // Two panels stay active, so 20 of the 60 buttons are shown and the rest exist hidden.
            panel.SetActive(p < 2);
        }
        var hud = e.CreateUiRoot("Hud", 1);
        hud.AddLabel("Health", "100", 30, Vector2.Zero, new Vector2(20, 20), new Vector2(200, 40));
        stick = hud.AddJoystick("AimStick", "Horizontal2", "Vertical2", Vector2.One, new Vector2(-40, -40), new Vector2(260, 260), 60);

        var loop = AudioClip.Silence("loop", 1.3f);
        shot = AudioClip.Silence("shot", 0.2f);
        for (int i = 0; i < 200; i++)
        {
            var s = e.CreateObject("Speaker" + i).AddComponent<AudioSource>();
            s.Clip = loop;
            s.Loop = true;
            if (i < 60) s.Play();
        }
        shooter = e.CreateObject("Shooter").AddComponent<AudioSource>();
        host.Frame();
        // Read only after a frame has run with the stick in place; Iterate's drag is measured from
        // this point.
        center = stick.Rect!.CanvasRect.Center;
        e.Input.PointerCanvasPosition = center;
        e.Input.PointerHeld = true;
        e.Input.PointerPressed = true;
        host.Frame();
    }

    public void Iterate()
    {
        var input = host.Engine.Input;
        frame++;
        // The pointer follows an ellipse, 90 to each side and 30 up and down, coming round about
        // every 126 frames.
        input.PointerCanvasPosition = center + new Vector2(MathF.Sin(frame * 0.05f) * 90, MathF.Cos(frame * 0.05f) * 30);
        // Frames that fire are multiples of ten and so even: a shot starts at pitch 1 and the
        // source drops to 0.08 on the next frame.
        shooter.Pitch = (frame & 1) == 0 ? 1f : 0.08f;
        if (frame % 10 == 0) shooter.PlayOneShot(shot);
        host.Frame();
        axisSum += input.GetAxis("Horizontal2");
    }

    /// <summary>
    /// The axis sum includes the warm-up iterations, so checksums compare only between runs of
    /// equal length.
    /// </summary>
    public IReadOnlyDictionary<string, object> Figures() => new Dictionary<string, object>
    {
        ["visibleElements"] = host.Engine.Ui.VisibleCount,
        ["sources"] = host.Engine.Audio.SourceCount,
        ["playingVoices"] = host.Engine.Audio.PlayingVoiceCount,
        ["checksum"] = Math.Round(axisSum, 3),
    };
}
