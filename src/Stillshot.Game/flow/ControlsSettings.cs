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
    public SceneObject AccessMenu = null!;
    public UiLabel StrongSlowCaption = null!;
    public UiLabel KickCaption = null!;
    public UiLabel HintsCaption = null!;
    public UiLabel UiScaleCaption = null!;
    public UiLabel MarkersCaption = null!;
    public UiLabel CaptionsCaption = null!;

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

    readonly List<KeyCaption> keyCaptions = new();

    protected override void OnCreate()
    {
        data = File.Load();
        Apply();
    }

    // The scene's first frame is load work: the HUD's key captions, hidden until a match, get their text now, not as
    // the match starts.
    protected override void OnFirstFrame()
    {
        keyCaptions.Clear();
        var roots = Engine.Scenes.ActiveScene.RootObjects;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(keyCaptions, includeInactive: true);
        RefreshCaptions();
    }

    void RefreshCaptions()
    {
        for (int i = 0; i < keyCaptions.Count; i++) keyCaptions[i].Refresh();
    }

    /// <summary>The key the action uses now.</summary>
    public string KeyOf(string action) => data.Keys.TryGetValue(action, out var k) ? k : ControlActions.DefaultKey(action);

    void Apply()
    {
        var b = Engine.Input.Bindings;
        foreach (var (action, _, _) in ControlActions.All) b.Set(action, KeyOf(action));
        b.InvertAim = data.InvertAim;
        Engine.Render.Cues.KickEnabled = data.CameraKick;
        Engine.Ui.TextScale = data.UiScale / 100f;
        if (SoundCaptions.Of(Engine) is { } captions) captions.On = data.Captions;
        RefreshCaptions();
    }

    /// <summary>The ACCESSIBILITY screen, over CONTROLS; its changes are saved as they are made.</summary>
    public void ShowAccess(bool show)
    {
        ShowValues();
        AccessMenu.SetActive(show);
    }

    public void ToggleStrongSlowTime() => Change(() => data.StrongSlowTime = !data.StrongSlowTime);
    public void ToggleCameraKick() => Change(() => data.CameraKick = !data.CameraKick);
    public void ToggleHints() => Change(() => data.Hints = !data.Hints);
    public void ToggleEnemyMarkers() => Change(() => data.EnemyMarkers = !data.EnemyMarkers);
    public void ToggleCaptions() => Change(() => data.Captions = !data.Captions);
    public void NextUiScale() => Change(() => data.UiScale = UiScales.Next(data.UiScale));

    void Change(Action change)
    {
        change();
        Apply();
        File.Save(data);
        ShowValues();
    }

    public void Show(bool show)
    {
        if (!show)
        {
            EndCapture();
            AccessMenu?.SetActive(false);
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
        // RESET is the keys' and the aim's; the accessibility choices stay as the player set them.
        data = new ControlsData { StrongSlowTime = data.StrongSlowTime, CameraKick = data.CameraKick, Hints = data.Hints, EnemyMarkers = data.EnemyMarkers, Captions = data.Captions, UiScale = data.UiScale };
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
        if (StrongSlowCaption != null) StrongSlowCaption.Text = data.StrongSlowTime ? "STRONG SLOW-TIME LOOK: ON" : "STRONG SLOW-TIME LOOK: OFF";
        if (KickCaption != null) KickCaption.Text = data.CameraKick ? "CAMERA KICK: ON" : "CAMERA KICK: OFF";
        if (HintsCaption != null) HintsCaption.Text = data.Hints ? "HINT BANNERS: ON" : "HINT BANNERS: OFF";
        if (CaptionsCaption != null) CaptionsCaption.Text = data.Captions ? "SOUND CAPTIONS: ON" : "SOUND CAPTIONS: OFF";
        if (UiScaleCaption != null) UiScaleCaption.Text = "UI SCALE: " + data.UiScale.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        if (MarkersCaption != null) MarkersCaption.Text = data.EnemyMarkers ? "ENEMY SHAPE MARKERS: ON" : "ENEMY SHAPE MARKERS: OFF";
    }
}
