/*
 * Runs a HUD and a set of audio sources for many frames and requires that a warmed-up stretch
 * allocates no managed memory. The setup presses the pointer on a joystick and never releases it,
 * so the local Frames function can drag the stick while it varies pitch, fires one-shots and
 * presses a button.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class SteadyFrameAllocationTests
{
    [Fact]
    public void Ui_and_audio_frames_allocate_nothing_once_warm()
    {
        var f = new UiFixture();
        var root = f.Root("Hud");
        for (int i = 0; i < 20; i++)
        {
            var b = root.AddButton("B" + i, "Button " + i, Vector2.Zero, new Vector2(10 + i * 40, 10), new Vector2(36, 36));
            b.OnClick.Add(() => { });
        }
        root.AddDropdown("Quality", new[] { "Low", "High" }, 0, Vector2.One, new Vector2(-10, -10), new Vector2(200, 40));
        var stick = root.AddJoystick("Stick", "Horizontal", "Vertical", new Vector2(0, 1), new Vector2(20, -20), new Vector2(200, 200), 50);
        var clip = AudioClip.Silence("loop", 0.3f);
        for (int i = 0; i < 10; i++)
        {
            var s = f.Engine.CreateObject("Speaker" + i).AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.Play();
        }
        var shooter = f.Engine.CreateObject("Shooter").AddComponent<AudioSource>();
        var center = stick.Rect!.CanvasRect.Center;
        f.PointerDown(center);

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The pointer swings at most 80 units either side of the stick's centre.
                f.Input.PointerCanvasPosition = center + new Vector2(MathF.Sin(i * 0.1f) * 80, 0);
                shooter.Pitch = (i & 1) == 0 ? 1f : 0.08f;
                if (i % 20 == 0) shooter.PlayOneShot(clip);
                if (i % 50 == 0) f.Engine.Ui.PressButton("B3");
                f.Host.Frame();
            }
        }

        // These 200 frames already include 10 one-shots and 4 button presses, so those paths are
        // warm before the 600 measured frames repeat them.
        Frames(200);
        Assert.Equal(0, AllocationWindow.Least(() => Frames(600)));
        Assert.True(stick.Stick.IsHeld);
    }
}
