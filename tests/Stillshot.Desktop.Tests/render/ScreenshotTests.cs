using System.Numerics;
using Raylib_cs;
using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

/// <summary>
/// Screenshots of the real executable under Xvfb (needs Xvfb or a DISPLAY; skipped otherwise). The label to look
/// for comes from the same first scene run headless in this process for the same number of frames.
/// </summary>
public class ScreenshotTests : IDisposable
{
    const int Frames = 90;
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1000, 720)]
    [InlineData(1600, 720)]
    public void A_screenshot_shows_shaded_shapes_and_the_scene_labels_where_they_belong(int width, int height)
    {
        var reason = Executable.NoDisplayReason();
        Skip.If(reason != null, reason);
        string shot = Path.Combine(dir, "shot.png");
        var r = Executable.RunWindowed(["--data-dir", dir, "--window", $"{width}x{height}", "--screenshot", shot, "--frames", Frames.ToString()]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // A shader that fails to link leaves raylib's stand-in, which draws nothing right and says nothing.
        Assert.DoesNotContain("did not build", r.Stderr);
        var pixels = Png.Load(shot, out int w, out int h);
        Assert.Equal((width, height), (w, h));

        // Not blank: many colours, and a spread of brightness that only shading gives.
        var distinct = new HashSet<int>();
        int dark = 0, bright = 0;
        for (int i = 0; i < pixels.Length; i += 7)
        {
            var c = pixels[i];
            distinct.Add(c.R << 16 | c.G << 8 | c.B);
            int lum = (c.R * 3 + c.G * 6 + c.B) / 10;
            if (lum < 90) dark++;
            if (lum > 170) bright++;
        }
        Assert.True(distinct.Count > 200, $"only {distinct.Count} colours");
        Assert.True(dark > 100 && bright > 100, $"flat image: {dark} dark, {bright} bright samples");

        // Text: inside some visible label's rectangle, pixels close to the label's colour.
        float scale = MathF.Min(width / 1280f, height / 720f);
        var offset = new Vector2((width - 1280 * scale) / 2, (height - 720 * scale) / 2);
        var labels = VisibleLabels();
        Assert.NotEmpty(labels);
        var found = new List<string>();
        foreach (var (name, rect, color) in labels)
        {
            int x0 = (int)(rect.X * scale + offset.X), y0 = (int)(rect.Y * scale + offset.Y);
            int x1 = (int)(rect.Right * scale + offset.X), y1 = (int)(rect.Bottom * scale + offset.Y);
            int hits = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(w, x1); x++)
                    if (Close(pixels[y * w + x], color)) hits++;
            if (hits >= 30) found.Add(name);
        }
        Assert.True(found.Count > 0, "no label's text shows in its rectangle: " + string.Join(", ", labels.Select(l => l.Name)));
    }

    static bool Close(Color c, Rgba want)
        => Math.Abs(c.R - want.R * 255) < 40 && Math.Abs(c.G - want.G * 255) < 40 && Math.Abs(c.B - want.B * 255) < 40;

    /// <summary>Labels with text of a readable size that the first scene shows after the same number of frames.</summary>
    static List<(string Name, CanvasRect Rect, Rgba Color)> VisibleLabels()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Load(FirstScene.Register(host.Engine));
        host.Frames(Frames);
        var ui = host.Engine.Ui;
        ui.Layout();
        var list = new List<(string, CanvasRect, Rgba)>();
        for (int i = 0; i < ui.VisibleCount; i++)
        {
            var r = ui.GetVisible(i);
            if (r.Label is { } l && l.Text.Trim().Length >= 3 && l.FontSize >= 18 && l.Color.A > 0.9f)
                list.Add((r.SceneObject.Name, r.LayoutRect, l.Color));
        }
        return list;
    }
}

/// <summary>Reads a PNG into RGBA pixels with raylib's image loader, which needs no window.</summary>
static class Png
{
    public static unsafe Color[] Load(string path, out int width, out int height)
    {
        var img = Raylib.LoadImage(path);
        if (img.Width == 0) throw new InvalidOperationException("cannot decode " + path);
        width = img.Width;
        height = img.Height;
        var colors = Raylib.LoadImageColors(img);
        var result = new Span<Color>(colors, width * height).ToArray();
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(img);
        return result;
    }
}

/// <summary>
/// The renderer and the engine's camera agree: each demo shape shows in its own colour at the pixel the camera's
/// world-to-screen mapping gives. Catches a wrong axis mirror, field of view or aspect, which would also break aiming.
/// </summary>
public class ProjectionTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void Shapes_appear_where_the_camera_projects_them()
    {
        var reason = Executable.NoDisplayReason();
        Skip.If(reason != null, reason);
        const int FrameCount = 10;
        string shot = Path.Combine(dir, "demo.png");
        var r = Executable.RunWindowed(["--data-dir", dir, "--screenshot", shot, "--frames", FrameCount.ToString()],
            new Dictionary<string, string?> { ["STILLSHOT_DEMO"] = "1" });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var pixels = Png.Load(shot, out int w, out _);

        var host = new HeadlessHost();
        host.Engine.Scenes.Load(DemoScene.Register(host.Engine));
        host.Frames(FrameCount);
        var cam = Camera.Main(host.Engine)!;
        // Ball blue, box red, pillar green, cone purple: the dominant channels tell them apart.
        foreach (var (name, check) in new (string, Func<Raylib_cs.Color, bool>)[]
                 {
                     ("Ball", c => c.B > c.R + 40 && c.B > c.G),
                     ("Box", c => c.R > c.G + 60 && c.R > c.B + 60),
                     ("Pillar", c => c.G > c.R + 40 && c.G > c.B + 20),
                     ("Cone", c => c.R > c.G + 40 && c.B > c.G + 40),
                 })
        {
            var obj = host.Engine.Scenes.ActiveScene.Find(name)!;
            var p = cam.WorldToScreenPoint(obj.Transform.Position);
            var c = pixels[(int)p.Y * w + (int)p.X];
            Assert.True(check(c), $"{name} should show at ({p.X:0}, {p.Y:0}) but the pixel there is {c.R},{c.G},{c.B}");
        }
    }
}
