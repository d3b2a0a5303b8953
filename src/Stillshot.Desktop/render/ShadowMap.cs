/*
 * Owns a framebuffer with only a depth texture and brackets the pass that fills it. Begin
 * redirects drawing and returns the matrix that takes world points into the map; casters are drawn
 * next, and End must follow before DepthTexture is sampled.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>A depth-only render target the sun's view is drawn into (a plain render texture's depth cannot be sampled).</summary>
sealed class ShadowMap : IDisposable
{
    public readonly RenderTexture2D Target;
    public readonly int Size;

    public ShadowMap(int size)
    {
        Size = size;
        uint id = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(id);
        // False asks for a texture, not a renderbuffer, which shaders could not sample.
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        // Colour id 0 means no colour attachment, but its size still sets BeginTextureMode's
        // viewport.
        Target = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 },
        };
    }

    /// <summary>
    /// The constructor does not throw on an incomplete framebuffer; it only reports it here.
    /// </summary>
    public bool Valid { get; }

    /// <summary>Binds the map and the sun's orthographic view, cleared; returns the light's view-projection for the lit pass.</summary>
    public Matrix4x4 Begin(in SunFrame sun)
    {
        var view = new Camera3D
        {
            Position = Gl.P(sun.Eye),
            Target = Gl.P(sun.Focus),
            Up = Gl.P(sun.Up),
            FovY = sun.Area,
            Projection = CameraProjection.Orthographic,
        };
        // Set before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(SunFrame.Near, SunFrame.Far);
        BeginTextureMode(Target);
        ClearBackground(Color.White);
        Rlgl.ClearScreenBuffers();
        BeginMode3D(view);
        // Read while the 3D mode is active, because EndMode3D restores the previous matrices.
        return Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    public static void End()
    {
        EndMode3D();
        EndTextureMode();
    }
    public uint DepthTexture => Target.Depth.Id;

    public void Dispose()
    {
        Rlgl.UnloadTexture(Target.Depth.Id);
        Rlgl.UnloadFramebuffer(Target.Id);
    }
}
