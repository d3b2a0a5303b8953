using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The keyboard's way back (Esc): it closes the topmost open screen as that screen's BACK or CLOSE button would, and
/// during play opens the in-game menu and closes it again. One press closes one screen; on the main menu it does nothing.
/// </summary>
public class InGameMenuKey : Behaviour
{
    public const string CancelButton = ButtonNames.Cancel;

    // Topmost first, in the order the screens are drawn over each other; pressing the button keeps its saving.
    static readonly string[] CloseButtons =
    [
        ButtonNames.TutorialCloseButton,
        ButtonNames.AccessBackButton,
        ButtonNames.ControlsBackButton,
        ButtonNames.SoundBackButton,
        ButtonNames.GraphicsBackButton,
        ButtonNames.PauseSettingsBackButton,
        ButtonNames.MapBackButton,
        ButtonNames.HeroBackButton,
    ];

    GameSetUp? setup;
    bool wasDown;

    ControlsSettings? controls;

    protected override void OnFirstFrame()
    {
        setup = GetComponent<GameSetUp>();
        controls = GetComponent<ControlsSettings>();
    }

    protected override void OnFrame()
    {
        // A press stays "down" until a physics step has seen it, which in slow time can span frames: act on its first frame only.
        bool down = Engine.Input.GetButtonDown(CancelButton);
        bool pressed = down && !wasDown;
        wasDown = down;
        if (setup == null || !pressed) return;
        // Esc that ends the CONTROLS screen's wait for a key is that screen's own.
        if (controls != null && controls.HoldsCancel) return;
        // A TEST of a map in the making: Esc goes straight back to the editor.
        if (EditorSession.IsTesting(Engine)) { EditorSession.Of(Engine).BackFromTest(Engine); return; }
        // The screens the in-game menu opens sit over it and close first.
        foreach (var name in CloseButtons)
            if (Engine.Ui.FindButton(name)?.Click() == true) return;
        if (setup.InGameMenu.ActiveSelf) { setup.ShowInGameMen(false); return; }
        if (setup.Controls.ActiveSelf) setup.ShowInGameMen(true);
    }
}
