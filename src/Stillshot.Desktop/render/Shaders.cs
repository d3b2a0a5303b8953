/*
 * Builds the GLSL for three vertex and fragment pairs by joining shared functions into raw
 * strings: per-pixel lighting, per-vertex facet lighting, and depth only. Each vertex stage reads
 * what it needs from the instance matrix's bottom row, then resets that row to 0, 0, 0, 1 before
 * transforming anything, since colour left there would end up in the position's w. The fourth
 * value packs two things: 1 to 2 is a plain alpha of 0 to 1, and 3 to 4 is the same alpha marked
 * emissive, so 3.5 means emissive at half alpha. The lit stages then look up the depth that the
 * depth pair wrote.
 */
namespace Stillshot.Desktop;

/// <summary>
/// The GLSL of the one lit shader and its depth-only twin. Both are instanced: the per-instance colour rides in the
/// bottom row of each instance matrix (r, g, b, inst alpha/emissive), which affine transforms never use.
/// </summary>
static class Shaders
{
    // A capsule's halves (texture x 2 above, -1 below, as MeshBuilder.Capsule marks them) keep round caps of the
    // instance's diameter (x scale) and move apart to its length (y scale); MeshBuilder.PlaceCapsuleVertex mirrors it.
    // The normal's y is stretched back so the inverse-transpose scaling leaves the caps' normals round too.
    const string CapsuleEnds = """
        vec3 capsuleEnds(vec3 p, float part, vec3 s2, inout vec3 normal)
        {
            float end = part > 1.5 ? 1.0 : (part < -0.5 ? -1.0 : 0.0);
            if (end == 0.0) return p;
            float k = min(sqrt(s2.x / max(s2.y, 1e-12)), 1.0);
            normal.y /= k;
            return vec3(p.x, p.y * k + end * 0.5 * (1.0 - k), p.z);
        }
        """;

    /// <summary>
    /// Reads the uniform grade, so a shader must declare it above the point where this is joined
    /// in. A raw string has no newline after its last line, so the next piece continues on that
    /// line: a line comment ending one piece would swallow the start of the next. At grade 1 a mid
    /// grey of 0.5 drains fully, to about (0.44, 0.48, 0.58), while pure red has full saturation
    /// and brightness and drains by only 0.15. SlowTimeGrade.Apply repeats these numbers, so a
    /// change here must be made there too, or the background drifts from the shapes.
    /// </summary>
    const string SlowGrade = """
        // Slow time: colour drained toward a cold grey by the grade; bright, saturated colours (shots, glows,
        // visors) keep most of theirs. The clear colour gets the same on the CPU (SlowTimeGrade.Apply).
        vec3 slowGrade(vec3 c)
        {
            if (grade <= 0.0) return c;
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            float hi = max(c.r, max(c.g, c.b));
            float sat = hi - min(c.r, min(c.g, c.b));
            float drain = grade * (1.0 - 0.85 * smoothstep(0.35, 0.7, sat) * smoothstep(0.5, 0.85, hi));
            vec3 cold = vec3(grey * 0.86, grey * 0.95, grey * 1.12 + 0.03);
            return mix(mix(c, cold, drain), vec3(grey), drain * 0.15);
        }
        """;

    // The sun's map at this pixel, with the four taps on the diagonals: soft edges at less than half the cost of a
    // 3x3 kernel. 1 is lit, 0 in shadow.
    const string SunShadow = """
        float sunShadow(float bias)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float lit = 0.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(-1.0, -1.0) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(1.0, -1.0) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(-1.0, 1.0) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(1.0, 1.0) * shadowTexel).r) ? 0.0 : 1.0;
            return lit * 0.25;
        }
        """;

