using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// Draws the shapes of every <see cref="SeeThrough"/> object a second time, as a flat glowing outline, only where
/// something nearer hides them: the depth test is flipped to "farther than what is drawn" for the pass. Where the
/// GL entry point cannot be found the outline is drawn faintly over everything instead.
/// </summary>
sealed unsafe class Silhouettes : IDisposable
{
    const uint GlLequal = 0x0203, GlGreater = 0x0204;

    const string Fragment = """
        #version 330
        in vec3 fragPos;
        // Qualifiers as the lit vertex shader's smooth build writes them: a mismatch fails the link.
        smooth in vec3 fragNormal;
        flat in vec4 fragColor;
        uniform vec3 viewPos;
        uniform vec4 outline;
        uniform mat4 mvp;
        out vec4 finalColor;
        void main()
        {
            vec3 v = normalize(viewPos - fragPos);
            float rim = 1.0 - abs(dot(normalize(fragNormal), v));
            finalColor = vec4(outline.rgb, outline.a * (0.35 + 0.65 * rim));
            // Tested as if this much nearer the eye: the body's own parts (an arm across the chest) hide nothing,
            // only something standing clearly in front does.
            vec4 clip = mvp * vec4(fragPos + v * 0.6, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
        }
        """;

    readonly SceneGather gather;
    readonly MeshCache meshes;
    readonly Shader shader;
    readonly int viewPosLoc, outlineLoc;
    readonly delegate* unmanaged<uint, void> depthFunc;
    readonly List<MeshRenderer> shapes = new(128);
    readonly List<SkinnedMesh> skeletons = new();
    readonly InstanceBuffer instances = new();

    public Silhouettes(SceneGather gather, MeshCache meshes)
    {
        this.gather = gather;
        this.meshes = meshes;
        shader = LoadShaderFromMemory(Shaders.LitVertex, Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        viewPosLoc = GetShaderLocation(shader, "viewPos");
        outlineLoc = GetShaderLocation(shader, "outline");
        depthFunc = (delegate* unmanaged<uint, void>)FindGl("glDepthFunc");
    }

    public bool ShaderValid => LitShader.Built(shader);

    /// <summary>Draws the outlines inside the current 3D mode, after the view; depth writes must be off.</summary>
    public void Draw(RenderWorld world, Vector3 eye)
    {
        var marked = world.SeeThrough.Items;
        if (marked.Count == 0 || !ShaderValid) return;
        var colour = marked[0].Color;
        shapes.Clear();
        skeletons.Clear();
        for (int i = 0; i < marked.Count; i++)
        {
            var o = marked[i].SceneObject;
            // The body's own shapes outline it; the thin skeleton drawn inside them would only add draw calls.
            o.GetComponentsInChildren(shapes);
        }
        gather.GatherOnly(shapes, skeletons, world.Poses);
        SetShaderValue(shader, viewPosLoc, Gl.P(eye), ShaderUniformDataType.Vec3);
        bool flipped = depthFunc != null;
        var c = flipped ? colour : colour.WithAlpha(colour.A * 0.35f);
        SetShaderValue(shader, outlineLoc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Rlgl.DrawRenderBatchActive();
        if (flipped) depthFunc(GlGreater);
        else Rlgl.DisableDepthTest();
        // One call per mesh, whatever pass the shapes were gathered for.
        instances.Use(gather.Batches);
        for (int s = 0; s < MeshCache.SlotCount; s++)
        {
            var (at, n) = gather.Batches.Bounds(s, DrawPass.ShadowOnly, DrawPass.Glow);
            if (n > 0) instances.Draw(meshes[MeshCache.PlainOf(s)], shader, at, n);
        }
        if (flipped) depthFunc(GlLequal);
        else Rlgl.EnableDepthTest();
    }

    static IntPtr FindGl(string name)
    {
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (NativeLibrary.TryGetExport(handle, name, out var f)) return f;
        }
        return IntPtr.Zero;
    }

    public void Dispose()
    {
        instances.Dispose();
        UnloadShader(shader);
    }
}
