using System.Numerics;
using System.Text;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// A label's text broken into lines that fit its rectangle, as UTF-8 ready for raylib. Rebuilt only when the text,
/// the size or the width changes, so steady frames draw text without allocating.
/// </summary>
sealed class TextLayout
{
    readonly List<byte[]> lines = new();
    readonly List<float> widths = new();
    // Line i's bytes when it is a whole paragraph: rewritten in place, so a changing count allocates nothing.
    readonly List<byte[]> reused = new();
    int version = -1;
    string? text;
    float size, width;

    public IReadOnlyList<byte[]> Lines => lines;
    public IReadOnlyList<float> Widths => widths;
    public float LineHeight { get; private set; }

    /// <summary>Brings the layout up to date; <paramref name="maxWidth"/> in pixels (0 = no wrapping).</summary>
    public void Update(Fonts fonts, string value, int valueVersion, float drawSize, float maxWidth)
    {
        if (valueVersion == version && ReferenceEquals(value, text) && drawSize == size && MathF.Abs(maxWidth - width) < 0.5f) return;
        version = valueVersion;
        text = value;
        size = drawSize;
        width = maxWidth;
        lines.Clear();
        widths.Clear();
        LineHeight = drawSize * 1.15f;
        if (value.Contains('\n'))
            foreach (var para in value.Split('\n')) Wrap(fonts, para, drawSize, maxWidth);
        else Wrap(fonts, value, drawSize, maxWidth);
    }

    /// <summary>The paragraph as NUL-terminated UTF-8 in line <paramref name="slot"/>'s own buffer, grown when short.</summary>
    byte[] EncodeInto(int slot, string para)
    {
        while (reused.Count <= slot) reused.Add(new byte[32]);
        int n = Encoding.UTF8.GetByteCount(para);
        var b = reused[slot];
        if (b.Length < n + 1) reused[slot] = b = new byte[Math.Max(n + 1, b.Length * 2)];
        Encoding.UTF8.GetBytes(para, 0, para.Length, b, 0);
        b[n] = 0;
        return b;
    }

    void Wrap(Fonts fonts, string para, float drawSize, float maxWidth)
    {
        var whole = EncodeInto(lines.Count, para);
        float w = fonts.Measure(whole, drawSize).X;
        if (maxWidth <= 0 || w <= maxWidth || !para.Contains(' '))
        {
            Add(whole, w);
            return;
        }
        var words = para.Split(' ');
        string current = "";
        foreach (var word in words)
        {
            string attempt = current.Length == 0 ? word : current + " " + word;
            var bytes = Fonts.Utf8(attempt);
            float aw = fonts.Measure(bytes, drawSize).X;
            if (aw <= maxWidth || current.Length == 0) { current = attempt; continue; }
            var line = Fonts.Utf8(current);
            Add(line, fonts.Measure(line, drawSize).X);
            current = word;
        }
        var last = Fonts.Utf8(current);
        Add(last, fonts.Measure(last, drawSize).X);
    }

    void Add(byte[] line, float w)
    {
        lines.Add(line);
        widths.Add(w);
    }

    /// <summary>Top-left of line <paramref name="i"/> inside the rectangle (pixels) for the alignment.</summary>
    public Vector2 LinePosition(int i, TextAlign align, float x, float y, float w, float h)
    {
        float total = LineHeight * (lines.Count - 1) + size;
        float lw = widths[i];
        float lx = align switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => x,
            TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => x + w - lw,
            _ => x + (w - lw) * 0.5f,
        };
        float top = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => y + h - total,
            _ => y + (h - total) * 0.5f,
        };
        return new Vector2(lx, top + LineHeight * i);
    }
}
