using System.Text;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// A label whose text names the keys the player has bound: each "{Action}" in <see cref="Format"/> becomes that
/// action's key as the controls screen shows it ("{Reload}" is "R" by default). The text is made again only when the
/// bindings change.
/// </summary>
public sealed class KeyCaption : Behaviour
{
    public UiLabel? Label;
    public string Format = "";
    int shownVersion = -1;

    protected override void OnActivate() => Refresh();
    protected override void OnFrame() => Refresh();

    /// <summary>Makes the text again if the bindings changed since; the controls call it for hidden labels too.</summary>
    public void Refresh()
    {
        var bindings = SceneObject.Engine?.Input.Bindings;
        if (bindings == null) return;
        if (Label == null || bindings.Version == shownVersion) return;
        shownVersion = bindings.Version;
        Label.Text = Fill(Format, bindings);
    }

    /// <summary>The format with every "{Action}" replaced by its bound key's name.</summary>
    public static string Fill(string format, KeyBindings bindings)
    {
        var sb = new StringBuilder(format.Length + 16);
        int i = 0;
        while (i < format.Length)
        {
            int open = format.IndexOf('{', i);
            int close = open < 0 ? -1 : format.IndexOf('}', open);
            if (close < 0) { sb.Append(format, i, format.Length - i); break; }
            sb.Append(format, i, open - i);
            string action = format.Substring(open + 1, close - open - 1);
            string fallback = ControlActions.DefaultKey(action);
            sb.Append(fallback.Length == 0 ? format.Substring(open, close - open + 1) : ControlActions.Display(bindings.Key(action, fallback)));
            i = close + 1;
        }
        return sb.ToString();
    }
}
