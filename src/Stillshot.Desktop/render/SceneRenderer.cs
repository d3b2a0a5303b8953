using System.Numerics;
using Raylib_cs;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// Draws the 3D view of the main camera: an optional sun shadow pass, lit instanced shapes, see-through shapes,
/// soft glows, then laser lines and trails as camera-facing ribbons. About a dozen draw calls, whatever the
/// number of objects, because every mesh is drawn instanced.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    readonly MeshCache meshes;
    readonly LitShader shader;
    readonly SceneGather gather;
    ShadowMap? shadow;
    readonly Silhouettes silhouettes;
    // The frame's gather, and everything else drawn (portraits, recorded frames): each uploaded once per seal.
    readonly InstanceBuffer liveInstances = new(), otherInstances = new();

    public SceneRenderer()
    {
        meshes = new MeshCache();
        shader = new LitShader();
        gather = new SceneGather();
        silhouettes = new Silhouettes(new SceneGather(PortraitCapacity), meshes);
    }

    public bool ShaderValid => shader.IsValid && silhouettes.ShaderValid;
    public MeshCache Meshes => meshes;
    /// <summary>Instances drawn in the last frame.</summary>
    public int LastInstances { get; private set; }
    public int LastDrawCalls { get; private set; }
    /// <summary>Stopwatch ticks the last <see cref="Prepare"/> spent gathering and drawing the shadow map.</summary>
    public long LastGatherTicks { get; private set; }
    public long LastShadowTicks { get; private set; }

    bool shadowsThisFrame;
    int shadowSizeThisFrame;
    SunFrame sunThisFrame;
    Matrix4x4 lightViewProjection = Matrix4x4.Identity;

    /// <summary>Takes a copy of frames drawn while set (the render-bare yardstick); null records nothing.</summary>
    public FrameRecording? Recording { get; set; }

    /// <summary>
    /// Gathers the frame's instances and draws the sun's shadow map. Call before the target of the view is bound:
    /// raylib's texture modes do not nest, so the shadow pass must not run inside a scaled view's render texture.
    /// </summary>
    public void Prepare(Engine engine, Camera cam, RenderProfile quality)
    {
        long start = FrameBreakdown.Now();
        var world = engine.Render;
        world.EffectsDensity = quality.EffectsDensity;
        bool shadowsWanted = quality.ShadowMapSize > 0 && world.Light.Shadows;
        var camPos = cam.Transform.Position;
        var sun = new SunFrame(world.Light.Direction, camPos, cam.Transform.Forward, shadowsWanted ? quality.ShadowArea : 0f);
        var viewCull = ViewCull.From(cam, engine.ScreenSize, sun);
        gather.SphereCoarseness = quality.SphereCoarseness;
        gather.Gather(world, cam.Transform.Position, quality.DrawDistance, viewCull);
        LastInstances = gather.Batches.Total;
        LastDrawCalls = 0;
        long gathered = FrameBreakdown.Now();
        LastGatherTicks = gathered - start;
        sunThisFrame = sun;
        shadowSizeThisFrame = quality.ShadowMapSize;
        shadowsThisFrame = shadowsWanted && DrawShadows(gather.Batches, sun, quality.ShadowMapSize, out lightViewProjection);
        LastShadowTicks = FrameBreakdown.Now() - gathered;
    }

    bool DrawShadows(InstanceBatches batches, in SunFrame sun, int size, out Matrix4x4 lightVP)
    {
        lightVP = Matrix4x4.Identity;
        if (shadow == null || shadow.Size != size)
        {
            shadow?.Dispose();
            shadow = new ShadowMap(size);
        }
        if (!shadow.Valid) return false;
        lightVP = DrawShadowPass(batches, sun);
        return true;
    }

    /// <summary>Draws the prepared view into the current target (screen or render texture), between BeginDrawing and EndDrawing.</summary>
    public void DrawView(Engine engine, Camera cam)
    {
        var world = engine.Render;
        world.Poses.Pose(cam.Transform, out var camPos, out var camRot);
        var camFwd = Vector3.Transform(Vector3.UnitZ, camRot);
        camPos -= camFwd * world.Cues.KickOffset;
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var view = new Camera3D
        {
            Position = Gl.P(camPos),
            Target = Gl.P(camPos + camFwd),
            Up = Gl.P(up),
            FovY = Math.Clamp(cam.FieldOfView, 1f, 170f),
            Projection = CameraProjection.Perspective,
        };
        var frame = new ViewFrame(view, MathF.Max(0.01f, cam.Near), MathF.Max(cam.Near + 1f, cam.Far), camPos, cam.ClearColor,
            world.TimeScaleDesaturation, world.Light, shadowsThisFrame, shadowSizeThisFrame, sunThisFrame);
        BeginView(frame, lightViewProjection);
        DrawInstances(gather.Batches);
        Ribbons.Draw(world, engine.Time.GameSeconds, camPos);
        Rlgl.DrawRenderBatchActive();
        silhouettes.Draw(world, camPos);
        EndView(frame.Shadows);
        Recording?.Offer(gather.Batches, frame);
    }

    /// <summary>Draws a recorded frame as <see cref="Prepare"/> and <see cref="DrawView"/> would: shadow map, then the lit instances.</summary>
    public void DrawRecorded(InstanceBatches batches, in ViewFrame frame)
    {
        LastDrawCalls = 0;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        bool shadows = frame.Shadows && DrawShadows(batches, frame.Sun, frame.ShadowSize, out lightVP);
        var f = frame with { Shadows = shadows };
        BeginView(f, lightVP);
        DrawInstances(batches);
        EndView(shadows);
    }

    void BeginView(in ViewFrame f, Matrix4x4 lightVP)
    {
        ClearBackground(Gl.C(SlowTimeGrade.Apply(f.Clear, f.Drain)));
        shader.SetEnvironment(f.Light, f.Eye);
        shader.SetGrade(f.Drain);
        shader.SetShadows(f.Shadows, lightVP, shadow?.Size ?? 1);
        if (f.Shadows)
        {
            Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
            Rlgl.EnableTexture(shadow!.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.SetClipPlanes(f.Near, f.Far);
        BeginMode3D(f.View);
    }

    void DrawInstances(InstanceBatches batches)
    {
        shader.SetMode(0);
        DrawPassBatches(batches, DrawPass.Caster, DrawPass.Opaque, null);
        Rlgl.DisableDepthMask();
        DrawPassBatches(batches, DrawPass.Transparent, DrawPass.Transparent, null);
        shader.SetMode(1);
        DrawPassBatches(batches, DrawPass.Glow, DrawPass.Glow, null);
        shader.SetMode(0);
    }

    void EndView(bool shadows)
    {
        Rlgl.EnableDepthMask();
        EndMode3D();
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>Draws what <paramref name="portrait"/> gathered into the current target, lit by <paramref name="light"/>, without shadows.</summary>
    public void DrawGathered(SceneGather portrait, Camera3D view, Vector3 engineEye, LightSettings light)
    {
        shader.SetEnvironment(light, engineEye);
        shader.SetGrade(0f);
        shader.SetShadows(false, Matrix4x4.Identity, 1);
        shader.SetMode(0);
        Rlgl.SetClipPlanes(0.05f, 500f);
        BeginMode3D(view);
        DrawPassBatches(portrait.Batches, DrawPass.Caster, DrawPass.Opaque, null);
        DrawPassBatches(portrait.Batches, DrawPass.Transparent, DrawPass.Transparent, null);
        EndMode3D();
    }

    /// <summary>A gather for one object's portrait.</summary>
    public SceneGather NewGather() => new(PortraitCapacity);

    const int PortraitCapacity = 256;

    Matrix4x4 DrawShadowPass(InstanceBatches batches, in SunFrame sun)
    {
        var lightVP = shadow!.Begin(sun);
        DrawPassBatches(batches, DrawPass.ShadowOnly, DrawPass.Caster, shader.Depth);
        ShadowMap.End();
        return lightVP;
    }

    /// <summary>One call per mesh for the passes first to last; a null shader lights each mesh with its own build.</summary>
    void DrawPassBatches(InstanceBatches batches, DrawPass first, DrawPass last, Shader? only)
    {
        var buffer = ReferenceEquals(batches, gather.Batches) ? liveInstances : otherInstances;
        buffer.Use(batches);
        for (int s = 0; s < MeshCache.SlotCount; s++)
        {
            var (at, n) = batches.Bounds(s, first, last);
            if (n == 0) continue;
            // The sun's map needs only the shape: a grid is drawn there as its plain box or plane.
            buffer.Draw(meshes[only == null ? s : MeshCache.PlainOf(s)], only ?? shader.For(s), at, n);
            LastDrawCalls++;
        }
    }

    public void Dispose()
    {
        shadow?.Dispose();
        liveInstances.Dispose();
        otherInstances.Dispose();
        silhouettes.Dispose();
        shader.Dispose();
        meshes.Dispose();
    }
}
