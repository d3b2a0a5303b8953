using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>The match HUD's kill count: the hero body's kills so far, rewritten only when it changes.</summary>
public class KillsDisplay : Behaviour
{
    public UiLabel? KillsText;
    GameSetUp? setup;
    int shown = -1;

    protected override void OnFirstFrame() => setup = Engine.FindWithTag(GameTags.GameBrain)?.GetComponent<GameSetUp>();

    protected override void OnFrame()
    {
        var body = setup?.CharacterPlayer;
        var status = body != null && !body.IsDestroyed ? body.GetComponent<StatusChecker>() : null;
        int kills = status?.Kills ?? 0;
        if (kills == shown || KillsText == null) return;
        shown = kills;
        KillsText.SetCount(kills);
    }
}
