/*
 * Moves progress between the controller's fields and the GameDataFile record, which the settings
 * file reads and writes. LoadSettings and SaveSettings carry the whole progress, while the other
 * loading and saving pair deals with the graphics level. OnFirstFrame must create the record
 * before LoadSettings, whose no-file path writes into it.
 */
using Stillshot.Platform;

namespace Stillshot.Game;

// The settings record and its file, and the graphics level.
public partial class GameSetUp
{
    SettingsFile? settingsFile;

    SettingsFile Store => settingsFile ??= new SettingsFile(Engine);
    bool settingsLoaded;

    /// <summary>Saves the progress as <see cref="SaveSettings"/> does, once start-up has loaded it; false before that (nothing to save yet).</summary>
    internal bool SaveIfLoaded()
    {
        // Before loading, the fields hold starting values, and saving would replace the stored
        // progress with them.
        if (!settingsLoaded) return false;
        SaveSettings();
        return true;
    }

    public void LoadSettings()
    {
        settingsLoaded = true;
        if (!Store.TryLoad(out var loaded))
        {
            GameDataFile.Points = 0;
            // The selected ids are static and outlive a scene reload, so they are reset here;
            // start-up then turns 000 into the fallback id.
            SelectedHeroID = NothingChosen;
            SelectedMapID = NothingChosen;
            TopScore = 0;
            SaveSettings();
            return;
        }
        GameDataFile = loaded;
        Point = GameDataFile.Points;
        // Record and controller now share one list, so a purchase shows in both.
        UnlocksPlayer = GameDataFile.UnlocksPlayer;
        UnlocksMap = GameDataFile.UnlocksMap;
        SelectedHeroID = GameDataFile.CurrentSelectedID;
        SelectedMapID = GameDataFile.CurrentSelectedMapId;
        IsFirst = GameDataFile.IsFirst;
        IsRated = GameDataFile.IsRated;
        TopScore = GameDataFile.TopPoint;
    }

    /// <summary>
    /// Graphicslevel is not copied here; the record keeps the level last loaded or chosen.
    /// </summary>
    public void SaveSettings()
    {
        GameDataFile.Points = Point;
        GameDataFile.UnlocksPlayer = UnlocksPlayer;
        GameDataFile.UnlocksMap = UnlocksMap;
        GameDataFile.CurrentSelectedMapId = SelectedMapID;
        GameDataFile.CurrentSelectedID = SelectedHeroID;
        GameDataFile.IsFirst = IsFirst;
        GameDataFile.IsRated = IsRated;
        GameDataFile.TopPoint = TopScore;
        Store.Save(GameDataFile);
    }

    public void LoadGameSettings()
    {
        if (!Store.Exists || !Store.TryLoad(out var loaded)) return;
        GameDataFile = loaded;
        TextureQualityDropDown.Value = GameDataFile.Graphicslevel;
    }

    public void SaveGameSettings()
    {
        if (TextureQualityDropDown != null) GameDataFile.Graphicslevel = TextureQualityDropDown.Value;
        Store.Save(GameDataFile);
    }

    /// <summary>
    /// The level takes effect at once but reaches the file with the next save.
    /// </summary>
    public void OnTextureQualityChange()
    {
        int level = TextureQualityDropDown.Value;
        GameDataFile.Graphicslevel = level;
        Engine.App.Quality.SetLevel(level);
    }
}
