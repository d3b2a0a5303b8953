/*
 * Compiles the lit and depth-only shaders, looks up the lit one's uniform locations once, and
 * wraps each shader in a material for drawing. The setters then write into the lit program through
 * those cached locations. A uniform keeps its value until written again, so each setter must run
 * before the draws it should affect and still holds for later ones.
 */
using System.Numerics;
using Raylib_cs;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>The lit instanced shader, its depth-only twin and their uniform locations. Needs a live GL context.</summary>
sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Texture unit the shadowMap sampler reads; the shadow map has to be bound there while lit
    /// meshes are drawn.
    /// </summary>
    public const int ShadowSlot = 10;
    public readonly Shader Lit;
    public readonly Shader Depth;
    public Material LitMaterial;
    public Material DepthMaterial;
    readonly int lightDir, sunColor, skyAmbient, groundAmbient, fogColor, fogRange, viewPos, mode, shadowsOn, shadowMap, shadowTexel, lightVP, grade;

    public LitShader()
    {
        Lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        Depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        // Instanced drawing binds the per-instance matrices to the "model matrix" location.
        Lit.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Lit, "instanceTransform");
        Depth.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Depth, "instanceTransform");
        // A name the linked program lacks gives -1, a location GL ignores on upload.
        lightDir = GetShaderLocation(Lit, "lightDir");
        sunColor = GetShaderLocation(Lit, "sunColor");
        skyAmbient = GetShaderLocation(Lit, "skyAmbient");
        groundAmbient = GetShaderLocation(Lit, "groundAmbient");
        fogColor = GetShaderLocation(Lit, "fogColor");
        fogRange = GetShaderLocation(Lit, "fogRange");
        viewPos = GetShaderLocation(Lit, "viewPos");
        mode = GetShaderLocation(Lit, "mode");
        shadowsOn = GetShaderLocation(Lit, "shadowsOn");
        shadowMap = GetShaderLocation(Lit, "shadowMap");
        shadowTexel = GetShaderLocation(Lit, "shadowTexel");
        lightVP = GetShaderLocation(Lit, "lightVP");
        grade = GetShaderLocation(Lit, "grade");
        LitMaterial = LoadMaterialDefault();
        // The material copies the Shader struct but shares its Locs array, so the
        // instanceTransform binding made above holds here too.
        LitMaterial.Shader = Lit;
        DepthMaterial = LoadMaterialDefault();
        DepthMaterial.Shader = Depth;
        // A sampler uniform stores a unit number, not a texture, so it is written once here and no
        // setter repeats it.
        SetShaderValue(Lit, shadowMap, ShadowSlot, ShaderUniformDataType.Int);
    }

    public bool IsValid => IsShaderValid(Lit) && IsShaderValid(Depth);

    /// <summary>Uploads the scene light; directions in engine space.</summary>
    public void SetEnvironment(LightSettings light, Vector3 engineViewPos)
    {
        // Normalising a zero vector would give NaN, so a missing direction falls back to straight
        // down; (0, -2, 0) becomes (0, -1, 0).
        var dir = light.Direction.LengthSquared() > 0 ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
        SetShaderValue(Lit, lightDir, Gl.P(dir), ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, sunColor, Gl.V3(light.SunColor), ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, skyAmbient, Gl.V3(light.SkyAmbient), ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, groundAmbient, Gl.V3(light.GroundAmbient), ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, fogColor, Gl.V3(light.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(Lit, fogRange, new Vector2(light.FogStart, light.FogEnd), ShaderUniformDataType.Vec2);
        SetShaderValue(Lit, viewPos, Gl.P(engineViewPos), ShaderUniformDataType.Vec3);
    }

    /// <summary>Share of colour slow time drains from what is drawn next, 0..1.</summary>
    public void SetGrade(float amount) => SetShaderValue(Lit, grade, Math.Clamp(amount, 0f, 1f), ShaderUniformDataType.Float);

    public void SetMode(int m) => SetShaderValue(Lit, mode, m, ShaderUniformDataType.Int);

    public void SetShadows(bool on, Matrix4x4 lightViewProjection, int mapSize)
    {
        SetShaderValue(Lit, shadowsOn, on ? 1 : 0, ShaderUniformDataType.Int);
        // When off, the matrix and texel size keep their previous values and mapSize is not read,
        // so it may be zero.
        if (!on) return;
        SetShaderValueMatrix(Lit, lightVP, lightViewProjection);
        // Width of one texel in texture coordinates, about 0.00098 for a 1024 map.
        SetShaderValue(Lit, shadowTexel, 1f / mapSize, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Run while the GL context is alive; both materials refer to these shaders and cannot be drawn
    /// with afterwards.
    /// </summary>
    public void Dispose()
    {
        UnloadShader(Lit);
        UnloadShader(Depth);
    }
}
