using System.Runtime.InteropServices;

namespace Stillshot.Desktop;

/// <summary>What the GL driver says it is, to tell software rasterizers (Mesa's llvmpipe and kin) from GPUs.</summary>
static unsafe class GpuInfo
{
    const uint GlRenderer = 0x1F01;

    /// <summary>The GL renderer string, or "" when it cannot be read; needs the window's GL context to be current.</summary>
    public static string Renderer()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var text = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
            return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        return "";
    }

    /// <summary>True for a renderer that rasterizes on the CPU, where cost follows triangles and pixel count alike.</summary>
    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);
}
