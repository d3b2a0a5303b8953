namespace Stillshot.Game;

/// <summary>
/// The controller's part that keeps the settings record and its file: loading the progress into the controller,
/// writing it back whole, and the graphics choices.
/// </summary>
internal sealed class SettingsStore
{
    readonly GameSetUp owner;
    SettingsFile? file;
    bool loaded;

    public SettingsStore(GameSetUp owner) => this.owner = owner;

    SettingsFile File => file ??= new SettingsFile(owner.Engine);

    /// <summary>Saves the progress as <see cref="Save"/> does, once start-up has loaded it; false before that (nothing to save yet).</summary>
    public bool SaveIfLoaded()
    {
        if (!loaded) return false;
        Save();
        return true;
    }

    public void Load()
    {
        var o = owner;
        loaded = true;
        if (!File.TryLoad(out var data))
        {
            o.GameDataFile.Points = 0;
            owner.SelectedHeroID = GameSetUp.NothingChosen;
            owner.SelectedMapID = GameSetUp.NothingChosen;
            o.TopScore = 0;
            owner.Engine.App.Quality.DynamicResolution = null;
            Save();
            return;
        }
        o.GameDataFile = data;
        o.Point = data.Points;
        o.UnlocksPlayer = data.UnlocksPlayer;
        o.UnlocksMap = data.UnlocksMap;
        owner.SelectedHeroID = data.CurrentSelectedID;
        owner.SelectedMapID = data.CurrentSelectedMapId;
        o.IsFirst = data.IsFirst;
        o.IsRated = data.IsRated;
        o.TopScore = data.TopPoint;
        // The renderer reads the choice every frame, so it holds from the first frame, not from the GRAPHICS screen.
        owner.Engine.App.Quality.DynamicResolution = data.DynamicResolution;
    }

    public void Save()
    {
        var o = owner;
        var data = o.GameDataFile;
        data.Points = o.Point;
        data.UnlocksPlayer = o.UnlocksPlayer;
        data.UnlocksMap = o.UnlocksMap;
        data.CurrentSelectedMapId = owner.SelectedMapID;
        data.CurrentSelectedID = owner.SelectedHeroID;
        data.IsFirst = o.IsFirst;
        data.IsRated = o.IsRated;
        data.TopPoint = o.TopScore;
        File.Save(data);
    }

    public void LoadGraphics()
    {
        if (!File.Exists || !File.TryLoad(out var data)) return;
        owner.GameDataFile = data;
        owner.View.TextureQualityDropDown.Value = data.Graphicslevel;
        owner.View.DynamicResolutionDropDown.Value = DynamicIndex(data.DynamicResolution);
    }

    public void SaveGraphics()
    {
        var dropdown = owner.View.TextureQualityDropDown;
        if (dropdown != null) owner.GameDataFile.Graphicslevel = dropdown.Value;
        var dynamic = owner.View.DynamicResolutionDropDown;
        if (dynamic != null) owner.GameDataFile.DynamicResolution = DynamicChoice(dynamic.Value);
        File.Save(owner.GameDataFile);
    }

    public void ApplyGraphics()
    {
        int level = owner.View.TextureQualityDropDown.Value;
        owner.GameDataFile.Graphicslevel = level;
        owner.Engine.App.Quality.SetLevel(level);
    }

    public void ApplyDynamicResolution()
    {
        bool? choice = DynamicChoice(owner.View.DynamicResolutionDropDown.Value);
        owner.GameDataFile.DynamicResolution = choice;
        owner.Engine.App.Quality.DynamicResolution = choice;
    }

    // Dropdown order AUTO, ON, OFF; AUTO leaves the renderer to decide.
    static int DynamicIndex(bool? choice) => choice switch { null => 0, true => 1, false => 2 };
    static bool? DynamicChoice(int index) => index switch { 1 => true, 2 => false, _ => null };
}
