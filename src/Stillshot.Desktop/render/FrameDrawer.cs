using System.Numerics;
using Raylib_cs;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// The engine's drawer on the desktop: one frame from BeginDrawing to EndDrawing (the buffer swap), with the 3D
/// view (at the quality level's render scale), the screen tint, the UI and any screenshot asked for.
/// </summary>
sealed class FrameDrawer : IFrameDrawer, IDisposable
{
    readonly SceneRenderer scene;
    readonly ILog log;
    RenderTexture2D scaled;
    bool hasScaled;
    readonly DynamicResolution dynamic = new();
    string? pendingShot;
    readonly bool softwareGl;

    public FrameDrawer(ILog log)
    {
        this.log = log;
        scene = new SceneRenderer();
        if (!scene.ShaderValid) log.Warn("a shader of the renderer did not build; shapes or outlines may not show");
        string renderer = GpuInfo.Renderer();
        softwareGl = GpuInfo.IsSoftware(renderer);
        log.Info($"GL renderer '{renderer}'{(softwareGl ? " (software: lower levels trade sphere detail; the view's size follows the frame time)" : "")}");
    }

    /// <summary>Draws the 2D layer (UI, on-screen sticks) after the 3D view; null draws none.</summary>
    public Action<Engine>? Overlay { get; set; }
    /// <summary>The file the last screenshot went to and whether it was written.</summary>
    public event Action<string, bool>? ScreenshotTaken;
    public int LastDrawCalls => scene.LastDrawCalls;
    public SceneRenderer Scene => scene;
    /// <summary>Where the drawn frames' time went, for --stats.</summary>
    public FrameBreakdown Breakdown { get; } = new();
    /// <summary>The share of the window's size the 3D view was drawn at in the last frame.</summary>
    public float LastViewScale { get; private set; } = 1f;

    /// <summary>Saves the next drawn frame as PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => pendingShot = path;

    /// <summary>
    /// Darkened, tinted edges over the view: the flat tint alone reads as a colour grade, while closing edges read
    /// as "time has stopped" at a glance. Strength follows the tint's alpha, so it fades with the time scale.
    /// </summary>
    static void DrawVignette(Rgba tint, int w, int h)
    {
        var edgeColour = new Rgba(tint.R * 0.25f, tint.G * 0.3f, tint.B * 0.45f, MathF.Min(0.85f, tint.A * 2.6f));
        var edge = Gl.C(edgeColour);
        var clear = Gl.C(edgeColour.WithAlpha(0));
        int bx = (int)(w * 0.16f), by = (int)(h * 0.2f);
        DrawRectangleGradientH(0, 0, bx, h, edge, clear);
        DrawRectangleGradientH(w - bx, 0, bx, h, clear, edge);
        DrawRectangleGradientV(0, 0, w, by, edge, clear);
        DrawRectangleGradientV(0, h - by, w, by, clear, edge);
    }

    /// <summary>A bright double edge round the whole view, as opaque as time is slow.</summary>
    static void DrawSlowFrame(float amount, int w, int h)
    {
        float k = Math.Clamp(amount, 0f, 1f);
        int t = Math.Max(4, h / 90);
        DrawRectangleLinesEx(new Rectangle(0, 0, w, h), t * 2, Gl.C(new Rgba(0f, 0f, 0f, 0.7f * k)));
        DrawRectangleLinesEx(new Rectangle(t, t, w - 2 * t, h - 2 * t), t, Gl.C(new Rgba(0.92f, 0.96f, 1f, 0.95f * k)));
    }

    public void Draw(Engine engine)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        engine.ScreenSize = new Vector2(w, h);
        var quality = CurrentProfile(engine.App.Quality);
        BeginDrawing();
        var cam = Camera.Main(engine);
        long mark = FrameBreakdown.Now();
        if (cam == null) ClearBackground(new Color(20, 22, 28, 255));
        else
        {
            scene.Prepare(engine, cam, quality);
            Breakdown.Add(FramePhase.Gather, scene.LastGatherTicks);
            Breakdown.Add(FramePhase.Shadow, scene.LastShadowTicks);
            mark = FrameBreakdown.Now();
            float scale = quality.RenderScale * (DynamicOn(engine.App.Quality) ? dynamic.Scale : 1f);
            LastViewScale = scale;
            if (MathF.Abs(scale - 1f) > 0.001f) DrawScaled(engine, cam, quality.RenderScale, scale, w, h);
            else scene.DrawView(engine, cam);
            // The GL calls only queue work; the pipeline finishes it at the swap, which is where software GL shows its cost.
            mark = Breakdown.Since(FramePhase.View, mark);
        }

        var world = engine.Render;
        var tint = world.CurrentTint();
        if (tint.A > 0.002f)
        {
            // The grade already says "slow"; a flat tint over it would only muddy the map's own colours.
            if (world.ScreenTint.A > 0 || world.TimeScaleGradeStrength <= 0) DrawRectangle(0, 0, w, h, Gl.C(tint));
            DrawVignette(tint, w, h);
        }
        if (world.SlowTimeFrame && world.TimeScaleDesaturation > 0.02f) DrawSlowFrame(world.TimeScaleDesaturation, w, h);
        if (cam != null) CueOverlay.Draw(engine, w, h);
        Overlay?.Invoke(engine);
        Rlgl.DrawRenderBatchActive();
        mark = Breakdown.Since(FramePhase.Ui, mark);

        if (pendingShot != null)
        {
            // Flush the 2D batch first, or text drawn this frame is missing from the capture.
            Rlgl.DrawRenderBatchActive();
            string path = pendingShot;
            pendingShot = null;
            var img = LoadImageFromScreen();
            bool ok = SavePng(img, path);
            UnloadImage(img);
            ScreenshotTaken?.Invoke(path, ok);
        }
        EndDrawing();
        Breakdown.Since(FramePhase.Swap, mark);
    }

    /// <summary>
    /// Encodes the image as PNG in memory and writes it the safe way (a temporary file flushed to disk, then renamed):
    /// raylib's own export reports success for a file a full disk left empty or cut short.
    /// </summary>
    unsafe bool SavePng(Image img, string path)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = ExportImageToMemory(img, (sbyte*)type, &size);
        if (data == null || size <= 0)
        {
            log.Error($"screenshot {path}: the picture could not be encoded");
            return false;
        }
        var png = new ReadOnlySpan<byte>(data, size).ToArray();
        MemFree(data);
        if (AppFiles.TryWriteAllBytes(path, png, out var error)) return true;
        log.Error($"screenshot {path}: {error}");
        return false;
    }

