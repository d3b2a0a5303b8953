using System.Text.Json.Serialization;

namespace Stillshot.Game;

/// <summary>Everything that outlives the program, in the order the settings file lists it.</summary>
public class GameData
{
    public int Points = 0;
    public int TopPoint = 0;
    public string CurrentSelectedID = "000";
    public string CurrentSelectedMapId = "000";
    public List<string> UnlocksPlayer = new();
    public List<string> UnlocksMap = new();
    public bool IsFirst = true;
    public bool IsRated = false;
    public int Graphicslevel = 2;
    /// <summary>Dynamic resolution forced on or off; unset (automatic) is not written, so older files stay as they were.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public bool? DynamicResolution = null;
    /// <summary>Match goals already paid, as "MAPID:GOAL"; each pays once ever. Files from before goals lack it.</summary>
    public List<string> GoalsPaid = new();
}
