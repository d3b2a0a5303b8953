using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>The script target before the UI models exist: no buttons, panels or labels; screenshots only with a window.</summary>
sealed class NoUi : IScriptTarget
{
    public static readonly NoUi Instance = new();
    public Func<string, bool>? Screenshot { get; set; }
    public string? Press(string name) => "there is no button of that name";
    public void ActivePanels(List<string> names) { }
    public void LabelTexts(Dictionary<string, string> texts) { }
    public bool RequestScreenshot(string path) => Screenshot?.Invoke(path) ?? false;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas;
    public IEnumerable<string> ButtonNames(Engine engine) => [];
}
