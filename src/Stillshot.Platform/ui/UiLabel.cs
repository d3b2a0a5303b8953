namespace Stillshot.Platform;

/// <summary>A line (or lines, split at '\n') of text inside the object's rectangle.</summary>
public sealed class UiLabel : Component
{
    string text = "";
    // Counts set by SetCount, written out as text only when someone reads it (a headless run never does).
    int first, second;
    float number;
    CountForm form;
    bool unwritten;

    enum CountForm : byte { None, One, Pair, Number }

    /// <summary>The text shown; null becomes empty. Each change bumps <see cref="Version"/> so the desktop can cache.</summary>
    public string Text
    {
        get
        {
            if (unwritten) Format();
            return text;
        }
        set
        {
            value ??= "";
            if (form == CountForm.None && value == text) return;
            form = CountForm.None;
            unwritten = false;
            text = value;
            Version++;
        }
    }

    /// <summary>Shows a whole number; setting the one already shown changes nothing.</summary>
    public void SetCount(int n)
    {
        if (form == CountForm.One && first == n) return;
        form = CountForm.One;
        first = n;
        unwritten = true;
        Version++;
    }

    /// <summary>Shows "<paramref name="a"/>/<paramref name="b"/>" (rounds left and in reserve, say).</summary>
    public void SetCount(int a, int b)
    {
        if (form == CountForm.Pair && first == a && second == b) return;
        form = CountForm.Pair;
        first = a;
        second = b;
        unwritten = true;
        Version++;
    }

    /// <summary>Shows a number as seven significant digits at most ("72.5"); setting the one already shown changes nothing.</summary>
    public void SetCount(float value)
    {
        if (form == CountForm.Number && number.Equals(value)) return;
        form = CountForm.Number;
        number = value;
        unwritten = true;
        Version++;
    }

    /// <summary>False for an empty label; unlike reading <see cref="Text"/>, asking never writes a count out.</summary>
    public bool HasText => form != CountForm.None || text.Length > 0;

    /// <summary>Room a count's text needs in <see cref="TryWriteCount"/>.</summary>
    public const int CountChars = 24;

    /// <summary>
    /// When the label shows a count (<see cref="SetCount(int)"/> and the others), writes its text into <paramref name="into"/>
    /// (at least <see cref="CountChars"/> long) without making a string, so a drawer can show it allocating nothing.
    /// </summary>
    public bool TryWriteCount(Span<char> into, out int written)
    {
        written = 0;
        if (form == CountForm.None) return false;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (form == CountForm.Number) return number.TryFormat(into, out written, "G7", inv);
        first.TryFormat(into, out int n, default, inv);
        if (form == CountForm.Pair)
        {
            into[n++] = '/';
            second.TryFormat(into[n..], out int m, default, inv);
            n += m;
        }
        written = n;
        return true;
    }

    void Format()
    {
        Span<char> buffer = stackalloc char[CountChars];
        TryWriteCount(buffer, out int n);
        text = new string(buffer[..n]);
        unwritten = false;
    }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize = 24;
    /// <summary>Text colour.</summary>
    public Rgba Color = Rgba.White;
    /// <summary>Where the text sits inside the rectangle.</summary>
    public TextAlign Align = TextAlign.Center;
    /// <summary>Counts text changes; compare with a cached value to skip re-encoding unchanged text.</summary>
    public int Version { get; private set; }
}
