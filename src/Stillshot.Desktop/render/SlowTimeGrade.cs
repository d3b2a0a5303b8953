using System.Numerics;
using Raylib_cs;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// The slow-time look: the 3D view drawn into a texture, then onto the screen with its colour drained and cooled
/// by the amount the render world asks for. A flat tint reads as a colour grade and vanishes on a map that is
/// already blue; taking the colour out reads on every map. Costs one full-screen copy, only while time runs slow.
/// </summary>
sealed class SlowTimeGrade : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float amount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            // Bright, strongly coloured pixels (shots, flashes, glows, visors) keep their colour: what matters
            // in slow time stands out of the grey world.
            float hi = max(c.r, max(c.g, c.b));
            float sat = hi - min(c.r, min(c.g, c.b));
            float keep = smoothstep(0.35, 0.7, sat) * smoothstep(0.5, 0.85, hi);
            float drain = amount * (1.0 - keep * 0.85);
            // Drained toward grey, a cold steel blue in the shadows, and a little flatter, so moving targets
            // and glowing shots keep some of their colour against it.
            vec3 cold = vec3(grey * 0.86, grey * 0.95, grey * 1.12 + 0.03);
            vec3 graded = mix(c.rgb, cold, drain);
            finalColor = vec4(mix(graded, vec3(grey), drain * 0.15), c.a);
        }
        """;

    readonly Shader shader;
    readonly int amountLoc;
    RenderTexture2D target;
    bool hasTarget;

    public SlowTimeGrade()
    {
        shader = LoadShaderFromMemory(null, Fragment);
        amountLoc = GetShaderLocation(shader, "amount");
    }

    public bool Valid => shader.Id != 0 && amountLoc >= 0;

    /// <summary>The texture to draw the view into this frame, sized <paramref name="w"/> by <paramref name="h"/>.</summary>
    public RenderTexture2D Target(int w, int h)
    {
        if (!hasTarget || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (hasTarget) UnloadRenderTexture(target);
            target = LoadRenderTexture(w, h);
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            hasTarget = true;
        }
        return target;
    }

    /// <summary>Draws <paramref name="view"/> over the whole window, graded by <paramref name="amount"/> (0..1).</summary>
    public void Present(RenderTexture2D view, float amount, int w, int h)
    {
        SetShaderValue(shader, amountLoc, Math.Clamp(amount, 0f, 1f), ShaderUniformDataType.Float);
        BeginShaderMode(shader);
        DrawTexturePro(view.Texture, new Rectangle(0, 0, view.Texture.Width, -view.Texture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
        EndShaderMode();
    }

    public void Dispose()
    {
        if (hasTarget) UnloadRenderTexture(target);
        UnloadShader(shader);
    }
}
