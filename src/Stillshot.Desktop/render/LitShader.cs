using System.Numerics;
using Raylib_cs;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// The lit instanced shader in its two builds (lit per pixel for smooth meshes, per vertex for faceted ones), its
/// depth-only twin and their uniform locations. Every setting goes to both builds. Needs a live GL context.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    public const int ShadowSlot = 10;
    public readonly Shader Lit;
    /// <summary>The build for meshes whose triangles are flat (boxes, planes, grids, pyramids, the faceted ball).</summary>
    public readonly Shader LitFlat;
    public readonly Shader Depth;
    readonly Locations smooth, flat;

    readonly struct Locations(Shader s)
    {
        public readonly int LightDir = GetShaderLocation(s, "lightDir"), SunColor = GetShaderLocation(s, "sunColor"),
            SkyAmbient = GetShaderLocation(s, "skyAmbient"), GroundAmbient = GetShaderLocation(s, "groundAmbient"),
            FogColor = GetShaderLocation(s, "fogColor"), FogRange = GetShaderLocation(s, "fogRange"),
            ViewPos = GetShaderLocation(s, "viewPos"), Mode = GetShaderLocation(s, "mode"),
            ShadowsOn = GetShaderLocation(s, "shadowsOn"), ShadowMap = GetShaderLocation(s, "shadowMap"),
            ShadowTexel = GetShaderLocation(s, "shadowTexel"), LightVP = GetShaderLocation(s, "lightVP"),
            Grade = GetShaderLocation(s, "grade");
    }

    public LitShader()
    {
        Lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        LitFlat = LoadShaderFromMemory(Shaders.FacetVertex, Shaders.FacetFragment);
        Depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        // Instanced drawing binds the per-instance matrices to the "model matrix" location.
        Lit.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Lit, "instanceTransform");
        LitFlat.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(LitFlat, "instanceTransform");
        Depth.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Depth, "instanceTransform");
        smooth = new Locations(Lit);
        flat = new Locations(LitFlat);
        SetShaderValue(Lit, smooth.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
        SetShaderValue(LitFlat, flat.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
    }

    // A program that fails to build comes back as raylib's default one, which IsShaderValid still accepts.
    public bool IsValid => Built(Lit) && Built(LitFlat) && Built(Depth);

    public static bool Built(Shader s) => IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The build a mesh's instances are lit with.</summary>
    public Shader For(int slot) => MeshCache.IsFaceted(slot) ? LitFlat : Lit;

    /// <summary>Uploads the scene light; directions in engine space.</summary>
    public void SetEnvironment(LightSettings light, Vector3 engineViewPos)
    {
        var dir = light.Direction.LengthSquared() > 0 ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
        SetEnvironment(Lit, smooth, light, Gl.P(dir), Gl.P(engineViewPos));
        SetEnvironment(LitFlat, flat, light, Gl.P(dir), Gl.P(engineViewPos));
    }

    static void SetEnvironment(Shader s, in Locations l, LightSettings light, Vector3 glDir, Vector3 glViewPos)
    {
        SetShaderValue(s, l.LightDir, glDir, ShaderUniformDataType.Vec3);
        SetShaderValue(s, l.SunColor, Gl.V3(light.SunColor), ShaderUniformDataType.Vec3);
        SetShaderValue(s, l.SkyAmbient, Gl.V3(light.SkyAmbient), ShaderUniformDataType.Vec3);
        SetShaderValue(s, l.GroundAmbient, Gl.V3(light.GroundAmbient), ShaderUniformDataType.Vec3);
        SetShaderValue(s, l.FogColor, Gl.V3(light.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(s, l.FogRange, new Vector2(light.FogStart, light.FogEnd), ShaderUniformDataType.Vec2);
        SetShaderValue(s, l.ViewPos, glViewPos, ShaderUniformDataType.Vec3);
    }

    /// <summary>Share of colour slow time drains from what is drawn next, 0..1.</summary>
    public void SetGrade(float amount)
    {
        float g = Math.Clamp(amount, 0f, 1f);
        SetShaderValue(Lit, smooth.Grade, g, ShaderUniformDataType.Float);
        SetShaderValue(LitFlat, flat.Grade, g, ShaderUniformDataType.Float);
    }

    public void SetMode(int m)
    {
        SetShaderValue(Lit, smooth.Mode, m, ShaderUniformDataType.Int);
        SetShaderValue(LitFlat, flat.Mode, m, ShaderUniformDataType.Int);
    }

    public void SetShadows(bool on, Matrix4x4 lightViewProjection, int mapSize)
    {
        SetShadows(Lit, smooth, on, lightViewProjection, mapSize);
        SetShadows(LitFlat, flat, on, lightViewProjection, mapSize);
    }

    static void SetShadows(Shader s, in Locations l, bool on, Matrix4x4 lightViewProjection, int mapSize)
    {
        SetShaderValue(s, l.ShadowsOn, on ? 1 : 0, ShaderUniformDataType.Int);
        if (!on) return;
        SetShaderValueMatrix(s, l.LightVP, lightViewProjection);
        SetShaderValue(s, l.ShadowTexel, 1f / mapSize, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        UnloadShader(Lit);
        UnloadShader(LitFlat);
        UnloadShader(Depth);
    }
}
