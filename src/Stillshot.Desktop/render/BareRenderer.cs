/*
 * Draws one frame in two steps that share the same batches: a depth pass from the sun, then the
 * lit view that samples the depth it left. The constructor builds both shaders and looks up their
 * locations once, so Draw only sets values. Draw settles first whether shadows can be used, and
 * that one flag steers the depth pass, the shader and the texture binding. Both passes go through
 * DrawEachMesh, which gathers a mesh's instances into one reused array.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// The render-bare yardstick's side: a recorded frame drawn the way a small raylib program would, with one instanced
/// call per mesh for the sun's depth map and one per mesh for the view, a plain lit shader (hemisphere ambient, sun,
/// the game's four shadow taps) and no fog, grade, glow or see-through pass.
/// </summary>
sealed unsafe class BareRenderer : IDisposable
{
    /// <summary>
    /// The instance colour rides in the bottom row of the matrix, which is 0, 0, 0, 1 in a plain
    /// transform. The shader reads the colour and then restores that row; left in place, it would
    /// distort w and so the position.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragNormal;
        out vec3 fragColor;
        out vec4 fragLightPos;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragNormal = mat3(m) * vertexNormal;
            fragLightPos = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The bias grows as the sun grazes the surface: ndl 0.5 gives 0.002, and from 0.7 up it stays
    /// at 0.0012. Each tap that passes adds a quarter, so three of four give 0.75. Faces turned
    /// from the sun skip the taps, as their sun term is zero anyway.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragColor;
        in vec4 fragLightPos;
        uniform vec3 lightDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform int shadowsOn;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float ndl = dot(n, -lightDir);
            float lit = 1.0;
            if (shadowsOn == 1 && ndl > 0.0)
            {
                vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
                float bias = max(0.004 * (1.0 - ndl), 0.0012);
                lit = 0.0;
                lit += (p.z - bias > texture(shadowMap, p.xy + vec2(-1.0, -1.0) * shadowTexel).r) ? 0.0 : 1.0;
                lit += (p.z - bias > texture(shadowMap, p.xy + vec2(1.0, -1.0) * shadowTexel).r) ? 0.0 : 1.0;
                lit += (p.z - bias > texture(shadowMap, p.xy + vec2(-1.0, 1.0) * shadowTexel).r) ? 0.0 : 1.0;
                lit += (p.z - bias > texture(shadowMap, p.xy + vec2(1.0, 1.0) * shadowTexel).r) ? 0.0 : 1.0;
                lit *= 0.25;
            }
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            finalColor = vec4(fragColor * (ambient + sunColor * max(ndl, 0.0) * lit), 1.0);
        }
        """;

    /// <summary>
    /// Must place vertices exactly as the lit shader does, including the reset of the colour row,
    /// or shadows would part from their casters.
    /// </summary>
    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// Borrowed from the caller; Dispose leaves it alone.
    /// </summary>
    readonly MeshCache meshes;
    readonly Shader lit, depth;
    Material litMaterial, depthMaterial;
    readonly int lightDir, sunColor, skyAmbient, groundAmbient, shadowsOn, shadowMap, shadowTexel, lightVP;
    ShadowMap? shadow;
    /// <summary>
    /// Only the first n entries of the current call are meaningful; the rest are left over from
    /// earlier ones.
    /// </summary>
    Matrix4x4[] scratch = new Matrix4x4[InstanceBatches.MatchCapacity];

    public BareRenderer(MeshCache meshes)
    {
        this.meshes = meshes;
        lit = LoadShaderFromMemory(Vertex, Fragment);
        depth = LoadShaderFromMemory(DepthVertex, Shaders.DepthFragment);
        // The instanced draw finds the per-instance matrix through the model matrix slot, so the
        // attribute's location goes there in both shaders.
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(lit, "instanceTransform");
        depth.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(depth, "instanceTransform");
        lightDir = GetShaderLocation(lit, "lightDir");
        sunColor = GetShaderLocation(lit, "sunColor");
        skyAmbient = GetShaderLocation(lit, "skyAmbient");
        groundAmbient = GetShaderLocation(lit, "groundAmbient");
        shadowsOn = GetShaderLocation(lit, "shadowsOn");
        shadowMap = GetShaderLocation(lit, "shadowMap");
        shadowTexel = GetShaderLocation(lit, "shadowTexel");
        lightVP = GetShaderLocation(lit, "lightVP");
        litMaterial = LoadMaterialDefault();
        litMaterial.Shader = lit;
        depthMaterial = LoadMaterialDefault();
        depthMaterial.Shader = depth;
        // The sampler's slot never changes, so it is set once here and Draw only binds a texture
        // to it.
        SetShaderValue(lit, shadowMap, LitShader.ShadowSlot, ShaderUniformDataType.Int);
    }

    public bool IsValid => IsShaderValid(lit) && IsShaderValid(depth);

    public void Draw(InstanceBatches batches, in ViewFrame f)
    {
        bool shadows = f.Shadows;
        var lightViewProjection = Matrix4x4.Identity;
        if (shadows)
        {
            // Made on the first frame that wants shadows and again when the size changes, with the
            // old map released first.
            if (shadow == null || shadow.Size != f.ShadowSize)
            {
                shadow?.Dispose();
                shadow = new ShadowMap(f.ShadowSize);
            }
            // An unusable map turns shadows off for this frame, and the view is still drawn, fully
            // sunlit.
            shadows = shadow.Valid;
        }
        if (shadows)
        {
            lightViewProjection = shadow!.Begin(f.Sun);
            DrawEachMesh(batches, DrawPass.ShadowOnly, DrawPass.Caster, depthMaterial);
            ShadowMap.End();
        }

        ClearBackground(Gl.C(f.Clear));
        var l = f.Light;
        // Normalizing a zero vector would give NaN and spoil the lighting, so a missing direction
        // becomes a sun straight overhead.
        var dir = l.Direction.LengthSquared() > 0 ? Vector3.Normalize(l.Direction) : -Vector3.UnitY;
        SetShaderValue(lit, lightDir, Gl.P(dir), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, sunColor, Gl.V3(l.SunColor), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, skyAmbient, Gl.V3(l.SkyAmbient), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, groundAmbient, Gl.V3(l.GroundAmbient), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, shadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        if (shadows)
        {
            SetShaderValueMatrix(lit, lightVP, lightViewProjection);
            SetShaderValue(lit, shadowTexel, 1f / shadow!.Size, ShaderUniformDataType.Float);
            // The map stays bound to its own slot for the whole view; slot 0 is made active again
            // because later texture binds act on the active slot.
            Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
            Rlgl.EnableTexture(shadow.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        // Must come before BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(f.Near, f.Far);
        BeginMode3D(f.View);
        DrawEachMesh(batches, DrawPass.Caster, DrawPass.Glow, litMaterial);
        EndMode3D();
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>
    /// Slots that share a plain mesh are merged under it. If PlainOf(5) is 2, slot 5 is gathered
    /// when plain is 2 and skipped when plain is 5. The inner scan starts at plain, so a slot's
    /// plain mesh must not have a higher index than the slot itself.
    /// </summary>
    void DrawEachMesh(InstanceBatches batches, DrawPass first, DrawPass last, Material material)
    {
        // A plain program draws one box or plane mesh at any size: the game's grids join their plain mesh's call.
        for (int plain = 0; plain < MeshCache.SlotCount; plain++)
        {
            int n = 0;
            for (int s = plain; s < MeshCache.SlotCount; s++)
            {
                if (MeshCache.PlainOf(s) != plain) continue;
                var items = batches.Range(s, first, last);
                // Resizing keeps the n matrices already gathered. With 600 held, 500 more to come
                // and room for 1000, the array grows to 2200.
                if (scratch.Length < n + items.Length) Array.Resize(ref scratch, (n + items.Length) * 2);
                for (int i = 0; i < items.Length; i++) scratch[n + i] = Gl.ForRaylib(items[i]);
                n += items.Length;
            }
            if (n == 0) continue;
            // Pinned only after the last possible resize, so the pointer refers to the current
            // array. The call uploads the matrices before returning, which lets the next mesh
            // overwrite them.
            fixed (Matrix4x4* p = scratch) DrawMeshInstanced(meshes[plain], material, p, n);
        }
    }

    /// <summary>
    /// Call while the GL context still exists; the shadow map is null if no frame asked for
    /// shadows.
    /// </summary>
    public void Dispose()
    {
        shadow?.Dispose();
        UnloadShader(lit);
        UnloadShader(depth);
    }
}
