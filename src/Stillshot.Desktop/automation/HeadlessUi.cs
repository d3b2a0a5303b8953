using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>The script target of headless runs: the UI system without a window (no screenshots).</summary>
sealed class HeadlessUi : IScriptTarget
{
    readonly Engine engine;
    public HeadlessUi(Engine engine) => this.engine = engine;
    public string? Press(string name) => engine.Ui.PressButton(name, out var error) ? null : error;
    public void ActivePanels(List<string> names) => UiQueries.ActivePanels(engine, names);
    public void LabelTexts(Dictionary<string, string> texts) => UiQueries.LabelTexts(engine, texts);
    public bool RequestScreenshot(string path) => false;
    /// <summary>Headless, the screen is the reference canvas.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas;
    public IEnumerable<string> ButtonNames(Engine e) => e.Ui.GetButtonNames();
}
