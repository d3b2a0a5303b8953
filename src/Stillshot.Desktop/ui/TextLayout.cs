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
    float wanted, height;

    public IReadOnlyList<byte[]> Lines => lines;
    public IReadOnlyList<float> Widths => widths;
    public float LineHeight { get; private set; }
    /// <summary>The size the lines were laid out at.</summary>
    public float Size => size;

    /// <summary>Brings the layout up to date with the label; <paramref name="maxWidth"/> in pixels (0 = no wrapping).</summary>
    public void Update(Fonts fonts, UiLabel label, float drawSize, float maxWidth)
    {
        // A count (ammo, kills) goes from the number to UTF-8 without a string in between.
        Span<char> count = stackalloc char[UiLabel.CountChars];
        if (!label.TryWriteCount(count, out int n)) Update(fonts, label.Text, label.Version, drawSize, maxWidth);
        else if (!Current(label.Version, null, drawSize, maxWidth)) Lay(fonts, count[..n], label.Version, null, drawSize, maxWidth);
    }

    /// <summary>
    /// As <see cref="Update(Fonts, UiLabel, float, float)"/> at <paramref name="wantedSize"/>, made smaller (never below
    /// <paramref name="baseSize"/>) until the text fits its box: a player's larger text grows only where there is room.
    /// </summary>
    public void UpdateFitting(Fonts fonts, UiLabel label, float baseSize, float wantedSize, float maxWidth, float maxHeight)
    {
        if (wantedSize <= baseSize)
        {
            Update(fonts, label, baseSize, maxWidth);
            wanted = baseSize;
            return;
        }
        // Keyed on the size asked for, not the one chosen, so a fitted layout is not redone every frame.
        if (label.Version == version && wantedSize == wanted && MathF.Abs(maxWidth - width) < 0.5f && MathF.Abs(maxHeight - height) < 0.5f) return;
        float size = wantedSize;
        while (true)
        {
            Update(fonts, label, size, maxWidth);
            if (size <= baseSize || Fits(maxWidth, maxHeight)) break;
            size = MathF.Max(baseSize, MathF.Floor(size * 0.9f));
        }
        wanted = wantedSize;
        height = maxHeight;
    }

    bool Fits(float maxWidth, float maxHeight)
    {
        if (lines.Count * LineHeight > maxHeight + 0.5f) return false;
        foreach (float w in widths) if (w > maxWidth + 0.5f) return false;
        return true;
    }

    /// <summary>Brings the layout up to date; <paramref name="maxWidth"/> in pixels (0 = no wrapping).</summary>
    public void Update(Fonts fonts, string value, int valueVersion, float drawSize, float maxWidth)
    {
        if (!Current(valueVersion, value, drawSize, maxWidth)) Lay(fonts, value, valueVersion, value, drawSize, maxWidth);
    }

    bool Current(int valueVersion, string? value, float drawSize, float maxWidth)
        => valueVersion == version && ReferenceEquals(value, text) && drawSize == size && MathF.Abs(maxWidth - width) < 0.5f;

    void Lay(Fonts fonts, ReadOnlySpan<char> value, int valueVersion, string? valueText, float drawSize, float maxWidth)
    {
        version = valueVersion;
        text = valueText;
        size = drawSize;
        width = maxWidth;
        lines.Clear();
        widths.Clear();
        LineHeight = drawSize * 1.15f;
        var rest = value;
        while (true)
        {
            int nl = rest.IndexOf('\n');
            if (nl < 0) break;
            Wrap(fonts, rest[..nl], drawSize, maxWidth);
            rest = rest[(nl + 1)..];
        }
        Wrap(fonts, rest, drawSize, maxWidth);
    }

    /// <summary>The text as NUL-terminated UTF-8 in line <paramref name="slot"/>'s own buffer, grown when short.</summary>
    byte[] EncodeInto(int slot, ReadOnlySpan<char> text)
    {
        while (reused.Count <= slot) reused.Add(new byte[32]);
        int n = Encoding.UTF8.GetByteCount(text);
        var b = reused[slot];
        if (b.Length < n + 1) reused[slot] = b = new byte[Math.Max(n + 1, b.Length * 2)];
        Encoding.UTF8.GetBytes(text, b);
        b[n] = 0;
        return b;
    }

    /// <summary>
    /// Breaks a paragraph greedily at spaces into lines no wider than <paramref name="maxWidth"/> (a single word
    /// wider than that keeps a line of its own). Each line is measured and kept in its slot's buffer, so a new text
    /// of no more lines than before allocates nothing.
    /// </summary>
    void Wrap(Fonts fonts, ReadOnlySpan<char> para, float drawSize, float maxWidth)
    {
        var whole = EncodeInto(lines.Count, para);
        float w = fonts.Measure(whole, drawSize).X;
        if (maxWidth <= 0 || w <= maxWidth || para.IndexOf(' ') < 0)
        {
            Add(whole, w);
            return;
        }
        // The line so far is para[start..end]; each next word is tried on it, and a word that does not fit starts the next line.
        int start = 0, end = -1, at = 0;
        while (true)
        {
            int space = para[at..].IndexOf(' ');
            int wordEnd = space < 0 ? para.Length : at + space;
            if (end < 0) end = wordEnd;
            else if (fonts.Measure(EncodeInto(lines.Count, para[start..wordEnd]), drawSize).X <= maxWidth) end = wordEnd;
            else
            {
                AddLine(fonts, para[start..end], drawSize);
                start = end + 1;
                end = wordEnd;
            }
            if (space < 0) break;
            at = wordEnd + 1;
        }
        AddLine(fonts, para[start..end], drawSize);
    }

    void AddLine(Fonts fonts, ReadOnlySpan<char> text, float drawSize)
    {
        var line = EncodeInto(lines.Count, text);
        Add(line, fonts.Measure(line, drawSize).X);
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
