using System.Runtime.InteropServices;

namespace Stillshot.Desktop;

/// <summary>OpenGL entry points raylib does not wrap, looked up in the system's GL library; zero where none is found.</summary>
static class GlEntry
{
    public static IntPtr Find(string name)
    {
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (NativeLibrary.TryGetExport(handle, name, out var f)) return f;
        }
        return IntPtr.Zero;
    }
}
