using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// The UI font: a TTF found on the system (DejaVu Sans first) loaded once at a large size with mipmaps and
/// trilinear filtering, so text stays smooth at every size; else raylib's pixel font at whole multiples of its size.
/// Needs a live window.
/// </summary>
sealed unsafe class Fonts : IDisposable
{
    const int BaseSize = 64;
    static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    readonly bool loaded;
    public readonly Font Font;

    public Fonts(Stillshot.Platform.ILog log)
    {
        var env = Environment.GetEnvironmentVariable("STILLSHOT_FONT");
        foreach (var path in env != null ? [env, .. Candidates] : Candidates)
        {
            if (!File.Exists(path)) continue;
            var f = LoadFontEx(path, BaseSize, Codepoints(), Codepoints().Length);
            if (!IsFontValid(f) || f.GlyphCount == 0) continue;
            GenTextureMipmaps(ref f.Texture);
            SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            Font = f;
            loaded = true;
            log.Info($"UI font: {path}");
            return;
        }
        Font = GetFontDefault();
        log.Info("no TTF font found; the UI uses raylib's built-in font");
    }

    /// <summary>True when text is drawn with a scalable TTF font.</summary>
    public bool Smooth => loaded;

    static int[]? codepoints;

    static int[] Codepoints()
    {
        if (codepoints != null) return codepoints;
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (var r in "—–•…×€←→↑↓✓★♥".EnumerateRunes()) list.Add(r.Value);
        return codepoints = list.ToArray();
    }

    /// <summary>The size to draw at for a wanted pixel height: any size for the TTF, multiples of 10 for the pixel font.</summary>
    public float SizeFor(float pixels) => loaded ? MathF.Max(6f, pixels) : MathF.Max(10f, MathF.Round(pixels / 10f) * 10f);

    public float Spacing(float size) => loaded ? 0f : size / 10f;

    public Vector2 Measure(byte[] utf8z, float size)
    {
        fixed (byte* p = utf8z) return MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    public void Draw(byte[] utf8z, Vector2 pos, float size, Color color)
    {
        fixed (byte* p = utf8z) DrawTextEx(Font, (sbyte*)p, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), size, Spacing(size), color);
    }

    /// <summary>A zero-terminated UTF-8 copy of the text, as raylib wants it.</summary>
    public static byte[] Utf8(string s)
    {
        var b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, b, 0);
        return b;
    }

    public void Dispose()
    {
        if (loaded) UnloadFont(Font);
    }
}