    /// <summary>Whether the view's size follows the frame time: the player's choice, else on for a software rasterizer.</summary>
    bool DynamicOn(QualitySettings quality) => DynamicResolution.IsOn(DynamicOverride, quality.DynamicResolution, softwareGl);

    /// <summary>Set from the environment for measuring: forces dynamic resolution on or off.</summary>
    public bool? DynamicOverride { get; set; }

    /// <summary>Turns dynamic resolution on at a fixed scale, for screenshots and measuring.</summary>
    public void HoldViewScale(float scale)
    {
        DynamicOverride = true;
        dynamic.Hold(scale);
    }

    /// <summary>Feeds the last frame's drawing time (every phase but the simulation) to the dynamic resolution.</summary>
    public void FrameDone()
    {
        double drawMs = 0;
        for (int i = 1; i < FrameBreakdown.PhaseCount; i++) drawMs += Breakdown.LastMs((FramePhase)i);
        dynamic.Observe(drawMs);
    }

    void DrawScaled(Engine engine, Camera cam, float targetScale, float scale, int w, int h)
    {
        // The target is made at the level's size and the view drawn into its lower left part: a dynamic size
        // changes only the viewport, never the texture.
        int tw = Math.Max(1, (int)(w * targetScale)), th = Math.Max(1, (int)(h * targetScale));
        int sw = Math.Clamp((int)(w * scale), 1, tw), sh = Math.Clamp((int)(h * scale), 1, th);
        if (!hasScaled || scaled.Texture.Width != tw || scaled.Texture.Height != th)
        {
            if (hasScaled) UnloadRenderTexture(scaled);
            scaled = LoadRenderTexture(tw, th);
            SetTextureFilter(scaled.Texture, TextureFilter.Bilinear);
            SetTextureWrap(scaled.Texture, TextureWrap.Clamp);
            hasScaled = true;
        }
        // The camera's rays use the window size; the target keeps its aspect, so the view matches.
        BeginTextureMode(scaled);
        Rlgl.Viewport(0, 0, sw, sh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, sw, sh);
        scene.DrawView(engine, cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        EndTextureMode();
        // The far edges stop at their texels' centres: the filter must not blend in the unused part of the target.
        float ew = sw < tw ? sw - 0.5f : sw, eh = sh < th ? sh - 0.5f : sh;
        DrawTexturePro(scaled.Texture, new Rectangle(0, 0, ew, -eh), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
        // Stretched now, so --stats counts the stretch with the view and not with the UI drawn after it.
        Rlgl.DrawRenderBatchActive();
    }

    RenderProfile? profile;
    int profileLevel = -1;

    RenderProfile CurrentProfile(QualitySettings quality)
    {
        if (profile == null || profileLevel != quality.Current)
        {
            profile = RenderProfile.From(quality, softwareGl);
            profileLevel = quality.Current;
            log.Info($"graphics level {quality.Current} ({quality.CurrentLevel.Name})");
        }
        return profile;
    }

    public void Dispose()
    {
        if (hasScaled) UnloadRenderTexture(scaled);
        scene.Dispose();
    }
}
