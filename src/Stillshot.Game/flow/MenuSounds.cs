using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>A tick as the keyboard, a gamepad or the mouse moves the menus' focus, and a click on every button press.</summary>
public class MenuSounds : Behaviour
{
    public AudioSource? Source;
    Action? moved, pressed;

    protected override void OnActivate()
    {
        // Made once: a method group written again is a new delegate, and Remove needs the same one.
        moved ??= () => Source?.PlayOneShot(MenuSoundClips.Move, 0.5f);
        pressed ??= () => Source?.PlayOneShot(MenuSoundClips.Press, 0.7f);
        Engine.Ui.FocusMoved.Add(moved);
        Engine.Ui.ButtonClicked.Add(pressed);
    }

    protected override void OnDeactivate()
    {
        if (moved != null) Engine.Ui.FocusMoved.Remove(moved);
        if (pressed != null) Engine.Ui.ButtonClicked.Remove(pressed);
    }
}