    /// <summary>The lit shader for smooth meshes (spheres, capsules, cylinders, cones): lit per pixel.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        """ + CapsuleEnds + """
        out vec3 fragPos;
        smooth out vec3 fragNormal;
        // One colour per instance: flat, so no pixel pays for interpolating it.
        flat out vec4 fragColor;
        flat out float fragEmissive;
        out vec4 fragLightPos;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 inst = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            float e = step(2.5, inst.w);
            fragEmissive = e;
            fragColor = vec4(inst.rgb, clamp(inst.w - 1.0 - 2.0 * e, 0.0, 1.0));
            mat3 r = mat3(m);
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            vec3 normal = vertexNormal;
            vec4 world = m * vec4(capsuleEnds(vertexPosition, vertexTexCoord.x, s2, normal), 1.0);
            fragPos = world.xyz;
            // m = rotation x scale, so its inverse transpose is m with each axis divided by its squared scale.
            fragNormal = normalize(r * (normal / max(s2, vec3(1e-8))));
            fragLightPos = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The inputs must match LitVertex's outputs in name, type and qualifier, and the uniforms
    /// stand above the joined functions because those read them. Glow returns before fog and light,
    /// with alpha falling by the fourth power: a facing of 0.5 leaves 0.0625. Emissive colour skips
    /// the light and takes half the fog; a fog range whose end is not beyond its start gives none.
    /// The shadow bias grows as the sun grazes the surface, 0.0032 at a cosine of 0.2, and stays at
    /// 0.0012 from 0.7 up. Faces turned from the sun skip the map, since their diffuse and
    /// highlight are zero anyway.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        smooth in vec3 fragNormal;
        flat in vec4 fragColor;
        flat in float fragEmissive;
        in vec4 fragLightPos;
        uniform vec3 lightDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform int mode;
        uniform int shadowsOn;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform float grade;
        out vec4 finalColor;

