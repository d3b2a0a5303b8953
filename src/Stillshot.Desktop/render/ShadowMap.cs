using Raylib_cs;

namespace Stillshot.Desktop;

/// <summary>
/// A depth-only render target the sun's view is drawn into (a plain render texture's depth cannot be sampled). Where
/// the GL lets us set it, the sampler itself compares depths and filters the results (a soft edge per tap).
/// </summary>
sealed unsafe class ShadowMap : IDisposable
{
    const int Texture2D = 0x0DE1, MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;
    const int CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, Lequal = 0x0203;
    static readonly delegate* unmanaged<int, int, int, void> TexParameteri =
        (delegate* unmanaged<int, int, int, void>)GlEntry.Find("glTexParameteri");

    /// <summary>True when the lit shader samples the map with a depth-comparing sampler.</summary>
    public static bool SamplerCompares => TexParameteri != null;

    public readonly RenderTexture2D Target;
    public readonly int Size;

    public ShadowMap(int size)
    {
        Size = size;
        uint id = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(id);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        if (SamplerCompares)
        {
            Rlgl.EnableTexture(depth);
            TexParameteri(Texture2D, MinFilter, Linear);
            TexParameteri(Texture2D, MagFilter, Linear);
            TexParameteri(Texture2D, CompareMode, CompareRefToTexture);
            TexParameteri(Texture2D, CompareFunc, Lequal);
            Rlgl.DisableTexture();
        }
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

    public bool Valid { get; }
    public uint DepthTexture => Target.Depth.Id;

    public void Dispose()
    {
        Rlgl.UnloadTexture(Target.Depth.Id);
        Rlgl.UnloadFramebuffer(Target.Id);
    }
}
