using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>What a script's dump reports about the UI: the active panels and the visible label texts.</summary>
static class UiQueries
{
    /// <summary>Panels are visible UI objects with a background that are not controls themselves (buttons carry one too).</summary>
    public static void ActivePanels(Engine engine, List<string> result)
    {
        var ui = engine.Ui;
        ui.Layout();
        for (int i = 0; i < ui.VisibleCount; i++)
        {
            var r = ui.GetVisible(i);
            if (r.Panel != null && r.Control == null) result.Add(r.SceneObject.Name);
        }
    }

    /// <summary>Visible labels by object name; a repeated name (button captions are all "Text") is qualified by its parent's.</summary>
    public static void LabelTexts(Engine engine, Dictionary<string, string> texts)
    {
        var ui = engine.Ui;
        ui.Layout();
        for (int i = 0; i < ui.VisibleCount; i++)
        {
            var r = ui.GetVisible(i);
            if (r.Label == null) continue;
            string key = r.SceneObject.Name;
            if (texts.ContainsKey(key) && r.SceneObject.Parent != null) key = r.SceneObject.Parent.Name + "/" + key;
            texts.TryAdd(key, r.Label.Text);
        }
    }
}
