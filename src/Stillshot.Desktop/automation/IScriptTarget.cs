using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>What a script reaches besides the engine's input: the UI's buttons, panels and labels, and screenshots.</summary>
interface IScriptTarget
{
    /// <summary>Clicks the active button of that name; returns null, or why it could not (unknown, inactive).</summary>
    string? Press(string name);
    /// <summary>Appends the names of the active panels.</summary>
    void ActivePanels(List<string> names);
    /// <summary>Adds the visible text of every active label by the label's name.</summary>
    void LabelTexts(Dictionary<string, string> texts);
    /// <summary>Asks for the next drawn frame to be saved; false when there is no window to draw one.</summary>
    bool RequestScreenshot(string path);
    /// <summary>Converts a reference-canvas point to a window pixel.</summary>
    Vector2 CanvasToScreen(Vector2 canvas);
    /// <summary>Every button name in the scene, active or not, one per entry.</summary>
    IEnumerable<string> ButtonNames(Engine engine);
}
