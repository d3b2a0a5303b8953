using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The player's keys: loaded from controls.json when the game brain is made and handed to the host through the
/// input's bindings; the CONTROLS screen rebinds an action by waiting for the next key or mouse button (Esc keeps
/// the old one), refuses a key another action has or one the menus keep, restores the defaults with RESET and flips
/// the aiming stick with INVERT AIM. Every change is saved at once.
/// </summary>
public sealed class ControlsSettings : Behaviour
{
    public SceneObject ControlsMenu = null!;
    public readonly Dictionary<string, UiLabel> Captions = new(StringComparer.Ordinal);
    public UiLabel Message = null!;
    public UiLabel InvertCaption = null!;

    ControlsSettingsFile? file;
    ControlsData data = new();
    string? capturing;
    int capturedFrom = -1, releasedAt = -1;

    ControlsSettingsFile File => file ??= new ControlsSettingsFile(Engine);

    /// <summary>The controls in use now.</summary>
    public ControlsData Current => data;
    /// <summary>The action waiting for its new key, or null.</summary>
    public string? Capturing => capturing;
    /// <summary>Esc this frame belongs to the screen (it ended a wait for a key), not to the way back.</summary>
    public bool HoldsCancel => capturing != null || releasedAt == Engine.Time.FrameCount;

    protected override void OnCreate()
    {
        data = File.Load();
        Apply();
    }

    /// <summary>The key the action uses now.</summary>
    public string KeyOf(string action) => data.Keys.TryGetValue(action, out var k) ? k : ControlActions.DefaultKey(action);

    void Apply()
    {
        var b = Engine.Input.Bindings;
        foreach (var (action, _, _) in ControlActions.All) b.Set(action, KeyOf(action));
        b.InvertAim = data.InvertAim;
    }

    public void Show(bool show)
    {
        if (!show)
        {
            EndCapture();
            if (Message != null) Message.Text = "";
            File.Save(data);
        }
        else ShowValues();
        ControlsMenu.SetActive(show);
    }

    /// <summary>A row's button: the next key or mouse button pressed becomes the action's.</summary>
    public void Rebind(string action)
    {
        if (ControlActions.DefaultKey(action).Length == 0) return;
        capturing = action;
        capturedFrom = Engine.Time.FrameCount;
        Engine.Ui.NavigationPaused = true;
        Message.Text = $"PRESS A KEY FOR {ControlActions.Caption(action)}   ESC KEEPS {ControlActions.Display(KeyOf(action))}";
        ShowValues();
    }

    protected override void OnFrame()
    {
        if (capturing == null) return;
        if (!ControlsMenu.ActiveInHierarchy) { EndCapture(); return; }
        var key = Engine.Input.KeyPressed;
        if (key == null || Engine.Time.FrameCount == capturedFrom) return;
        string action = capturing;
        if (key == "Escape") Message.Text = "";
        else if (Array.IndexOf(ControlActions.Reserved, key) >= 0) Message.Text = $"{ControlActions.Display(key)} IS KEPT FOR THE MENUS";
        else if (OtherActionWith(key, action) is { } other)
            Message.Text = $"{ControlActions.Display(key)} IS ALREADY USED FOR {ControlActions.Caption(other)}";
        else
        {
            data.Keys[action] = key;
            Apply();
            File.Save(data);
            Message.Text = "";
        }
        EndCapture();
    }

    string? OtherActionWith(string key, string except)
    {
        foreach (var (action, _, _) in ControlActions.All)
            if (action != except && KeyOf(action) == key) return action;
        return null;
    }

    void EndCapture()
    {
        if (capturing == null) return;
        capturing = null;
        releasedAt = Engine.Time.FrameCount;
        Engine.Ui.NavigationPaused = false;
        ShowValues();
    }

    /// <summary>RESET: every action back on its default key, the aim not inverted.</summary>
    public void ResetDefaults()
    {
        EndCapture();
        data = new ControlsData();
        Apply();
        File.Save(data);
        Message.Text = "DEFAULT CONTROLS RESTORED";
        ShowValues();
    }

    public void ToggleInvertAim()
    {
        data.InvertAim = !data.InvertAim;
        Apply();
        File.Save(data);
        ShowValues();
    }

    void ShowValues()
    {
        foreach (var (action, caption, _) in ControlActions.All)
            if (Captions.TryGetValue(action, out var label))
                label.Text = caption + ":  " + (capturing == action ? "..." : ControlActions.Display(KeyOf(action)));
        if (InvertCaption != null) InvertCaption.Text = data.InvertAim ? "INVERT AIM: ON" : "INVERT AIM: OFF";
    }
}