        """ + SlowGrade + SunShadow + """
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            if (mode == 1)
            {
                // Glow: solid at the centre of the ball, fading to nothing at its rim. Blended, not added, so colours stay true on bright ground.
                float f = clamp(abs(dot(n, v)), 0.0, 1.0);
                f *= f;
                f *= f;
                finalColor = vec4(slowGrade(fragColor.rgb), clamp(f * fragColor.a, 0.0, 1.0));
                return;
            }
            float fog = fogRange.y > fogRange.x ? clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            vec3 base = fragColor.rgb;
            if (fragEmissive > 0.5)
            {
                finalColor = vec4(slowGrade(mix(base, fogColor, fog * 0.5)), fragColor.a);
                return;
            }
            vec3 l = -lightDir;
            float ndl = dot(n, l);
            float diffuse = max(ndl, 0.0);
            float wrap = ndl * 0.5 + 0.5;
            float shadow = (shadowsOn == 1 && ndl > 0.0) ? sunShadow(max(0.004 * (1.0 - ndl), 0.0012)) : 1.0;
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            // The 32nd power by squaring: the same highlight without pow's exp and log on every pixel.
            float shine = max(dot(n, h), 0.0);
            shine *= shine;
            shine *= shine;
            shine *= shine;
            shine *= shine;
            shine *= shine;
            float highlight = ndl > 0.0 ? shine * 0.12 * shadow : 0.0;
            vec3 colour = base * (ambient * (0.55 + 0.45 * wrap) + sunColor * diffuse * shadow * 0.8) + sunColor * highlight;
            finalColor = vec4(slowGrade(mix(colour, fogColor, fog)), fragColor.a);
        }
        """;

    /// <summary>
    /// The lit shader for faceted meshes (every triangle flat, all its vertices carrying the face's normal): all the
    /// lighting is done per vertex, as the colour where the sun is shadowed and where it reaches, and a pixel only
    /// reads the sun's map and picks between the two. Fog and the highlight are then interpolated across a triangle,
    /// so large faces come as meshes cut into cells a few units across (the grid boxes).
    /// </summary>
    public const string FacetVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec3 lightDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform int mode;
        uniform int shadowsOn;
        uniform float grade;
        smooth out vec3 fragDark;
        smooth out vec4 fragLit;
        // The shadow lookup's bias for the face, or below zero where the sun's map is not read.
        flat out float fragBias;
        smooth out vec4 fragLightPos;
        """ + SlowGrade + """
        void main()
        {
            mat4 m = instanceTransform;
            vec4 inst = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            bool emissive = inst.w > 2.5;
            float alpha = clamp(inst.w - 1.0 - (emissive ? 2.0 : 0.0), 0.0, 1.0);
            vec3 base = inst.rgb;
            mat3 r = mat3(m);
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragLightPos = lightVP * world;
            gl_Position = mvp * world;
            // m = rotation x scale, so its inverse transpose is m with each axis divided by its squared scale.
            vec3 n = normalize(r * (vertexNormal / max(s2, vec3(1e-8))));
            vec3 toEye = viewPos - world.xyz;
            fragBias = -1.0;
            // A flat face's side toward the eye is the same at all its vertices: a face turned away is culled
            // before any pixel, so its vertices need no light (about half of every box's).
            if (dot(n, toEye) < 0.0)
            {
                fragDark = vec3(0.0);
                fragLit = vec4(0.0);
                return;
            }
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            if (mode == 1)
            {
                // Glow: solid where the face looks at the eye, fading to nothing at the rim.
                float f = clamp(abs(dot(n, v)), 0.0, 1.0);
                f *= f;
                f *= f;
                fragDark = slowGrade(base);
                fragLit = vec4(fragDark, clamp(f * alpha, 0.0, 1.0));
                return;
            }
            float fog = fogRange.y > fogRange.x ? clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            if (emissive)
            {
                fragDark = slowGrade(mix(base, fogColor, fog * 0.5));
                fragLit = vec4(fragDark, alpha);
                return;
            }
            vec3 l = -lightDir;
            float ndl = dot(n, l);
            float wrap = ndl * 0.5 + 0.5;
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            // The 32nd power by squaring.
            float shine = max(dot(n, h), 0.0);
            shine *= shine;
            shine *= shine;
            shine *= shine;
            shine *= shine;
            shine *= shine;
            vec3 dark = base * ambient * (0.55 + 0.45 * wrap);
            vec3 sun = ndl > 0.0 ? base * sunColor * ndl * 0.8 + sunColor * shine * 0.12 : vec3(0.0);
            // Graded at both ends: the blend between them is exact wherever the sun's map is all lit or all shadowed.
            fragDark = slowGrade(mix(dark, fogColor, fog));
            fragLit = vec4(slowGrade(mix(dark + sun, fogColor, fog)), alpha);
            if (shadowsOn == 1 && ndl > 0.0) fragBias = max(0.004 * (1.0 - ndl), 0.0012);
        }
        """;

    /// <summary>
    /// The sign of fragBias is the switch: FacetVertex leaves it at -1 for glow, emissive, sunless
    /// and unshadowed cases, and shadow then stays 1, which picks fragLit. It has to be flat,
    /// because blending -1 with a real bias would give a meaningless number. With the map read,
    /// shadow moves in quarters: two lit taps of four give 0.5, halfway between the two colours.
    /// Both colours arrive already fogged and graded, so doing either here would apply it twice.
    /// Alpha comes from fragLit alone, as shadow does not change how solid a face is.
    /// </summary>
    public const string FacetFragment = """
        #version 330
        smooth in vec3 fragDark;
        smooth in vec4 fragLit;
        flat in float fragBias;
        smooth in vec4 fragLightPos;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        out vec4 finalColor;
        """ + SunShadow + """
        void main()
        {
            float shadow = fragBias >= 0.0 ? sunShadow(fragBias) : 1.0;
            finalColor = vec4(mix(fragDark, fragLit.rgb, shadow), fragLit.a);
        }
        """;

    /// <summary>
    /// Shapes capsules with the same function as LitVertex, so a shadow keeps the outline of the
    /// body that casts it; any change to the shaping must reach both. For a width scale of 1 and a
    /// length scale of 4, k is 0.25: a top-half vertex at y 0.5 stays at 0.5 and one at y 0 moves
    /// to 0.375, which the matrix turns into 2 and 1.5, a cap half a unit high. Texture x from -0.5
    /// to 1.5 leaves a vertex where it is, so other meshes can share this stage. The zero normal
    /// only fills the inout parameter.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + CapsuleEnds + """
        void main()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            mat3 r = mat3(m);
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            vec3 normal = vec3(0.0);
            gl_Position = mvp * (m * vec4(capsuleEnds(vertexPosition, vertexTexCoord.x, s2, normal), 1.0));
        }
        """;

    /// <summary>
    /// The colour written here does not matter: ShadowMap attaches no colour texture, and the
    /// result of the pass is the depth the rasteriser stores. Nothing is discarded and gl_FragDepth
    /// is left alone, so that depth is the surface's own, which sunShadow compares with its p.z.
    /// Instance alpha is not read either, so a half-faded shape drawn with this pair casts a full
    /// shadow.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
