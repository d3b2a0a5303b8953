/*
 * Owns a framebuffer with one square depth texture, drawn into through Target and sampled later
 * through DepthTexture. The size is fixed, so SceneRenderer disposes and recreates it when the
 * quality setting changes.
 */
using Raylib_cs;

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
        // False asks for a texture, not a renderbuffer, which a shader could not sample.
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        Target = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 },
        };
    }

    /// <summary>
    /// False makes SceneRenderer skip shadows for the frame.
    /// </summary>
    public bool Valid { get; }
    public uint DepthTexture => Target.Depth.Id;

    public void Dispose()
    {
        Rlgl.UnloadTexture(Target.Depth.Id);
        Rlgl.UnloadFramebuffer(Target.Id);
    }
}
