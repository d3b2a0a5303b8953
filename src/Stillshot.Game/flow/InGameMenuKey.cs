using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>The keyboard's way into the in-game menu: the cancel button (Esc) opens it during play and closes it again.</summary>
public class InGameMenuKey : Behaviour
{
    public const string CancelButton = ButtonNames.Cancel;

    GameSetUp? setup;
    bool wasDown;

    protected override void OnFirstFrame() => setup = GetComponent<GameSetUp>();

    protected override void OnFrame()
    {
        // A press stays "down" until a physics step has seen it, which in slow time can span frames: act on its first frame only.
        bool down = Engine.Input.GetButtonDown(CancelButton);
        bool pressed = down && !wasDown;
        wasDown = down;
        if (setup == null || !pressed) return;
        if (setup.InGameMenu.ActiveSelf) setup.ShowInGameMen(false);
        else if (setup.Controls.ActiveSelf) setup.ShowInGameMen(true);
    }
}
