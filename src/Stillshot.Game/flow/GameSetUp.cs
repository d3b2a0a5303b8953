using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>The game-flow controller on the game brain, as far as the player needs it: where a death is reported.</summary>
public class GameSetUp : Behaviour
{
    /// <summary>Deaths reported so far, and the kills of the last one.</summary>
    public int DeathsReported { get; private set; }
    public int LastPointsAdded { get; private set; }

    /// <summary>Turns a match's kills into points and shows the death menu.</summary>
    public void TriggerDeath(int PointAdded)
    {
        DeathsReported++;
        LastPointsAdded = PointAdded;
    }
}
