using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The player's volumes: loaded from audio.json when the game brain is made (so the first sound is already at the
/// saved level), shown on the SOUND menu's sliders, applied to the mix as they move, saved when the menu closes or
/// the mute changes. The effects volume covers the cries too. M (the "Mute" button) mutes and unmutes during play.
/// </summary>
public sealed class SoundSettings : Behaviour
{
    public const string MuteButton = ButtonNames.Mute;

    public SceneObject SoundMenu = null!;
    public UiSlider MasterSlider = null!;
    public UiSlider MusicSlider = null!;
    public UiSlider EffectsSlider = null!;
    public UiLabel MasterValue = null!;
    public UiLabel MusicValue = null!;
    public UiLabel EffectsValue = null!;
    public UiLabel MuteCaption = null!;
    /// <summary>Play is on while this layer shows (the match controls); M works only then.</summary>
    public SceneObject PlayLayer = null!;

    AudioSettingsFile? file;
    AudioData data = new();
    bool wasDown;

    /// <summary>The settings in use now.</summary>
    public AudioData Current => data;

    AudioSettingsFile File => file ??= new AudioSettingsFile(Engine);

    protected override void OnCreate()
    {
        data = File.Load();
        Apply();
    }

    protected override void OnFirstFrame()
    {
        MasterSlider.OnValueChanged.Add(v => { data.Master = v; Apply(); });
        MusicSlider.OnValueChanged.Add(v => { data.Music = v; Apply(); });
        EffectsSlider.OnValueChanged.Add(v => { data.Effects = v; Apply(); });
        ShowValues();
    }

    protected override void OnFrame()
    {
        bool down = Engine.Input.GetButtonDown(MuteButton);
        bool pressed = down && !wasDown;
        wasDown = down;
        if (pressed && PlayLayer != null && PlayLayer.ActiveSelf) ToggleMute();
    }

    public void ShowSound(bool show)
    {
        if (show) ShowValues();
        SoundMenu.SetActive(show);
        if (!show) File.Save(data);
    }

    public void ToggleMute()
    {
        data.Muted = !data.Muted;
        Apply();
        File.Save(data);
    }

    void Apply()
    {
        var levels = Engine.Audio.Levels;
        levels.Master = data.Master;
        levels.Muted = data.Muted;
        levels.SetVolume(AudioBus.Music, data.Music);
        levels.SetVolume(AudioBus.Effects, data.Effects);
        levels.SetVolume(AudioBus.Voices, data.Effects);
        ShowCaptions();
    }

    void ShowValues()
    {
        MasterSlider?.SetValueWithoutNotify(data.Master);
        MusicSlider?.SetValueWithoutNotify(data.Music);
        EffectsSlider?.SetValueWithoutNotify(data.Effects);
        ShowCaptions();
    }

    void ShowCaptions()
    {
        if (MasterValue != null) MasterValue.Text = Percent(data.Master);
        if (MusicValue != null) MusicValue.Text = Percent(data.Music);
        if (EffectsValue != null) EffectsValue.Text = Percent(data.Effects);
        string key = ControlActions.Display(Engine.Input.Bindings.Key(ControlActions.Mute, ControlActions.DefaultKey(ControlActions.Mute)));
        if (MuteCaption != null) MuteCaption.Text = (data.Muted ? "MUTE: ON  [" : "MUTE: OFF  [") + key + "]";
    }

    static string Percent(float v) => $"{(int)MathF.Round(v * 100)}%";
}
