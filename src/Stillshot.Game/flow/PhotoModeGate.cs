using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>Whether photo mode may open over the live game: only in play, with no menu, tutorial or prompt over it.</summary>
public static class PhotoModeGate
{
    /// <summary>True while the hero's match is on screen with nothing over it; true as well for a scene with no game brain (nothing to hide).</summary>
    public static bool Allows(Engine engine)
    {
        // The map editor is no match to photograph, and its name field takes the P key.
        if (engine.Scenes.ActiveScene.Name == EditorSession.SceneName) return false;
        var setup = engine.FindWithTag(GameTags.GameBrain)?.GetComponent<GameSetUp>();
        if (setup == null) return true;
        if (!setup.Controls.ActiveSelf) return false;
        var sound = setup.GetComponent<SoundSettings>()?.SoundMenu;
        return !(setup.MainMenu.ActiveSelf || setup.InGameMenu.ActiveSelf || setup.MenuDeath.ActiveSelf
            || setup.TutorialFrame.ActiveSelf || setup.TutorialFrame_Previewonly.ActiveSelf || setup.RateAppPanel.ActiveSelf
            || setup.SettingsMenu.ActiveSelf || setup.HeroSelector.ActiveSelf || setup.MapSelector.ActiveSelf
            || sound?.ActiveSelf == true);
    }
}
