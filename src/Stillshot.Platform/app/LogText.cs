using System.Globalization;
using System.Text;

namespace Stillshot.Platform;

/// <summary>Text from outside (a file's contents, a file's name) made safe to put in a log line.</summary>
public static class LogText
{
    /// <summary>
    /// <paramref name="text"/> with every control and formatting character (line breaks, escape codes, direction
    /// overrides) shown as '?', cut to <paramref name="maxLength"/> characters: it can neither forge a line nor
    /// drive a terminal.
    /// </summary>
    public static string Clean(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength + 1));
        int i = 0;
        for (; i < text.Length && sb.Length < maxLength; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            var category = char.GetUnicodeCategory(c);
            bool unsafeChar = char.IsSurrogate(c) || category is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned;
            sb.Append(unsafeChar ? '?' : c);
        }
        if (i < text.Length) sb.Append('…');
        return sb.ToString();
    }
}
